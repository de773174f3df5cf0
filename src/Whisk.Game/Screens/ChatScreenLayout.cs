/*
 * Builds the chat screen's object tree and connects it to the components that run it. Build first
 * puts the GUIChatController, ChatHandling and ChatSender on the screen object and points them at
 * one another, because the section builders that follow hook button presses to them and store the
 * objects they make in their fields. The header, chat view, topic strip and input bar hang inside
 * the phone, while the no-internet popup is a child of the screen itself. Bubble and Typing go to
 * the column's Frame as factories, each making a new row under the parent it is given.
 */
using System.Numerics;
using Whisk.Game.ChatScreen;
using Whisk.Game.Services.Onboarding;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The chat screen: a phone held up over the dimmed room, with Mira's name and picture at the top, the column of
/// bubbles in the middle (the player's on the right in blue with their avatar, Mira's on the left in white with
/// her picture), and the input line at the bottom. Its own no-internet popup covers the phone.
/// </summary>
internal static class ChatScreenLayout
{
    public const string PhoneName = "Phone";
    public const string MobileScreenName = "MobileScreen";
    public const string HeaderName = "Header";
    public const string GlowName = "Glow";
    public const string HomeButtonName = "HomeButton";
    public const string ChatViewName = "ChatView";
    public const string ColumnName = "Column";
    public const string InputBarName = "InputBar";
    public const string FieldName = "ChatField";
    public const string SendButtonName = "SendButton";
    public const string InternetPopupName = "ChatInternetPopup";
    public const string InterestPanelName = "InterestPanel";
    public const string InterestHomeName = "InterestHomeButton";
    public const string TopicsName = "Topics";
    public const string UserBubbleName = "UserBubble";
    public const string AssistantBubbleName = "MiraBubble";
    public const string TypingName = "Typing";
    /// <summary>
    /// Message rows and the typing row share this child name, so a search for it has to start from
    /// one row, not from the column.
    /// </summary>
    public const string BubbleName = "Bubble";
    public const string FieldHint = "Write to Mira...";

    public static readonly Vector2 PhoneSize = new(1000f, 1800f);
    public static readonly Color ScreenColor = Color.FromHex("#FFF6EE");

    /// <summary>
    /// The phone's inner screen is 960 by 1760, and the conversation gets what the header, the
    /// input bar and the topic strip leave over. Changing one of these three heights therefore
    /// resizes the chat view: 1760 - (180 + 8) - (150 + 112) = 1310.
    /// </summary>
    public const float HeaderHeight = 180f;
    public const float InputBarHeight = 150f;
    public const float InterestHeight = 112f;
    /// <summary>
    /// Also the starting height of a row and its bubble, and the minimum row height given to
    /// Message, so a short bubble lines up with the picture beside it.
    /// </summary>
    public const float AvatarSize = 96f;
    public const float AvatarGap = 18f;
    public const float SidePadding = 28f;

    /// <summary>Wide enough for a comfortable line, narrow enough that a bubble never reaches the far side.</summary>
    public const float MaxTextWidth = 620f;

