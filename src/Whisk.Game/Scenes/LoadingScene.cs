/*
 * Builds the loading canvas: a backdrop with a progress bar, and a consent popup that starts
 * hidden. The bar's image is shared by LoadingBar and LoadingManager, which also receives the main
 * scene's name. UiHandlingOfSprites is given the screen, the popup and the bar's animation, and
 * the popup is given it in return, which ties the two halves together. Nothing is animated or
 * decided here; Build only creates the objects and connects them.
 */
using System.Numerics;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Screens;
using Whisk.Game.Services.Startup;
using Whisk.Platform.Configuration;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Scenes;

/// <summary>The loading scene: the loading screen with its bar, and the in-house consent popup for a first visit.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";
    public const string ScreenName = "LoadingScreen";
    public const string BarName = "Bar";
    public const string PopupName = "ConsentPopup";
    public const string AcceptButtonName = "AcceptButton";
    public const string TermsButtonName = "TermsButton";
    public const string LinkNoteName = "LinkNote";
    public const string PrivacyButtonName = "PrivacyButton";

    public const string PopupTitle = "Welcome to Whisk";

    /// <summary>
    /// Names the Accept button, so it must agree with the label given to that button in BuildPopup.
    /// </summary>
    public const string PopupMessage =
        "Before you meet Mira, please read our Terms of Service and Privacy Policy. "
        + "By tapping Accept you agree to them.";

    /// <summary>
    /// Shared by the track and the bar, so a full bar covers its track exactly.
    /// </summary>
    private static readonly Vector2 BarSize = new(760f, 56f);

    /// <summary>
    /// A null scene throws before anything is made. The popup has to be built before
    /// UiHandlingOfSprites can be handed its object.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // The sounds take a while to make; begun here, clear of the window's and the proxy's start, they are done
        // long before the main scene wants them.
        GameSounds.Prepare();
        // Without a GameSettings service, or with no Urls in it, the link buttons fall back on a
        // default UrlSettings.
        var urls = scene.Engine.Services.Find<GameSettings>()?.Urls ?? new UrlSettings();

        var canvas = StartupLayout.Canvas(scene);
        var screen = StartupLayout.Backdrop(canvas, ScreenName, "Loading…");
        var track = ScreenStyle.Element(screen, "Track", ScreenStyle.Center, new Vector2(0f, -300f), BarSize);
        ScreenStyle.Fill(track, ScreenStyle.Track, "pill").RaycastTarget = false;
        var barObject = ScreenStyle.Element(track, BarName, ScreenStyle.Center, Vector2.Zero, BarSize);
        var bar = ScreenStyle.Fill(barObject, ScreenStyle.Primary, "pill");
        // Progress is shown through FillAmount, not by resizing: at 0.5 the image draws 380 of its
        // 760 width, and at 0 it draws nothing.
        bar.ImageType = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;

        var animation = screen.AddComponent<LoadingBar>();
        animation.bar = bar;

        // The screen starts the fill once it knows the popup is not in the way.
        animation.Enabled = false;
        var loading = canvas.AddComponent<LoadingManager>();
        loading.loading = bar;
        // The same constant GameScenes registers the scene under, so a rename reaches both.
        loading.sceneName = MainScene.Name;

        var popup = BuildPopup(canvas, urls);
        var handling = canvas.AddComponent<UiHandlingOfSprites>();
        handling.loadingScreen = screen;
        handling.consentPopup = popup.SceneObject;
        handling.aniamtion = animation;
        // Set last because each refers to the other: the handler needs the finished popup, and the
        // popup needs the handler.
        popup.handling = handling;
    }

    /// <summary>
    /// Returns the popup hidden and with its handling still unset, which the caller must fill in.
    /// </summary>
    private static ConsentPopup BuildPopup(SceneObject canvas, UrlSettings urls)
    {
        var root = ScreenStyle.FullScreen(canvas, PopupName);
        ScreenStyle.Fill(root, ScreenStyle.Dim.WithAlpha(0.6f));
        var popup = root.AddComponent<ConsentPopup>();

        var card = ScreenStyle.Element(root, "Card", ScreenStyle.Center, Vector2.Zero, new Vector2(936f, 780f));
        ScreenStyle.Card(card).Color = Color.White;
        var title = ScreenStyle.Label(card, "Title", PopupTitle, ScreenStyle.TitleSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        title.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -64f), new Vector2(840f, 100f));
        var message = ScreenStyle.Label(card, "Message", PopupMessage, ScreenStyle.BodySize, ScreenStyle.InkSoft, alignment: TextAnchor.UpperCenter);
        message.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -200f), new Vector2(816f, 220f));
        message.LineSpacing = 1.15f;

        // Two buttons 396 wide, centred 216 either side of the middle, leave a gap of 36 between
        // them (216 - 198 = 18 each).
        var linkSize = new Vector2(396f, 104f);
        var terms = ScreenStyle.PillButton(card, TermsButtonName, "Terms", ScreenStyle.Secondary, ScreenStyle.BottomCenter, new Vector2(-216f, 230f), linkSize);
        // The address is read when the button is pressed, not when the popup is built.
        terms.OnClick.AddListener(() => popup.OpenURLOnClick(urls.Terms));
        var privacy = ScreenStyle.PillButton(card, PrivacyButtonName, "Privacy", ScreenStyle.Secondary, ScreenStyle.BottomCenter, new Vector2(216f, 230f), linkSize);
        privacy.OnClick.AddListener(() => popup.OpenURLOnClick(urls.Privacy));
        var note = ScreenStyle.Label(card, LinkNoteName, string.Empty, ScreenStyle.CaptionSize, ScreenStyle.InkSoft, alignment: TextAnchor.MiddleCenter);
        note.RectTransform.Place(ScreenStyle.BottomCenter, new Vector2(0f, 352f), new Vector2(816f, 48f));
        // Starts empty and hidden; ConsentPopup reaches it through linkNote.
        note.SceneObject.SetActive(false);
        popup.linkNote = note;

        var accept = ScreenStyle.PillButton(card, AcceptButtonName, "Accept", ScreenStyle.Primary, ScreenStyle.BottomCenter, new Vector2(0f, 64f), new Vector2(600f, 120f));
        accept.OnClick.AddListener(popup.AcceptConsent);

        // Hidden only after its buttons and note are connected, so showing the popup takes no more
        // than activating this object.
        root.SetActive(false);
        return popup;
    }
}
