/*
 * Builds the garden's canvas controls and the cards that float over its figures. GardenScene calls
 * NameTag and BubbleCard for each figure first, then Build once for the controls. Build joins the
 * buttons, the ShowHideUI toggle and the ProximityChatInput through listeners, so keys and buttons
 * take the same path. The title is shared with GardenExit and BubbleLayer, while the tags and
 * cards get their places from BubbleLayer each frame, not from here.
 */
using System.Numerics;
using Whisk.Game.Proximity;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Scenes;

/// <summary>
/// The garden's interface: the way home and the garden's name at the top, a hint and the talk button at the
/// bottom, the input line that Return opens, and the name tags and bubbles over the figures' heads.
/// </summary>
internal static class GardenLayout
{
    /// <summary>
    /// Repeats the keys that CharacterMovement and ShowHideUI.showKey answer to, so a change there
    /// needs a change here.
    /// </summary>
    public const string Hint = "WASD or arrows to walk · Return to talk";
    public const string FieldHint = "Say something to everyone near you...";

    /// <summary>
    /// With BubbleLayer's default margin of 24, a card this wide keeps its centre between 234 and
    /// 846 on a 1080-wide canvas.
    /// </summary>
    private const float BubbleWidth = 420f;

    public static void Build(SceneObject canvas, BubbleLayer bubbles)
    {
        var hud = ScreenStyle.FullScreen(canvas, "Hud");
        var exit = hud.AddComponent<GardenExit>();
        var home = ScreenStyle.IconButton(hud, "HomeButton", "icon_home", ScreenStyle.Primary, ScreenStyle.TopLeft, new Vector2(108f, -108f));
        home.OnClick.AddListener(exit.Leave);

        var title = ScreenStyle.Element(hud, "Title", ScreenStyle.TopCenter, new Vector2(0f, -108f), new Vector2(440f, 110f));
        ScreenStyle.Card(title).SpriteName = "pill";
        ScreenStyle.Label(title, "Text", "The Garden", ScreenStyle.QuestionSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        // GardenExit hides this title after bannerSeconds, and BubbleLayer hides it sooner if a
        // bubble finds no room beneath it. While it shows, bubbles must stay under
        // BubbleLayer.ceiling (1920 - 236 = 1684), so moving or enlarging the pill means adjusting
        // that too.
        exit.banner = title;
        bubbles.title = title;

        var hint = ScreenStyle.Element(hud, "Hint", ScreenStyle.BottomCenter, new Vector2(-80f, 110f), new Vector2(760f, 90f));
        ScreenStyle.Card(hint).SpriteName = "pill";
        var hintText = ScreenStyle.Label(hint, "Text", Hint, ScreenStyle.CaptionSize, ScreenStyle.InkSoft, alignment: TextAnchor.MiddleCenter);
        hintText.RectTransform.Stretch(left: 30f, right: 30f);
        hintText.FontSize = 30;
        hintText.Wrap = false;
        var talk = ScreenStyle.IconButton(hud, "TalkButton", "icon_keyboard", ScreenStyle.Secondary, ScreenStyle.BottomRight, new Vector2(-108f, 110f));

        // The panel uses the same strip at the bottom as the hint and the talk button, hence the
        // listeners below that swap them.
        var panel = ScreenStyle.Element(canvas, "ChatPanel", ScreenStyle.BottomCenter, new Vector2(0f, 110f), new Vector2(984f, 150f));
        ScreenStyle.Card(panel).SpriteName = "pill";
        var fieldObject = ScreenStyle.Element(panel, "Field", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(700f, 110f));
        var box = ScreenStyle.Fill(fieldObject, Color.FromHex("#FFF6EE"), "pill");
        var field = fieldObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.CharacterLimit = 300;
        var typed = ScreenStyle.Label(fieldObject, "Text", string.Empty, ScreenStyle.BodySize, ScreenStyle.Ink);
        typed.RectTransform.Stretch(left: 36f, right: 36f);
        typed.Wrap = false;
        // What the player types is shown letter for letter, not read as markup.
        typed.RichText = false;
        var placeholder = ScreenStyle.Label(fieldObject, "Placeholder", FieldHint, ScreenStyle.CaptionSize, ScreenStyle.InkSoft);
        placeholder.RectTransform.Stretch(left: 36f, right: 36f);
        placeholder.Wrap = false;
        field.TextComponent = typed;
        field.PlaceholderComponent = placeholder;
        field.Placeholder = FieldHint;
        var send = ScreenStyle.IconButton(panel, "SendButton", "icon_send", ScreenStyle.Primary, new Vector2(1f, 0.5f), new Vector2(-130f, 0f), 100f);
        var close = ScreenStyle.IconButton(panel, "CloseButton", "icon_close", ScreenStyle.InkSoft, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), 84f);

        // The key toggle first, so the press that opens the line is known to have opened it when the line looks at it.
        var toggle = canvas.AddComponent<ShowHideUI>();
        // The panel is still active here. ShowHideUI.Start hides it directly, without raising
        // onHide.
        toggle.uiContainer = panel;
        // Runs on every Return, not only the one that opens the panel, so it must bear repeating.
        // If Return opens the line at frame 100, OpenedFrame is 100 and nothing is sent; Return at
        // frame 160 leaves OpenedFrame at 100, puts the cursor back in the field, and the text
        // goes out.
        toggle.onShow.AddListener(() =>
        {
            hint.SetActive(false);
            talk.SceneObject.SetActive(false);
            field.ActivateInputField();
        });
        // CharacterMovement ignores the keys while anything in the interface has the focus, so the
        // field has to let go before the player can walk again.
        toggle.onHide.AddListener(() =>
        {
            field.DeactivateInputField();
            hint.SetActive(true);
            talk.SceneObject.SetActive(true);
        });
        talk.OnClick.AddListener(() => toggle.SetActive(true));
        close.OnClick.AddListener(() => toggle.SetActive(false));

        var input = canvas.AddComponent<ProximityChatInput>();
        input.field = field;
        input.panel = toggle;
        // The button, the Return key and the field's own submit all end in Send, which lets only
        // one message through per frame.
        send.OnClick.AddListener(input.Send);
    }

