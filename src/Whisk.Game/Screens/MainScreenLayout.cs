/*
 * Builds the home screen's object tree in code and wires it to its MainScreenhandler. Build works
 * from top to bottom: top bar, side buttons, suggested-question notes, bottom bar, then the
 * feeding and gift panels. Helpers store the objects the handler later shows, hides or rewrites in
 * its fields, and Build returns the buttons as one record. Nothing is kept here between calls, so
 * all later state lives in the handler and the scene. The tree must stand before the handler's
 * Awake runs, because that is when it chooses the visible side buttons and writes the note texts.
 */
using System.Numerics;
using Whisk.Game.Care;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The home screen, laid out around the companion so its face stays clear. Top: the energy and coin pills and the
/// daily-reward button. Beside the companion: the side buttons (feeding and gifts on the left; dance, wave, selfie
/// and book on the right), which the suggested-question notes take the place of when they are opened. Bottom: the
/// question field with its send button, then the ideas, mic and typing-chat buttons. The feeding and gift panels
/// open at the bottom in place of that bar.
/// </summary>
internal static class MainScreenLayout
{
    public const string TopBarName = "TopBar";
    public const string DailyRewardName = "DailyReward";
    public const string DailyRewardButtonName = "DailyRewardButton";
    /// <summary>
    /// MainFlowButtons looks up the dance, wave, selfie and book buttons by a path that starts with
    /// this name, so the object must stay a direct child of the screen.
    /// </summary>
    public const string NormalName = "SideButtons";
    public const string StickyName = "SuggestedQuestions";
    public const string BottomName = "BottomBar";
    public const string FieldName = "QuestionField";
    public const string SendButtonName = "SendButton";
    public const string MicButtonName = "MicButton";
    public const string IdeasButtonName = "IdeasButton";
    /// <summary>
    /// Also the last step of a lookup path in MainFlowButtons, directly under BottomName; wrapping
    /// this button in a holder, as the mic button is, would break that lookup.
    /// </summary>
    public const string KeyboardButtonName = "KeyboardButton";
    public const string RandomQuestionName = "RandomQuestion";
    public const string EatableName = "EatableScreen";
    public const string GiftPanelName = "GiftPanel";
    public const string ToasterName = "ToasterButton";
    public const string FieldHint = "Ask Mira anything...";

    /// <summary>One note per topic of the suggested questions.</summary>
    public const int NoteCount = 6;

    // The round buttons sit a caption's height above the safe margin, so their captions stay inside it.
    private const float RowBottom = ScreenStyle.Margin + 36f;
    /// <summary>
    /// The bar is stacked from the bottom up: the round buttons start at RowBottom, the question
    /// field 28 units above their top edge, and BarHeight ends at the field's top. A change to one
    /// value moves everything above it.
    /// </summary>
    private const float FieldBottom = RowBottom + ScreenStyle.IconButtonSize + 28f;
    private const float FieldHeight = 96f;
    private const float BarHeight = FieldBottom + FieldHeight;
    /// <summary>
    /// Vertical offsets count from the top edge, so lower means more negative. The notes start from
    /// this value too, which keeps them over the side buttons they replace.
    /// </summary>
    internal const float ColumnTop = -360f;
    internal const float ColumnStep = 184f;
    private const float NoteWidth = 236f;
    private const float NoteHeight = 236f;
    /// <summary>
    /// Leaves 26 units between notes in a column: 262 less the note height of 236.
    /// </summary>
    private const float NoteStep = 262f;

    // Pastel sticky-note papers, cycled over the notes.
    private static readonly Color[] NotePapers =
    [
        Color.FromHex("#FFF1A8"),
        Color.FromHex("#FFD6C9"),
        Color.FromHex("#D4EDFF"),
        Color.FromHex("#DDF5CF"),
        Color.FromHex("#EADCFB"),
        Color.FromHex("#FFE3B3"),
    ];

    private static readonly Color Glow = Color.FromHex("#FFD23F").WithAlpha(0.6f);