    /// <summary>
    /// Fills the given screen object and returns its ChatHandling, through which the caller reaches
    /// the rest. Throws on a null screen before anything is added to it.
    /// </summary>
    public static ChatHandling Build(SceneObject screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ScreenStyle.Fill(screen, ScreenStyle.Dim);

        var phone = ScreenStyle.Element(screen, PhoneName, ScreenStyle.Center, Vector2.Zero, PhoneSize);
        ScreenStyle.Fill(phone, ScreenStyle.Ink, "panel", 64f).Shadow = true;
        // At zero scale nothing inside the phone can be seen, so the scale has to be raised before
        // the chat appears. The dimmed background and the popup are outside the phone and keep
        // their own size.
        phone.LocalScale = Vector3.Zero;

        // The 20 unit inset on each side leaves the dark phone body showing as a frame, and makes
        // the inner screen 1000 - 40 = 960 wide and 1800 - 40 = 1760 high.
        var mobile = new SceneObject(MobileScreenName, phone);
        mobile.AddComponent<RectTransform>().Stretch(20f, 20f, 20f, 20f);
        ScreenStyle.Fill(mobile, ScreenColor, "panel", 48f);

        // The three components hold references to each other, so all of them are created before
        // any reference is set. The section builders need them to exist already, since method
        // groups such as handling.HomeButtonListner bind to the instance at the moment they are
        // added.
        var controller = screen.AddComponent<GUIChatController>();
        controller.chatStorage = new AIChatStorage();
        var handling = screen.AddComponent<ChatHandling>();
        var sender = screen.AddComponent<ChatSender>();
        handling.controller = controller;
        handling.chatSender = sender;
        handling.mobileScreen = mobile;
        controller.chatHandler = handling;
        sender.controller = controller;
        sender.chatHandling = handling;

        BuildHeader(mobile, controller, handling);
        BuildChatView(mobile, controller);
        BuildInterestPanel(mobile, controller, handling, sender);
        BuildInputBar(mobile, sender);

        var popup = PopupLayout.Build(screen, InternetPopupName, "No internet", "Mira needs the internet to chat. Check your connection and try again.", "Retry", ScreenStyle.Primary, out var retry);
        retry.OnClick.AddListener(handling.NewInternetButtonHandling);

        // Offline the retry keeps the popup up; the cross and Escape put it away, and the home button is there.
        var close = ScreenStyle.IconButton(popup.Find(PopupLayout.CardName)!, "CloseButton", "icon_close", ScreenStyle.InkSoft, ScreenStyle.TopRight, new Vector2(-28f, -28f), 80f);
        close.OnClick.AddListener(() => popup.SetActive(false));
        EscapeCloses.Press(popup, close);
        // Both components get the same popup object, so hiding it through one hides it for the
        // other.
        handling.internetPopup = popup;
        sender.internetPopup = popup;

        // BuildHeader has set homeButton by now, so this has to stay after it. The field holds the
        // scene object rather than the button, hence the component lookup; with no object or no
        // Button on it, Escape is simply not tied to going home.
        if (controller.homeButton?.GetComponent<Button>() is { } home)
        {
            EscapeCloses.Press(screen, home);
        }

        return handling;
    }