    /// <summary>A small pill with the figure's name, floating over its head.</summary>
    public static SceneObject NameTag(SceneObject bubbles, string name, string caption, Color colour)
    {
        var o = ScreenStyle.Element(bubbles, name, Vector2.Zero, Vector2.Zero, new Vector2(200f, 60f));
        // BubbleLayer.Box measures upwards from the bottom centre, so another pivot would throw
        // off its overlap checks.
        o.GetRectTransform().Pivot = new Vector2(0.5f, 0f);
        var pill = ScreenStyle.Fill(o, colour, "pill");
        pill.RaycastTarget = false;
        pill.Shadow = true;
        pill.ShadowColor = ScreenStyle.PanelShadow;
        var text = ScreenStyle.Label(o, "Text", caption, ScreenStyle.CaptionSize, Color.White, bold: true, TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
        // Leaves 28 on each side of the name but never goes below 140: a name 60 wide gets 140,
        // one 200 wide gets 256. BubbleLayer reads this size to keep tags on the screen and
        // bubbles off them.
        var width = MathF.Max(140f, text.PreferredWidth + 56f);
        o.GetRectTransform().SetSize(width, 60f);
        return o;
    }

    /// <summary>A white speech card with a rim in the speaker's colour; its size follows the words (see <see cref="BarkController"/>).</summary>
    public static SceneObject BubbleCard(SceneObject bubbles, string name, Color rim, out Text text)
    {
        var o = ScreenStyle.Element(bubbles, name, Vector2.Zero, Vector2.Zero, new Vector2(BubbleWidth, 120f));
        o.GetRectTransform().Pivot = new Vector2(0.5f, 0f);
        var card = ScreenStyle.Fill(o, Color.White, "panel", 36f);
        card.RaycastTarget = false;
        card.Shadow = true;
        card.ShadowColor = ScreenStyle.PanelShadow;
        card.Outline = true;
        card.OutlineColor = rim;
        card.OutlineWidth = 5f;
        // The tail hangs under the card towards the speaker: the rim colour, and white inside it over the rim's line.
        var tail = ScreenStyle.Element(o, BubbleLayer.TailName, ScreenStyle.BottomCenter, new Vector2(0f, -26f), new Vector2(46f, 30f));
        ScreenStyle.Fill(tail, rim, "tail_down").RaycastTarget = false;
        // A child of the tail, so it follows when BubbleLayer slides the tail towards the speaker,
        // up to 170 either way at a width of 420.
        var inside = ScreenStyle.Element(tail, "Fill", ScreenStyle.BottomCenter, new Vector2(0f, 8f), new Vector2(30f, 24f));
        ScreenStyle.Fill(inside, Color.White, "tail_down").RaycastTarget = false;

        text = ScreenStyle.Label(o, "Text", string.Empty, ScreenStyle.CaptionSize, ScreenStyle.Ink, alignment: TextAnchor.UpperLeft);
        text.RectTransform.Stretch(30f, 30f, 20f, 20f);
        text.Wrap = true;
        text.RichText = false;
        text.RaycastTarget = false;
        // BubbleLayer passes over inactive children, so a silent figure's card takes no room, and
        // GardenFigure.IsSpeaking stays false.
        o.SetActive(false);
        return o;
    }
}