    /// <summary>The buttons of the home screen that the interface lock holds while an animation plays.</summary>
    public sealed record Buttons(Button Mic, Button Dance, Button Wave, Button Selfie, Button Book, Button Ideas, Button Send, Button Food, Button Gift, Button Keyboard, IReadOnlyList<Button> Notes);

    /// <summary>Lays out <paramref name="screen"/> and fills the fields of <paramref name="handler"/>.</summary>
    public static Buttons Build(SceneObject screen, MainScreenhandler handler, out InputField field)
    {
        BuildTopBar(screen, handler);

        // The side buttons share one full-screen parent, so the handler can swap the whole set for
        // the notes by hiding a single object.
        var normal = ScreenStyle.FullScreen(screen, NormalName);
        handler.normalScreen = normal;
        var food = SideButton(normal, handler, "FoodButton", "icon_food", "Food", ScreenStyle.Primary, left: true, row: 0);
        var gift = SideButton(normal, handler, "GiftButton", "icon_gift", "Gifts", ScreenStyle.Primary, left: true, row: 1);
        // Dance, wave, selfie and book get no listener here. MainFlowButtons finds them by name
        // and adds the screen manager's listeners when it wakes; the same goes for the keyboard
        // button below.
        var dance = SideButton(normal, handler, "DanceButton", "icon_dance", "Dance", ScreenStyle.Secondary, left: false, row: 0);
        var wave = SideButton(normal, handler, "WaveButton", "icon_wave", "Wave", ScreenStyle.Secondary, left: false, row: 1);
        var selfie = SideButton(normal, handler, "SelfieButton", "icon_selfie", "Selfie", ScreenStyle.Secondary, left: false, row: 2);
        var book = SideButton(normal, handler, "BookButton", "icon_book", "Story", ScreenStyle.Secondary, left: false, row: 3);
        // SideButton returns the inner round button, but the handler needs its holder: hiding the
        // holder takes the caption and glow away with the button.
        handler.foodBtn = food.SceneObject.Parent;
        handler.giftBtn = gift.SceneObject.Parent;
        handler.danceBtn = dance.SceneObject.Parent;
        handler.juggleBtn = wave.SceneObject.Parent;
        handler.selfieBtn = selfie.SceneObject.Parent;
        handler.bookreadingBtn = book.SceneObject.Parent;
        // Both listeners toggle: a tap with the panel already open closes it, and opening one
        // panel first closes the other.
        food.OnClick.AddListener(handler.EnableEatable);
        gift.OnClick.AddListener(handler.EnableGiftScreen);

        var notes = BuildNotes(screen, handler);

        var bottom = ScreenStyle.Element(screen, BottomName, ScreenStyle.BottomCenter, Vector2.Zero, new Vector2(UiSystem.ReferenceWidth, BarHeight));
        handler.bottomUI = bottom;
        // The handler has no member for the field, so it goes out to the caller. SendBtnListener
        // reads its text through SampleSpeechToText.instance.inputText and takes empty text when
        // that is not set.
        field = BuildField(bottom, out var send);
        send.OnClick.AddListener(handler.SendBtnListener);

        var ideas = IdeasButton(bottom);
        // The bottom bar stays up while the notes are open, so this one button has to both open
        // and close them.
        ideas.OnClick.AddListener(() => ToggleNotes(handler));
        Caption(ideas.SceneObject, "Ideas");
        handler.randomQuestion = BuildHint(bottom);

        var mic = ScreenStyle.Element(bottom, MicButtonName, ScreenStyle.BottomCenter, new Vector2(0f, RowBottom), new Vector2(ScreenStyle.IconButtonSize, ScreenStyle.IconButtonSize));
        var micButton = ScreenStyle.IconButton(mic, "Button", "icon_mic", ScreenStyle.Primary, ScreenStyle.Center, Vector2.Zero);
        var keyboard = ScreenStyle.IconButton(bottom, KeyboardButtonName, "icon_keyboard", ScreenStyle.Secondary, ScreenStyle.BottomRight, new Vector2(-ScreenStyle.Margin, RowBottom));
        Caption(keyboard.SceneObject, "Chat");

        // The panel closes through the handler's own method, because that also brings back the
        // bottom bar hidden on opening. BindFood is the callback that ties an item to its button
        // and price label.
        handler.eatableScreen = CareShopLayout.Build<EatableScreen>(screen, EatableName, "Feed Mira", handler.DisableEatable, captions: false, BindFood).SceneObject;
        // Needs the feeding panel from the line above, since the cover is built as its child and
        // so disappears with it.
        handler.toasterButton = BuildToaster(handler.eatableScreen);
        handler.giftScreen = CareShopLayout.Build<GiftScreen>(screen, GiftPanelName, "Give a gift", handler.DisableGiftScreen, captions: true, BindGift).SceneObject;

        // The arguments are matched by position and nearly all share the type Button, so two
        // swapped ones would still compile. Keep them in the order the record declares.
        return new Buttons(micButton, dance, wave, selfie, book, ideas, send, food, gift, keyboard, notes);
    }

