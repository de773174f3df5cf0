/*
 * Assembles the scene objects for the ads in code and hands their parts to the views that drive
 * them. Build makes the canvas, then calls BuildBanner once and BuildCard twice, once per
 * full-screen kind; BuildCard in turn has BuildCountdown and BuildStage fill in the card. The
 * builders store the images, labels and buttons a view needs in the fields of an AdCardView or
 * AdBannerView, and Build stores those views in the HouseAdsOverlay it returns. After that the
 * overlay opens and closes the views; nothing here keeps state between calls.
 */
using System.Numerics;
using Whisk.Game.Screens;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Ads;

/// <summary>
/// Builds the house ads: a canvas of their own holding the banner strip and the two full-screen cards, all hidden
/// until the ad network puts one up. The canvas sorts above the screens and below the toast: an ad covers the
/// game, but the game's own short messages (an ad that is not available, a reward that just landed) stay
/// readable over it, and the toast never takes a tap, so nothing reaches through the card.
/// </summary>
public static class HouseAdsLayout
{
    /// <summary>
    /// CardName and CloseButtonName are each used under more than one parent, so a lookup by these
    /// names has to start from the wanted card or strip rather than from the root.
    /// </summary>
    public const string RootName = "AdCanvas";
    public const string RewardedName = "RewardedAd";
    public const string InterstitialName = "InterstitialAd";
    public const string BannerName = "Banner";
    public const string CardName = "Card";
    public const string CloseButtonName = "CloseButton";

    /// <summary>Under the toast, over every screen and popup.</summary>
    public const int SortOrder = ToastLayout.SortOrder - 100;

    public static readonly Vector2 CardSize = new(936f, 1400f);
    public static readonly Vector2 BannerSize = new(ScreenStyle.FullWidth, 176f);

    public const string RewardedWaiting = "Watch to the end to get your reward";
    public const string RewardedDone = "Reward earned! Close the ad to collect it";
    public const string InterstitialWaiting = "A quick word from Mira";
    public const string InterstitialDone = "All done. Close it to get back to Mira";

    /// <summary>Builds the hidden ad cards beside <paramref name="canvas"/>, the scene's interface canvas.</summary>
    public static HouseAdsOverlay Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = new SceneObject(RootName, canvas.Scene);
        root.AddComponent<RectTransform>();
        // A scene canvas at or above SortOrder pushes the ads up with it: one at SortOrder + 20
        // puts them at SortOrder + 21. An object without a Canvas counts as 0.
        var below = canvas.GetComponent<Canvas>()?.SortOrder ?? 0;
        root.AddComponent<Canvas>().SortOrder = Math.Max(SortOrder, below + 1);

        // The banner first: a full-screen card covers it.
        var banner = BuildBanner(root);
        var interstitial = BuildCard(root, InterstitialName, AdKind.Interstitial, "Ad", InterstitialWaiting, InterstitialDone);
        var rewarded = BuildCard(root, RewardedName, AdKind.Rewarded, "Rewarded ad", RewardedWaiting, RewardedDone);