    /// <summary>
    /// Fills the strip along the top of the phone and gives the glow to ChatHandling and the home
    /// button to the controller.
    /// </summary>
    private static void BuildHeader(SceneObject mobile, GUIChatController controller, ChatHandling handling)
    {
        var header = new SceneObject(HeaderName, mobile);
        var rect = header.AddComponent<RectTransform>();
        // Both anchors lie on the parent's top edge and the pivot is at the top, so a width delta
        // of 0 means full width and the height of 180 extends downwards.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, HeaderHeight);
        rect.AnchoredPosition = Vector2.Zero;
        ScreenStyle.Fill(header, Color.White, "panel", 48f).Shadow = true;

        // The glow is 150 wide from x 20 and the picture 120 wide from x 35, so both centre on 95
        // and the glow shows as a ring 15 wide. It is made before the picture to lie behind it.
        // Move or resize the two together.
        var glow = ScreenStyle.Element(header, GlowName, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(150f, 150f));
        var glowImage = ScreenStyle.Fill(glow, ScreenStyle.Primary.WithAlpha(0.45f), "circle");
        glowImage.RaycastTarget = false;
        // The image is switched off rather than its object, and ChatHandling receives the image
        // itself, so turning the glow on means enabling that component.
        glowImage.Enabled = false;
        handling.glowImage = glowImage;

        var picture = ScreenStyle.Element(header, "Picture", new Vector2(0f, 0.5f), new Vector2(35f, 0f), new Vector2(120f, 120f));
        ScreenStyle.Fill(picture, Color.White, "mira_portrait").RaycastTarget = false;

        var name = ScreenStyle.Label(header, "Name", "Mira", ScreenStyle.QuestionSize, ScreenStyle.Ink, bold: true);
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(190f, 24f), new Vector2(500f, 64f));
        var status = ScreenStyle.Label(header, "Status", "your AI friend", ScreenStyle.CaptionSize, ScreenStyle.InkSoft);
        status.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(190f, -30f), new Vector2(500f, 44f));

        var home = ScreenStyle.IconButton(header, HomeButtonName, "icon_home", ScreenStyle.Primary, new Vector2(1f, 0.5f), new Vector2(-30f, 0f));
        home.OnClick.AddListener(handling.HomeButtonListner);
        // This button and the one in the topic strip both start inactive and run the same
        // listener. The controller receives their scene objects, so they can be shown and hidden
        // as a whole.
        home.SceneObject.SetActive(false);
        controller.homeButton = home.SceneObject;

        // The lambda looks up the engine's scene loader when the garden button is pressed, not
        // while the screen is being built.
        ChatModeButtons.Build(header, () => header.Engine.Scenes.LoadScene(Scenes.GardenScene.Name));
    }

    /// <summary>
    /// Makes the scrolling conversation: a clipped view, a column that grows with its rows, and the
    /// Frame that holds the row factories.
    /// </summary>
    private static void BuildChatView(SceneObject mobile, GUIChatController controller)
    {
        var view = new SceneObject(ChatViewName, mobile);
        // The top leaves a gap of 8 under the header. The bottom leaves 262, while the topic strip
        // ends at 140 + 112 = 252, so the conversation stops 10 above it.
        view.AddComponent<RectTransform>().Stretch(top: HeaderHeight + 8f, bottom: InputBarHeight + InterestHeight);
        view.AddComponent<RectMask2D>();

        // Invisible, but it takes the wheel and the drag anywhere in the conversation, between bubbles too.
        ScreenStyle.Fill(view, Color.White.WithAlpha(0f));

        var column = new SceneObject(ColumnName, view);
        var rect = column.AddComponent<RectTransform>();
        // Anchored and pivoted at the top edge, so that as rows are added the column keeps its top
        // in place and grows downwards. Width follows the view through the anchors; the height
        // comes from the size fitter.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(SidePadding, SidePadding, 28f, 28f);
        group.Spacing = 22f;
        // The group sets the rows' width and height: each row is stretched to the column's inner
        // width, 960 - 2 * 28 = 904, but keeps its own preferred height because height is not
        // force-expanded. That is why Bubble and Typing give their rows a LayoutElement.
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var frame = column.AddComponent<Frame>();
        // Each call builds a complete new row under the parent passed in; there is no hidden
        // template object to copy. The flag picks the side, the colours and the row's name.
        frame.userBubbleTemplate = parent => Bubble(parent, user: true);
        frame.assistantBubbleTemplate = parent => Bubble(parent, user: false);
        frame.typingAnimation = Typing;

        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        // The view is both the clipping area and the viewport, so the scroll limits are worked out
        // from the same rectangle the player sees.
        scroll.Viewport = view.GetRectTransform();
        scroll.Content = rect;

        controller.scrollRect = scroll;
        controller.frameChat = frame;
        controller.verticalLayout = column;
    }

    /// <summary>
    /// A strip of topic chips over the input line, scrolled sideways by drag or wheel, with the second way home
    /// at its start.
    /// </summary>
    private static void BuildInterestPanel(SceneObject mobile, GUIChatController controller, ChatHandling handling, ChatSender sender)
    {
        // Sits along the bottom edge, raised by 140. That is 10 less than the input bar's height,
        // so the two rectangles overlap by 10, within the bar's empty margin of 25 above the
        // field.
        var panel = new SceneObject(InterestPanelName, mobile);
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, InterestHeight);
        rect.AnchoredPosition = new Vector2(0f, InputBarHeight - 10f);

        var home = ScreenStyle.IconButton(panel, InterestHomeName, "icon_home", ScreenStyle.Secondary, new Vector2(0f, 0.5f), new Vector2(28f, 0f), 84f);
        home.OnClick.AddListener(handling.HomeButtonListner);
        home.SceneObject.SetActive(false);
        controller.intrestHomeButton = home.SceneObject;

        var strip = new SceneObject("Strip", panel);
        // The home button takes x 28 to 112, and the strip starts 16 further on at 128, so chips
        // scrolled left are clipped before they reach the button.
        strip.AddComponent<RectTransform>().Stretch(left: 128f, right: 0f);
        strip.AddComponent<RectMask2D>();
        // As in the chat view, a fully transparent fill gives the wheel and the drag something to
        // hit in the gaps between chips.
        ScreenStyle.Fill(strip, Color.White.WithAlpha(0f));

        var topics = new SceneObject(TopicsName, strip);
        var topicsRect = topics.AddComponent<RectTransform>();
        // The row of chips hangs from the strip's left edge and is as tall as the strip. Its width
        // starts at 0 and is set by the size fitter from the chips, which gives the scroll its
        // range.
        topicsRect.AnchorMin = Vector2.Zero;
        topicsRect.AnchorMax = new Vector2(0f, 1f);
        topicsRect.Pivot = new Vector2(0f, 0.5f);
        topicsRect.SizeDelta = Vector2.Zero;
        topicsRect.AnchoredPosition = Vector2.Zero;
        var row = topics.AddComponent<HorizontalLayoutGroup>();
        // 14 above and below leaves 112 - 28 = 84 for a chip. The 28 on the right is the space
        // after the last chip when scrolled to the end.
        row.Padding = new RectOffset(0f, 28f, 14f, 14f);
        row.Spacing = 16f;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        topics.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        var chat = panel.AddComponent<IntrestChat>();
        chat.handler = handling;
        // The topics are the names of the enum's members, in the order of their values, with
        // underscores shown as spaces: a member Some_Topic would read "Some Topic". Adding or
        // renaming a member changes the chips with no edit here. Button i in interestButtons
        // belongs to name i, so the order of adding matters.
        var names = Enum.GetNames<Conversation.IntrestQuestion>();
        for (var i = 0; i < names.Length; i++)
        {
            chat.interestButtons.Add(TopicChip(topics, "Topic" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), names[i].Replace('_', ' ')));
        }

        var scroll = strip.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Viewport = strip.GetRectTransform();
        scroll.Content = topicsRect;

        // ChatHandling and ChatSender get the same panel under different field names, so switching
        // it off in one place takes the chips and the second home button away for both.
        handling.intrestPanel = panel;
        sender.interestContent = panel;
    }

    /// <summary>
    /// Makes one chip as wide as its caption. The starting size of 200 by 84 is replaced by the
    /// parent row, which controls both dimensions and reads the preferred width from the chip's own
    /// layout group: the text plus 32 on each side.
    /// </summary>
    private static Button TopicChip(SceneObject row, string name, string caption)
    {
        var o = new SceneObject(name, row);
        o.AddComponent<RectTransform>().SetSize(200f, 84f);
        var pill = ScreenStyle.Fill(o, Color.White, "pill");
        pill.Shadow = true;
        pill.ShadowColor = ScreenStyle.PanelShadow;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = pill;
        var layout = o.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(32f, 32f, 8f, 8f);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var label = new SceneObject("Text", o);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        text.Content = caption;
        text.FontSize = ScreenStyle.CaptionSize;
        text.Bold = true;
        // Without wrapping the caption stays on one line, and its full length sets the chip's
        // width.
        text.Wrap = false;
        text.Color = ScreenStyle.Secondary;
        text.Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    /// <summary>
    /// Lays out the typing field and the send button, and gives both to ChatSender, whose
    /// SubmitChatWrapper runs on a press of the button.
    /// </summary>
    private static void BuildInputBar(SceneObject mobile, ChatSender sender)
    {
        var bar = new SceneObject(InputBarName, mobile);
        var rect = bar.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, InputBarHeight);
        rect.AnchoredPosition = Vector2.Zero;

        var fieldObject = new SceneObject(FieldName, bar);
        // The send button takes 28 + 100 = 128 on the right, so a right inset of 150 leaves a gap
        // of 22. The insets of 25 above and below make the field 100 high, the same as the button.
        fieldObject.AddComponent<RectTransform>().Stretch(left: 28f, right: 150f, top: 25f, bottom: 25f);
        var box = ScreenStyle.Card(fieldObject);
        // Card supplies the box, then its sprite and colour are replaced to give a white pill. The
        // field uses this same image as its target graphic.
        box.SpriteName = "pill";
        box.Color = Color.White;
        var field = fieldObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.CharacterLimit = 500;
        var typed = ScreenStyle.Label(fieldObject, "Text", string.Empty, ScreenStyle.BodySize, ScreenStyle.Ink);
        typed.RectTransform.Stretch(left: 40f, right: 40f);
        typed.Wrap = false;
        // Tags the player types stay visible as plain characters, as they do in the bubbles.
        typed.RichText = false;
        var hint = ScreenStyle.Label(fieldObject, "Placeholder", FieldHint, ScreenStyle.BodySize, ScreenStyle.InkSoft);
        hint.RectTransform.Stretch(left: 40f, right: 40f);
        hint.Wrap = false;
        // The field needs its own text and hint labels, so both are made first. The hint wording
        // is set on the label and on the field from one constant, which keeps them the same.
        field.TextComponent = typed;
        field.PlaceholderComponent = hint;
        field.Placeholder = FieldHint;

        var send = ScreenStyle.IconButton(bar, SendButtonName, "icon_send", ScreenStyle.Primary, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), 100f);
        send.OnClick.AddListener(sender.SubmitChatWrapper);
        sender.chatContent = field;
        sender.sendButton = send;
    }

    /// <summary>One row of the column: the avatar at the row's bottom corner and the bubble beside it.</summary>
    private static SceneObject Bubble(SceneObject column, bool user)
    {
        var row = new SceneObject(user ? UserBubbleName : AssistantBubbleName, column);
        row.AddComponent<RectTransform>();
        row.AddComponent<LayoutElement>().PreferredHeight = AvatarSize;
        var corner = user ? ScreenStyle.BottomRight : ScreenStyle.BottomLeft;
        // Offsets are measured from the row's corner, so the player's bubble has to move left from
        // the right edge and Mira's right from the left edge. Either way it starts 96 + 18 = 114
        // in, clear of the avatar.
        var side = user ? -1f : 1f;

        var avatar = ScreenStyle.Element(row, "Avatar", corner, Vector2.Zero, new Vector2(AvatarSize, AvatarSize));
        var ring = ScreenStyle.Fill(avatar, Color.White, "circle");
        ring.RaycastTarget = false;
        ring.Shadow = true;
        ring.ShadowColor = ScreenStyle.PanelShadow;
        var face = new SceneObject("Face", avatar);
        face.AddComponent<RectTransform>().Stretch(6f, 6f, 6f, 6f);
        // Both kinds of row start with Mira's portrait. The image and the list of avatar names go
        // to Message further down, which is where a different picture can come from.
        var picture = ScreenStyle.Fill(face, Color.White, "mira_portrait");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        var bubble = ScreenStyle.Element(row, BubbleName, corner, new Vector2(side * (AvatarSize + AvatarGap), 0f), new Vector2(200f, AvatarSize));
        var shape = ScreenStyle.Fill(bubble, user ? ScreenStyle.Secondary : Color.White, "panel", 36f);
        shape.Shadow = true;
        shape.ShadowColor = ScreenStyle.PanelShadow;
        shape.RaycastTarget = false;
        // Message is added before the label because the label's insets are read from its padding:
        // X for left and right, Y for top and bottom.
        var message = row.AddComponent<Message>();
        var label = ScreenStyle.Label(bubble, "Text", string.Empty, ScreenStyle.BodySize, user ? Color.White : ScreenStyle.Ink, alignment: TextAnchor.UpperLeft);
        label.RectTransform.Stretch(message.padding.X, message.padding.X, message.padding.Y, message.padding.Y);
        label.Wrap = true;
        label.LineSpacing = 1.1f;

        // What is shown is the player's words or Mira's reply, as written: a "<b>" in it is not bold.
        label.RichText = false;

        message.content = label;
        message.avatarUsers = picture;
        message.bubble = bubble.GetRectTransform();
        // A row is 904 wide and the bubble starts 114 in, so 790 is left for at most 620 of text
        // and its padding.
        message.maxTextWidth = MaxTextWidth;
        message.minRowHeight = AvatarSize;
        // Sprite names count from 0 and stop one short of the avatar count: a count of 3 would
        // give avatar_0, avatar_1 and avatar_2. Taking the count from ProfileInput keeps the list
        // in step with it.
        message.avatarList = Enumerable.Range(0, ProfileInput.AvatarCount)
            .Select(i => "avatar_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();
        return row;
    }

    /// <summary>Mira's picture and a small bubble of three dots, while she writes.</summary>
    private static SceneObject Typing(SceneObject column)
    {
        // Uses the same avatar size, corner and offset as Mira's bubbles, so the dots appear where
        // her reply's bubble starts.
        var row = new SceneObject(TypingName, column);
        row.AddComponent<RectTransform>();
        row.AddComponent<LayoutElement>().PreferredHeight = AvatarSize;

        var avatar = ScreenStyle.Element(row, "Avatar", ScreenStyle.BottomLeft, Vector2.Zero, new Vector2(AvatarSize, AvatarSize));
        ScreenStyle.Fill(avatar, Color.White, "circle").RaycastTarget = false;
        var face = new SceneObject("Face", avatar);
        face.AddComponent<RectTransform>().Stretch(6f, 6f, 6f, 6f);
        ScreenStyle.Fill(face, Color.White, "mira_portrait").RaycastTarget = false;

        var bubble = ScreenStyle.Element(row, BubbleName, ScreenStyle.BottomLeft, new Vector2(AvatarSize + AvatarGap, 0f), new Vector2(170f, AvatarSize));
        var shape = ScreenStyle.Fill(bubble, Color.White, "panel", 36f);
        shape.Shadow = true;
        shape.ShadowColor = ScreenStyle.PanelShadow;
        var dots = row.AddComponent<TypingDots>();
        for (var i = 0; i < 3; i++)
        {
            // Dots 24 wide at x 36, 74 and 112 end at 136, leaving 34 on the right of the 170 wide
            // bubble, so they look centred. They join the list from left to right.
            var dot = ScreenStyle.Element(bubble, "Dot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(36f + (i * 38f), 0f), new Vector2(24f, 24f));
            var image = ScreenStyle.Fill(dot, ScreenStyle.InkSoft, "circle");
            image.RaycastTarget = false;
            dots.dots.Add(image);
        }

        return row;
    }
}