    /// <summary>A round button with a big question mark: the way to the suggested questions.</summary>
    private static Button IdeasButton(SceneObject bottom)
    {
        var o = ScreenStyle.Element(bottom, IdeasButtonName, ScreenStyle.BottomLeft, new Vector2(ScreenStyle.Margin, RowBottom), new Vector2(ScreenStyle.IconButtonSize, ScreenStyle.IconButtonSize));
        var circle = ScreenStyle.Fill(o, Color.FromHex("#FFC83D"), "circle");
        circle.Shadow = true;
        circle.ShadowColor = ScreenStyle.PanelShadow;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = circle;
        ScreenStyle.Label(o, "Icon", "?", ScreenStyle.TitleSize, Color.White, bold: true, TextAnchor.MiddleCenter).RaycastTarget = false;
        return button;
    }

    private static void ToggleNotes(MainScreenhandler handler)
    {
        // The branch is needed because each handler method covers one direction: RandomBtnListner
        // returns at once when the notes are open, and CloseStickyScreen when they are closed.
        if (UIManager.IsVisible(handler.stickyScreen))
        {
            handler.CloseStickyScreen();
        }
        else
        {
            handler.RandomBtnListner();
        }
    }

    private static void BuildTopBar(SceneObject screen, MainScreenhandler handler)
    {
        var bar = ScreenStyle.FullScreen(screen, TopBarName);
        handler.energyBar = EnergyPillLayout.Build(bar);
        // The energy bar image sits directly inside the pill, so its parent is the pill itself.
        // Another layer between them would put the button on the wrong object.
        AddEnergyOpener(handler.energyBar.SceneObject.Parent!);

        var coins = ScreenStyle.Element(bar, "CoinPill", ScreenStyle.TopRight, new Vector2(-ScreenStyle.Margin, -ScreenStyle.Margin), new Vector2(260f, 96f));
        ScreenStyle.Card(coins).SpriteName = "pill";
        var coin = ScreenStyle.Element(coins, "Icon", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(72f, 72f));
        ScreenStyle.Fill(coin, Color.White, "icon_coin").PreserveAspect = true;
        var label = ScreenStyle.Label(coins, "CoinText", "0", ScreenStyle.BodySize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleRight);
        // The coin picture takes up the first 86 units (14 of offset plus 72 of width), so a left
        // inset of 96 keeps a long balance 10 units clear of it.
        label.RectTransform.Stretch(left: 96f, right: 36f);
        // The "0" is a starting text: CurrencyVisual writes the real balance when the handler
        // wakes and again whenever the wallet reports a change.
        handler.currency = label;

        // The daily reward stands beside the coins, where the reward lands, clear of the column of side buttons below.
        var holder = ScreenStyle.Element(bar, DailyRewardName, ScreenStyle.TopRight, new Vector2(-ScreenStyle.Margin - 300f, -24f), new Vector2(ScreenStyle.IconButtonSize, 170f));
        var reward = ScreenStyle.Element(holder, DailyRewardButtonName, ScreenStyle.TopCenter, Vector2.Zero, new Vector2(ScreenStyle.IconButtonSize, ScreenStyle.IconButtonSize));
        var circle = ScreenStyle.Fill(reward, Color.White, "circle");
        circle.Shadow = true;
        circle.ShadowColor = ScreenStyle.PanelShadow;
        var button = reward.AddComponent<Button>();
        button.TargetGraphic = circle;
        button.OnClick.AddListener(handler.DailyRewardBtnListner);
        var box = ScreenStyle.Element(reward, "Icon", ScreenStyle.Center, Vector2.Zero, new Vector2(84f, 84f));
        var boxImage = ScreenStyle.Fill(box, Color.White, "giftbox");
        boxImage.PreserveAspect = true;
        // The picture lies over the round button and takes no taps itself, leaving them to the
        // circle.
        boxImage.RaycastTarget = false;
        var caption = ScreenStyle.Element(holder, "Caption", ScreenStyle.BottomCenter, Vector2.Zero, new Vector2(170f, 44f));
        ScreenStyle.Fill(caption, ScreenStyle.Primary, "pill").RaycastTarget = false;
        ScreenStyle.Label(caption, "Text", "Daily", ScreenStyle.CaptionSize, Color.White, bold: true, TextAnchor.MiddleCenter).RaycastTarget = false;
        // The handler shows and hides this object's parent along with it, so the button needs a
        // holder of its own. Placed straight on the bar, it would take the coin and energy pills
        // away each time the notes open.
        handler.dailyRewardButton = reward;
    }

