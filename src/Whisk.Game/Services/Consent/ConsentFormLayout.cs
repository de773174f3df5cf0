using System.Numerics;
using Whisk.Game.Screens;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Consent;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Consent;

/// <summary>
/// Builds the consent form on a canvas of its own, sorted above everything else, the toast included: it is a
/// question the player answers before any ad may use their data, so nothing may cover its text or its buttons.
/// </summary>
public static class ConsentFormLayout
{
    public const string RootName = "ConsentCanvas";
    public const string FormName = "ConsentForm";
    public const string CardName = "Card";
    public const string AcceptButtonName = "AcceptButton";
    public const string DeclineButtonName = "DeclineButton";
    public const string KeepButtonName = "KeepButton";

    /// <summary>Above the toast and the ads.</summary>
    public const int SortOrder = ToastLayout.SortOrder + 100;

    /// <summary>The privacy options' card; the first ask has no choice line or keep button and is shorter.</summary>
    public static readonly Vector2 CardSize = new(936f, 1160f);

    public const float ShortCardHeight = 1060f;

    public const string ConsentTitle = "Ads and your data";
    public const string PrivacyTitle = "Your privacy options";

    public const string ConsentMessage =
        "Whisk shows a few ads of its own: short cards about Mira, some of which you can watch for a reward. "
        + "Our ad partners would like to use personal data, such as how you use the game, to choose those ads and "
        + "measure them. You can play either way, and you can change your mind later.";

    public const string PrivacyMessage =
        "Accept lets our ad partners use personal data, such as how you use the game, to choose the ads you see "
        + "and measure them. Decline means they do without it. Either way the game and its ads work the same.";

    public const string Accept = "Accept";
    public const string Decline = "Decline";
    public const string Keep = "Keep my choice";

    // With the keep button under them on the privacy options, and at the bottom of the card otherwise.
    private const float ButtonsLow = 64f;
    private const float ButtonsHigh = 200f;

    public static string CurrentLine(ConsentChoice choice) => choice switch
    {
        ConsentChoice.Accepted => "Your choice now: Accepted",
        ConsentChoice.Declined => "Your choice now: Declined",
        _ => "You have not chosen yet",
    };

    /// <summary>Where the Accept and Decline buttons sit for the form being shown.</summary>
    public static float ButtonsHeight(bool privacy) => privacy ? ButtonsHigh : ButtonsLow;

    public static float CardHeight(bool privacy) => privacy ? CardSize.Y : ShortCardHeight;

    public static ConsentFormOverlay Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = new SceneObject(RootName, canvas.Scene);
        root.AddComponent<RectTransform>();
        var below = canvas.GetComponent<Canvas>()?.SortOrder ?? 0;
        root.AddComponent<Canvas>().SortOrder = Math.Max(SortOrder, below + 1);
        var overlay = root.AddComponent<ConsentFormOverlay>();

        var form = ScreenStyle.FullScreen(root, FormName);

        // The backdrop takes every tap around the card: the form is answered before anything else is touched.
        ScreenStyle.Fill(form, ScreenStyle.Dim.WithAlpha(0.7f));
        overlay.form = form;

        var card = ScreenStyle.Element(form, CardName, ScreenStyle.Center, Vector2.Zero, CardSize);
        ScreenStyle.Card(card).Color = Color.White;
        overlay.card = card;

        var portrait = ScreenStyle.Element(card, "Portrait", ScreenStyle.TopCenter, new Vector2(0f, -48f), new Vector2(200f, 200f));
        ScreenStyle.Fill(portrait, Color.FromHex("#FBE3CF"), "circle").RaycastTarget = false;
        var face = new SceneObject("Mira", portrait);
        face.AddComponent<RectTransform>().Stretch(16f, 16f, 14f, 6f);
        var image = ScreenStyle.Fill(face, Color.White, "mira_portrait");
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        overlay.title = ScreenStyle.Label(card, "Title", ConsentTitle, ScreenStyle.TitleSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        overlay.title.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -272f), new Vector2(CardSize.X - 96f, 100f));

        overlay.message = ScreenStyle.Label(card, "Message", ConsentMessage, ScreenStyle.BodySize, ScreenStyle.InkSoft, alignment: TextAnchor.UpperCenter);
        overlay.message.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -400f), new Vector2(CardSize.X - 120f, 400f));
        overlay.message.LineSpacing = 1.15f;

        var current = ScreenStyle.Element(card, "Current", ScreenStyle.BottomCenter, new Vector2(0f, 356f), new Vector2(640f, 72f));
        ScreenStyle.Fill(current, Color.FromHex("#FFEDE3"), "pill").RaycastTarget = false;
        overlay.currentText = ScreenStyle.Label(current, "Text", CurrentLine(ConsentChoice.None), ScreenStyle.CaptionSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        overlay.current = current;
        current.SetActive(false);

        var buttonSize = new Vector2(396f, 120f);
        overlay.acceptButton = ScreenStyle.PillButton(card, AcceptButtonName, Accept, ScreenStyle.Primary, ScreenStyle.BottomCenter, new Vector2(-216f, ButtonsLow), buttonSize);
        overlay.acceptButton.OnClick.AddListener(overlay.Accept);
        overlay.declineButton = ScreenStyle.PillButton(card, DeclineButtonName, Decline, ScreenStyle.Secondary, ScreenStyle.BottomCenter, new Vector2(216f, ButtonsLow), buttonSize);
        overlay.declineButton.OnClick.AddListener(overlay.Decline);

        // The quiet way out: a white pill with a soft rim, so it reads as a button but not as a third choice.
        overlay.keepButton = ScreenStyle.PillButton(card, KeepButtonName, Keep, Color.White, ScreenStyle.BottomCenter, new Vector2(0f, 56f), new Vector2(600f, 104f));
        var rim = overlay.keepButton.SceneObject.GetComponent<Image>()!;
        rim.Outline = true;
        rim.OutlineColor = ScreenStyle.InkSoft.WithAlpha(0.45f);
        rim.Shadow = false;
        overlay.keepButton.SceneObject.Find("Text")!.GetComponent<Text>()!.Color = ScreenStyle.InkSoft;
        overlay.keepButton.OnClick.AddListener(overlay.Keep);
        overlay.keepButton.SceneObject.SetActive(false);

        form.SetActive(false);
        return overlay;
    }
}
