using Raylib_cs;
using Whisk.Desktop.Tests.Rendering;
using Whisk.Game.Screens;
using Whisk.Game.Services.Ads;
using Whisk.Game.Services.Consent;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Services.Consent;

namespace Whisk.Desktop.Tests.Screens.Ads;

/// <summary>The ad cards and the consent form as the player sees them, in the real window over the main scene.</summary>
[Collection(RenderingWindowCollection.Name)]
public sealed class AdCardsShotTests(RenderingWindowFixture window)
{
    private static readonly Color Primary = Pixels.Hex(0xFF8A5B);
    private static readonly Color Done = Pixels.Hex(0x7ED957);
    private static readonly Color Ink = Pixels.Hex(0x3B2F2F);
    private static readonly Color Fur = Pixels.Hex(0xF7B267);

    [DisplayFact]
    public void TheRewardedCardCountsDownThenSaysTheRewardIsEarned() => window.Run(() =>
    {
        using var session = MainSceneSession.Start();
        session.Host.RunFor(0.5);
        var ad = new NullCard(AdKind.Rewarded);
        Presenter(session).Show(AdKind.Rewarded, 5, ad);

        // Still growing in: the close button is already there, on the card's corner.
        session.Host.RunFor(0.25);
        Shot(session, "whisk-ads-rewarded-opening.png", (image, path) =>
        {
            var card = Rect(session, "AdCanvas/RewardedAd/Card");
            var close = Rect(session, "AdCanvas/RewardedAd/CloseButton");
            Assert.True(card.Width < 800, $"the card should still be growing, is {card.Width} wide (see {path})");
            Assert.True(
                close.X > card.X && close.X + close.Width < card.X + card.Width && close.Y > card.Y && close.Y + close.Height < card.Y + (card.Height / 3),
                $"the close button should sit in the card's top-right corner while it grows (see {path})");
            Assert.True(Share(image, close, Ink, 60) > 0.2f, $"the close button should be drawn from the start (see {path})");
        });

        session.Host.RunFor(1.95);

        Shot(session, "whisk-ads-rewarded.png", (image, path) =>
        {
            AssertCard(image, session, HouseAdsLayout.RewardedName, path);
            var ring = Rect(session, "AdCanvas/RewardedAd/Card/Countdown");
            Assert.True(Share(image, ring, Primary, 50) > 0.08f, $"the countdown ring should be drawn in the primary colour (see {path})");
            var footer = Rect(session, "AdCanvas/RewardedAd/Card/Footer");
            Assert.True(Share(image, footer, Primary, 50) > 0.02f, $"the footer should say the reward comes at the end, in the primary colour (see {path})");
        });

        session.Host.RunFor(3.5);
        Shot(session, "whisk-ads-rewarded-done.png", (image, path) =>
        {
            AssertCard(image, session, HouseAdsLayout.RewardedName, path);
            var footer = Rect(session, "AdCanvas/RewardedAd/Card/Footer");
            Assert.True(Share(image, footer, Done, 40) > 0.4f, $"the footer should turn green once the reward is earned (see {path})");
            var ring = Rect(session, "AdCanvas/RewardedAd/Card/Countdown");
            Assert.True(Share(image, ring, Done, 40) > 0.05f, $"the ring should show a green check (see {path})");
        });

        Assert.Empty(session.Host.Exceptions);
    });

    [DisplayFact]
    public void TheInterstitialAndTheBannerShowInTheGamesLook() => window.Run(() =>
    {
        using var session = MainSceneSession.Start();
        session.Host.RunFor(0.5);
        var ui = UIManager.instance!;
        ui.EnterenceScreenDisable();
        ui.MainScreenEnable();
        var banner = new NullCard(AdKind.Banner);
        Presenter(session).Show(AdKind.Banner, 0, banner);
        session.Host.RunFor(1);

        Shot(session, "whisk-ads-banner.png", (image, path) =>
        {
            var strip = Rect(session, "AdCanvas/Banner");
            Assert.True(strip.Y + strip.Height <= 1920 - 48 + 1 && strip.X >= 47, $"the banner should sit inside the safe margins (see {path})");
            var inner = (strip.X + 24, strip.Y + 24, strip.Width - 48, strip.Height - 48);
            Assert.True(Share(image, inner, Pixels.Hex(0xFFFFFF), 30) > 0.4f, $"the banner should be a white strip (see {path})");
            Assert.True(Share(image, inner, Ink, 60) > 0.01f, $"the banner should carry a line of text (see {path})");
            Assert.True(Share(image, inner, Fur, 40) > 0.01f, $"the banner should show Mira (see {path})");
        });

        // Interstitials over the main screen and its banner, one for each ad in turn: every card covers both
        // and shows its own little scene.
        for (var i = 0; i < AdSpot.All.Count; i++)
        {
            var card = new NullCard(AdKind.Interstitial);
            Presenter(session).Show(AdKind.Interstitial, 3, card);
            session.Host.RunFor(1.5);
            var name = i == 0 ? "whisk-ads-interstitial.png" : $"whisk-ads-interstitial-{i}.png";
            Shot(session, name, (image, path) => AssertCard(image, session, HouseAdsLayout.InterstitialName, path));
            if (AdSpot.All[i].Motion == AdMotion.LightsOut)
            {
                // Two seconds in the dark: the little room is dim and Mira naps.
                session.Host.RunFor(1.6);
                Shot(session, "whisk-ads-lights-out.png", (image, path) =>
                {
                    var stage = Rect(session, "AdCanvas/InterstitialAd/Card/Stage");
                    Assert.True(Share(image, stage, Fur, 40) < 0.01f, $"the room should be dark with the light off (see {path})");
                });
            }

            Presenter(session).Hide(card);
        }

        Assert.Empty(session.Host.Exceptions);
    });