    /// <summary>The energy pill doubles as the way to the add-energy screen; a small plus on its end says so.</summary>
    private static void AddEnergyOpener(SceneObject pill)
    {
        var button = pill.AddComponent<Button>();
        // Relies on the pill object carrying an Image itself, not just on a child.
        button.TargetGraphic = pill.GetComponent<Image>();
        // The screen manager is looked up at the tap, not now, so it need not exist while the
        // screen is being laid out; without one the tap does nothing.
        button.OnClick.AddListener(() => UIManager.instance?.AddEnergyScreenEnable());
        var plus = ScreenStyle.Element(pill, "AddEnergy", new Vector2(1f, 0.5f), new Vector2(44f, 0f), new Vector2(64f, 64f));
        var circle = ScreenStyle.Fill(plus, ScreenStyle.Primary, "circle");
        circle.Shadow = true;
        circle.ShadowColor = ScreenStyle.PanelShadow;
        circle.RaycastTarget = false;
        ScreenStyle.Label(plus, "Text", "+", ScreenStyle.ButtonSize, Color.White, bold: true, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Row 0 is the top of a column and each further row sits 184 units lower: row 2 lands at -360
    /// - 2 * 184 = -728. The x offset changes sign with the side, so both columns keep the same
    /// margin from their own edge.
    /// </summary>
    private static Button SideButton(SceneObject parent, MainScreenhandler handler, string name, string icon, string caption, Color color, bool left, int row)
    {
        var anchor = left ? ScreenStyle.TopLeft : ScreenStyle.TopRight;
        var x = left ? ScreenStyle.Margin : -ScreenStyle.Margin;
        var holder = ScreenStyle.Element(parent, name, anchor, new Vector2(x, ColumnTop - (row * ColumnStep)), new Vector2(ScreenStyle.IconButtonSize, ScreenStyle.IconButtonSize + 44f));

        var glow = ScreenStyle.Element(holder, "Glow", ScreenStyle.TopCenter, new Vector2(0f, 30f), new Vector2(180f, 180f));
        ScreenStyle.Fill(glow, Glow, "circle").RaycastTarget = false;
        // Starts unlit. EnableAllGlow lights the whole list once the out-of-energy count reaches
        // both thresholds, and opening the food or gift panel puts it out.
        glow.SetActive(false);
        // The list is only added to, never cleared, so a second Build with the same handler would
        // leave both sets of glows in it.
        handler.sideButtonsGlow.Add(glow);

        // The child must be called "Button", the last step of the paths MainFlowButtons searches.
        var button = ScreenStyle.IconButton(holder, "Button", icon, color, ScreenStyle.TopCenter, Vector2.Zero);
        var label = ScreenStyle.Element(holder, "Caption", ScreenStyle.BottomCenter, Vector2.Zero, new Vector2(150f, 40f));
        ScreenStyle.Fill(label, ScreenStyle.Panel, "pill").RaycastTarget = false;
        ScreenStyle.Label(label, "Text", caption, ScreenStyle.CaptionSize - 4, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter).RaycastTarget = false;
        return button;
    }

    /// <summary>Six notes, three on each side of the companion, where the side buttons stand.</summary>
    private static List<Button> BuildNotes(SceneObject screen, MainScreenhandler handler)
    {
        var buttons = new List<Button>(NoteCount);
        var sticky = ScreenStyle.FullScreen(screen, StickyName);
        handler.stickyScreen = sticky;
        for (var i = 0; i < NoteCount; i++)
        {
            // Even numbers go left and odd ones right, two to a row. Note 3, for example, is on
            // the right in row 3 / 2 = 1, at -360 + 20 - 262 = -602.
            var left = i % 2 == 0;
            var row = i / 2;
            var anchor = left ? ScreenStyle.TopLeft : ScreenStyle.TopRight;
            var x = left ? ScreenStyle.Margin - 12f : -ScreenStyle.Margin + 12f;
            var note = ScreenStyle.Element(sticky, $"Note{i}", anchor, new Vector2(x, ColumnTop + 20f - (row * NoteStep)), new Vector2(NoteWidth, NoteHeight));
            // The remainder wraps round the papers, so raising NoteCount past the number of
            // colours repeats them instead of running off the array.
            var paper = ScreenStyle.Fill(note, NotePapers[i % NotePapers.Length], "panel", 18f);
            paper.Shadow = true;
            paper.ShadowColor = ScreenStyle.PanelShadow;
            var button = note.AddComponent<Button>();
            button.TargetGraphic = paper;
            // The listener needs its own copy: a for loop has one shared variable, so capturing i
            // would make every note send 6, its value after the loop.
            var index = i;
            button.OnClick.AddListener(() => handler.StickNotesSendRequest(index));

            // A strip of tape holds each note to the wall.
            var tape = ScreenStyle.Element(note, "Tape", ScreenStyle.TopCenter, new Vector2(0f, 18f), new Vector2(96f, 36f));
            ScreenStyle.Fill(tape, Color.White.WithAlpha(0.7f), "panel", 6f).RaycastTarget = false;

            // Left empty because the handler's Awake writes the question here. It takes the first
            // Text it finds among the note's children, so the note should hold no other.
            var text = ScreenStyle.Label(note, "Question", string.Empty, ScreenStyle.CaptionSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
            text.RectTransform.Stretch(left: 20f, right: 20f, top: 34f, bottom: 20f);
            text.RaycastTarget = false;
            // The position in this list picks the question written on the note, while the listener
            // above sends the same number back. The order of adding must therefore follow the
            // index, or a tap would answer a different question from the one shown.
            handler.stickyBoards.Add(note);
            buttons.Add(button);
        }

        // Uses the handler's close method instead of merely hiding the panel, because that method
        // also restores the side buttons and the daily reward.
        EscapeCloses.Run(sticky, handler.CloseStickyScreen);
        sticky.SetActive(false);
        return buttons;
    }

    private static InputField BuildField(SceneObject bottom, out Button send)
    {
        var row = ScreenStyle.Element(bottom, "AskRow", ScreenStyle.BottomCenter, new Vector2(0f, FieldBottom), new Vector2(ScreenStyle.FullWidth, FieldHeight));
        // The field gives up 116 units of the row: 96 for the send button, which is as wide as the
        // field is high, and 20 for the gap.
        var fieldObject = ScreenStyle.Element(row, FieldName, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(ScreenStyle.FullWidth - FieldHeight - 20f, FieldHeight));
        var box = ScreenStyle.Card(fieldObject);
        box.SpriteName = "pill";
        box.Color = Color.White;
        var field = fieldObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.CharacterLimit = 300;
        var typed = ScreenStyle.Label(fieldObject, "Text", string.Empty, ScreenStyle.BodySize, ScreenStyle.Ink);
        typed.RectTransform.Stretch(left: 44f, right: 44f);
        // Text and hint share the same insets and stay on one line, so typing begins exactly where
        // the hint stood and a long question does not spill out of the pill.
        typed.Wrap = false;
        var hint = ScreenStyle.Label(fieldObject, "Placeholder", FieldHint, ScreenStyle.BodySize, ScreenStyle.InkSoft);
        hint.RectTransform.Stretch(left: 44f, right: 44f);
        hint.Wrap = false;
        field.TextComponent = typed;
        field.PlaceholderComponent = hint;
        field.Placeholder = FieldHint;

        send = ScreenStyle.IconButton(row, SendButtonName, "icon_send", ScreenStyle.Primary, new Vector2(1f, 0.5f), Vector2.Zero, FieldHeight);
        send.SceneObject.AddComponent<TypedQuestionSend>().field = field;
        return field;
    }

    /// <summary>A little bubble over the ideas button; the main screen puts it away whenever it opens.</summary>
    private static SceneObject BuildHint(SceneObject bottom)
    {
        var hint = ScreenStyle.Element(bottom, RandomQuestionName, ScreenStyle.BottomLeft, new Vector2(ScreenStyle.Margin, RowBottom + ScreenStyle.IconButtonSize + 8f), new Vector2(300f, 64f));
        ScreenStyle.Card(hint).SpriteName = "pill";
        ScreenStyle.Label(hint, "Text", "Need an idea?", ScreenStyle.CaptionSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        hint.SetActive(false);
        return hint;
    }

    private static void Caption(SceneObject button, string caption)
    {
        var label = ScreenStyle.Element(button, "Caption", ScreenStyle.BottomCenter, new Vector2(0f, -8f), new Vector2(130f, 36f));
        var pill = ScreenStyle.Fill(label, ScreenStyle.Panel, "pill");
        pill.RaycastTarget = false;
        // Anchored to the button's bottom edge but hung from its own top, so the caption sits
        // below the button instead of covering its lower part.
        label.GetRectTransform().Pivot = ScreenStyle.TopCenter;
        ScreenStyle.Label(label, "Text", caption, ScreenStyle.CaptionSize - 8, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter).RaycastTarget = false;
    }

    private static void BindFood(EatableScreen shop, CareItem item, Button button, Text price)
    {
        // Listener runs now, once for this item, and returns the action the tap will run; the
        // price label goes to the shop so that it can be updated there.
        button.OnClick.AddListener(shop.Listener(item));
        shop.TakePriceLabel(item, price);
    }

    private static void BindGift(GiftScreen shop, CareItem item, Button button, Text price)
    {
        button.OnClick.AddListener(shop.Listener(item));
        shop.TakePriceLabel(item, price);
    }

    /// <summary>A clear cover over the food, so a full companion is told so instead of being fed.</summary>
    private static SceneObject BuildToaster(SceneObject eatable)
    {
        var cover = ScreenStyle.FullScreen(eatable, ToasterName);
        // Leaves the top 160 units of the panel uncovered, so whatever stands there can still be
        // tapped while the food below is blocked.
        cover.GetRectTransform().Stretch(top: 160f);
        // Fully transparent, yet needed: the image is the surface that receives the taps for the
        // button.
        var image = ScreenStyle.Fill(cover, Color.White.WithAlpha(0f));
        var button = cover.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(EatableScreen.ShowToast);
        // Hidden until EnableEatable opens the panel and finds the current energy equal to the
        // maximum.
        cover.SetActive(false);
        return cover;
    }
}