        // The overlay reaches its cards only through these three fields. If another live overlay
        // already holds the presenter slot, this one's Awake destroys the root, so the returned
        // overlay is not necessarily the one that draws ads.
        var overlay = root.AddComponent<HouseAdsOverlay>();
        overlay.rewarded = rewarded;
        overlay.interstitial = interstitial;
        overlay.banner = banner;
        return overlay;
    }

    private static AdCardView BuildCard(SceneObject root, string name, AdKind kind, string tag, string waiting, string done)
    {
        var screen = ScreenStyle.FullScreen(root, name);

        // The dimmed backdrop takes every tap that misses the card, so nothing under it reacts.
        ScreenStyle.Fill(screen, ScreenStyle.Dim.WithAlpha(0.7f));
        // The view sits on the full-screen object, not on the card, because AdView's take-down
        // deactivates its own object: the backdrop, the card and the close button go together.
        var view = screen.AddComponent<AdCardView>();
        view.Kind = kind;
        view.waitingLine = waiting;
        view.doneLine = done;

        var card = ScreenStyle.Element(screen, CardName, ScreenStyle.Center, Vector2.Zero, CardSize);
        var face = ScreenStyle.Card(card);
        face.Color = Color.White;
        // The whole card is one button leading to view.Click. With no target graphic it has no
        // image to tint when pressed.
        var body = card.AddComponent<Button>();
        body.TargetGraphic = null;
        body.OnClick.AddListener(view.Click);
        view.card = card;

        var label = ScreenStyle.Tag(card, "Tag", tag, AdLook.Accent);
        label.SceneObject.Parent!.GetRectTransform().Place(ScreenStyle.TopCenter, new Vector2(0f, -66f), new Vector2(220f, 56f));

        BuildCountdown(card, view);
        BuildStage(card, view);

        var heading = ScreenStyle.Label(card, "Title", string.Empty, ScreenStyle.TitleSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        heading.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -872f), new Vector2(AdLook.StageSize.X, 180f));
        heading.LineSpacing = 1.0f;
        view.title = heading;

        var text = ScreenStyle.Label(card, "Message", string.Empty, ScreenStyle.BodySize, ScreenStyle.InkSoft, alignment: TextAnchor.UpperCenter);
        text.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -1066f), new Vector2(AdLook.StageSize.X, 170f));
        text.LineSpacing = 1.15f;
        view.message = text;

        var footer = ScreenStyle.Element(card, "Footer", ScreenStyle.BottomCenter, new Vector2(0f, 48f), new Vector2(AdLook.StageSize.X, 104f));
        view.footer = ScreenStyle.Fill(footer, AdLook.Waiting, "pill");
        view.footerText = ScreenStyle.Label(footer, "Text", waiting, ScreenStyle.BodySize, AdLook.Accent, bold: true, TextAnchor.MiddleCenter);

        // Over the card's top-right corner but not part of it: closing is never a tap on the ad.
        var corner = new Vector2((CardSize.X / 2f) - 96f, (CardSize.Y / 2f) - 96f);
        // The card is centred on the screen, so an offset from the screen's centre also fits the
        // card: half of 936 less 96 is 372 across, and half of 1400 less 96 is 604 up.
        var close = ScreenStyle.IconButton(screen, CloseButtonName, "icon_close", ScreenStyle.Ink.WithAlpha(0.8f), ScreenStyle.Center, corner);
        close.OnClick.AddListener(view.Close);
        view.closeButton = close;
        view.closeCorner = corner;
        EscapeCloses.Press(screen, close);

        screen.SetActive(false);
        return view;
    }

    /// <summary>
    /// The ring, the number and the tick share one square in the card's top-left corner. The ring
    /// starts full and the tick inactive, which is the look of a countdown that has not begun; the
    /// view gets all three so it can change them.
    /// </summary>
    private static void BuildCountdown(SceneObject card, AdCardView view)
    {
        var countdown = ScreenStyle.Element(card, "Countdown", ScreenStyle.TopLeft, new Vector2(36f, -36f), new Vector2(120f, 120f));
        ScreenStyle.Fill(countdown, AdLook.Waiting, "circle").RaycastTarget = false;
        var ring = new SceneObject("Ring", countdown);
        ring.AddComponent<RectTransform>().Stretch();
        var fill = ScreenStyle.Fill(ring, AdLook.Accent, AdLook.RingSprite);
        fill.ImageType = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        view.ring = fill;
        view.seconds = ScreenStyle.Label(countdown, "Seconds", string.Empty, ScreenStyle.ButtonSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);

        var done = new SceneObject("Done", countdown);
        done.AddComponent<RectTransform>().Stretch(22f, 22f, 22f, 22f);
        ScreenStyle.Fill(done, AdLook.Done, AdLook.CheckSprite).RaycastTarget = false;
        done.SetActive(false);
        view.done = done;
    }

    /// <summary>
    /// Parts are added back to front: wall, floor, Mira, props, darkness. A later one covers the
    /// earlier ones, so a new part has to go in at its own depth. None of them takes taps, which
    /// leaves a tap on the scene to the card's button.
    /// </summary>
    private static void BuildStage(SceneObject card, AdCardView view)
    {
        var stage = ScreenStyle.Element(card, "Stage", ScreenStyle.TopCenter, new Vector2(0f, -196f), AdLook.StageSize);
        ScreenStyle.Fill(stage, AdLook.Wall, "panel", ScreenStyle.PanelRadius).RaycastTarget = false;

        var floor = ScreenStyle.Element(stage, "Floor", ScreenStyle.BottomCenter, Vector2.Zero, new Vector2(AdLook.StageSize.X, AdLook.FloorHeight));
        ScreenStyle.Fill(floor, AdLook.Floor, "ad_floor", ScreenStyle.PanelRadius).RaycastTarget = false;

        // Standing at 150 - 12 = 138, her feet overlap the floor's upper edge by 12 instead of
        // meeting it in a line. The bottom pivot keeps them there if she is scaled.
        var mira = ScreenStyle.Element(stage, "Mira", ScreenStyle.BottomCenter, new Vector2(0f, AdLook.FloorHeight - 12f), AdLook.MiraSize);
        mira.GetRectTransform().Pivot = new Vector2(0.5f, 0f);
        view.miraImage = ScreenStyle.Fill(mira, Color.White, AdLook.MiraSprite);
        view.miraImage.PreserveAspect = true;
        view.miraImage.RaycastTarget = false;
        view.mira = mira;

        // Three, because the Juggle motion loops three balls. The ball sprite is only what they
        // start with; the AdSpot names the prop for each ad.
        var props = new Image[3];
        for (var i = 0; i < props.Length; i++)
        {
            var prop = ScreenStyle.Element(stage, $"Prop{i}", ScreenStyle.BottomCenter, Vector2.Zero, AdLook.PropSize);

            // Moved by their centres, so a prop grows and shrinks in place.
            prop.GetRectTransform().Pivot = ScreenStyle.Center;
            props[i] = ScreenStyle.Fill(prop, Color.White, "ball");
            props[i].PreserveAspect = true;
            props[i].RaycastTarget = false;
        }

        view.props = props;

        // Last, so it dims the whole little room for the light-switch tip.
        var dark = new SceneObject("Dark", stage);
        dark.AddComponent<RectTransform>().Stretch();
        view.dark = ScreenStyle.Fill(dark, AdLook.Night.WithAlpha(0f), "panel", ScreenStyle.PanelRadius);
        view.dark.RaycastTarget = false;
        dark.SetActive(false);
    }

    private static AdBannerView BuildBanner(SceneObject root)
    {
        var strip = ScreenStyle.Element(root, BannerName, ScreenStyle.BottomCenter, new Vector2(0f, ScreenStyle.Margin), BannerSize);
        ScreenStyle.Card(strip).Color = Color.White;
        var view = strip.AddComponent<AdBannerView>();
        var body = strip.AddComponent<Button>();
        body.TargetGraphic = null;
        body.OnClick.AddListener(view.Click);

        var portrait = ScreenStyle.Element(strip, "Portrait", ScreenStyle.BottomLeft, new Vector2(24f, 20f), new Vector2(136f, 136f));
        ScreenStyle.Fill(portrait, AdLook.Wall, "circle").RaycastTarget = false;
        var face = new SceneObject("Mira", portrait);
        face.AddComponent<RectTransform>().Stretch(10f, 10f, 8f, 4f);
        var image = ScreenStyle.Fill(face, Color.White, AdLook.MiraSprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        var tag = ScreenStyle.Tag(strip, "Tag", "Ad", AdLook.Accent);
        tag.SceneObject.Parent!.GetRectTransform().Place(ScreenStyle.TopLeft, new Vector2(184f, -22f), new Vector2(80f, 48f));
        tag.FontSize = 28;

        var line = ScreenStyle.Label(strip, "Text", string.Empty, ScreenStyle.BodySize, ScreenStyle.Ink, bold: true);
        // The text starts 24 past the portrait, which ends at 24 + 136 = 160, and the 150 taken
        // off on the right clears the close button, whose left edge is 28 + 88 = 116 in.
        line.RectTransform.Place(ScreenStyle.BottomLeft, new Vector2(184f, 22f), new Vector2(BannerSize.X - 184f - 150f, 80f));
        line.Wrap = false;
        view.text = line;

        var close = ScreenStyle.IconButton(strip, CloseButtonName, "icon_close", AdLook.CloseBack, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), 88f);
        close.SceneObject.GetRectTransform().Pivot = new Vector2(1f, 0.5f);
        // The strip's close button has a nearly clear backing, so its icon is inked to stand out
        // on white. This relies on IconButton naming the child Icon; under another name the lookup
        // would fail here.
        close.SceneObject.Find("Icon")!.GetComponent<Image>()!.Color = ScreenStyle.Ink;
        close.OnClick.AddListener(view.Close);
        view.closeButton = close;

        strip.SetActive(false);
        return view;
    }
}