    [DisplayFact]
    public void TheConsentFormAndThePrivacyOptionsOfferTheirChoices() => window.Run(() =>
    {
        using var session = MainSceneSession.Start();
        session.Host.RunFor(0.5);
        var consent = Assert.IsType<ConsentFormOverlay>(session.Host.Engine.Services.Get<IConsentFormPresenter>());
        consent.Present(ConsentFormKind.Consent, ConsentChoice.None, _ => { });
        session.Host.RunFor(0.5);

        Shot(session, "whisk-consent-form.png", (image, path) =>
        {
            AssertFormCard(image, session, path);
            AssertButton(image, session, "AcceptButton", Primary, path);
            AssertButton(image, session, "DeclineButton", Pixels.Hex(0x6C9BF2), path);
        });

        consent.Keep();
        consent.Present(ConsentFormKind.PrivacyOptions, ConsentChoice.Accepted, _ => { });
        session.Host.RunFor(0.5);
        Shot(session, "whisk-consent-privacy.png", (image, path) =>
        {
            AssertFormCard(image, session, path);
            AssertButton(image, session, "AcceptButton", Primary, path);
            var current = Rect(session, "ConsentCanvas/ConsentForm/Card/Current");
            Assert.True(Share(image, current, Ink, 60) > 0.02f, $"the privacy options should show the choice so far (see {path})");
            var keep = Rect(session, "ConsentCanvas/ConsentForm/Card/KeepButton");
            Assert.True(Share(image, keep, Pixels.Hex(0x7A6A63), 50) > 0.02f, $"the keep button should carry its caption (see {path})");
        });

        Assert.Empty(session.Host.Exceptions);
    });

    private static HouseAdsOverlay Presenter(RenderingSession session) =>
        Assert.IsType<HouseAdsOverlay>(session.Host.Engine.Services.Get<IAdPresenter>());

    private static void Shot(RenderingSession session, string name, Action<Image, string> check) => session.Shot(name, check);

    private static void AssertCard(Image image, RenderingSession session, string name, string path)
    {
        var card = Rect(session, $"AdCanvas/{name}/Card");
        Assert.True(card.Width > 800 && card.Height > 1300, $"the {name} card should be laid out full size, is {card.Width}x{card.Height} (see {path})");
        var title = Rect(session, $"AdCanvas/{name}/Card/Title");
        Assert.True(Share(image, title, Ink, 60) > 0.03f, $"the {name} card should carry its title (see {path})");
        var stage = Rect(session, $"AdCanvas/{name}/Card/Stage");
        Assert.True(Share(image, stage, Fur, 40) > 0.03f, $"the {name} card should show Mira in her little room (see {path})");
        var close = Rect(session, $"AdCanvas/{name}/CloseButton");
        Assert.True(Share(image, close, Ink, 60) > 0.2f, $"the {name} card should have its close button (see {path})");

        // Outside the card the room is dimmed.
        var outside = Pixels.Average(image, 4, 4, 40, 40, 2);
        Assert.True(outside.R < 150, $"the room behind the {name} card should be dimmed, found {Pixels.Describe(outside)} (see {path})");
    }

    private static void AssertFormCard(Image image, RenderingSession session, string path)
    {
        var card = Rect(session, "ConsentCanvas/ConsentForm/Card");
        var inner = (card.X + 24, card.Y + 24, card.Width - 48, card.Height - 48);
        Assert.True(Share(image, inner, Pixels.Hex(0xFFFFFF), 30) > 0.4f, $"the consent form should be a white card (see {path})");
        var message = Rect(session, "ConsentCanvas/ConsentForm/Card/Message");
        Assert.True(Share(image, message, Pixels.Hex(0x7A6A63), 50) > 0.02f, $"the consent form should explain the choice (see {path})");
    }

    private static void AssertButton(Image image, RenderingSession session, string name, Color colour, string path)
    {
        var button = Rect(session, $"ConsentCanvas/ConsentForm/Card/{name}");
        Assert.True(Share(image, button, colour, 40) > 0.4f, $"{name} should be a pill in {Pixels.Describe(colour)} (see {path})");
    }

    private static float Share(Image image, (int X, int Y, int Width, int Height) r, Color colour, int tolerance) =>
        1f - Pixels.ShareUnlike(image, r.X, r.Y, r.Width, r.Height, colour, tolerance);

    private static (int X, int Y, int Width, int Height) Rect(RenderingSession session, string path)
    {
        var r = Whisk.Platform.Ui.UiObjectExtensions.GetRectTransform(session.Host.Get(path)).ScreenRect;
        return ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    private sealed class NullCard(AdKind kind) : IAdCard
    {
        public AdKind Kind { get; } = kind;

        public void CountdownFinished()
        {
        }

        public void Closed()
        {
        }

        public void Clicked()
        {
        }
    }
}
