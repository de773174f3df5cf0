using Whisk.Game.Scenes;
using Whisk.Game.Services;
using Whisk.Game.Services.Ads;
using Whisk.Game.Services.Startup;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Consent;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Services.Startup;

/// <summary>From process start to the main scene: the consent form, the in-house popup and the loading bar.</summary>
public sealed class LaunchSequenceTests
{
    private const string Form = "ConsentCanvas/ConsentForm";
    private const string Popup = "Canvas/" + LoadingScene.PopupName;
    private const string PopupCard = Popup + "/Card";
    private const string Bar = "Canvas/LoadingScreen/Track/Bar";

    [Fact]
    public void AFirstLaunchAsksForConsentThenTheTermsThenLoadsTheMainScene()
    {
        using var game = StartupGame.Launch();
        game.Host.RunFor(1.9);
        Assert.False(game.Shows(Form));
        Assert.False(game.Shows("AdsManager"));

        Assert.True(game.Host.RunUntil(() => game.Shows(Form), 3));
        game.Host.Click(Form + "/Card/AcceptButton");
        game.Host.RunFor(0.9);
        Assert.Equal(StartScene.Name, game.Scene);
        Assert.True(game.Shows("AdsManager"));

        game.Host.RunFor(0.2);
        Assert.Equal(LoadingScene.Name, game.Scene);
        Assert.True(game.Shows("Canvas/LoadingScreen"));
        Assert.True(game.Shows(PopupCard));

        // The bar waits for the popup's answer.
        game.Host.RunFor(3);
        Assert.Equal(0f, game.Host.Get(Bar).GetComponent<Image>()!.FillAmount);
        Assert.DoesNotContain(ConsentPopup.AcceptedEvent, game.DesignEvents());

        game.Host.Click(PopupCard + "/AcceptButton");
        Assert.Equal("true", PlayerPrefs.GetString("consent"));
        Assert.False(game.Shows(Popup));
        Assert.True(game.Host.RunUntil(() => game.Scene == MainScene.Name, 3));

        Assert.True(game.DesignEvents().Count(e => e == ConsentPopup.AcceptedEvent) == 1, string.Join(",", game.Analytics.Summaries()));
        Assert.Same(AdsManager.Instance, game.Host.Find("AdsManager")!.GetComponent<MobileAdsManager>());
        Assert.False(ConsentManager.Instance!.IsDestroyed);
        Assert.NotNull(BackendInit.instance);
        Assert.Equal(ConsentStatus.Obtained, game.Host.Engine.Services.Find<IConsentService>()!.ConsentStatus);
        Assert.True(game.Host.RunUntil(() => game.Shows("Canvas/EntranceScreen"), 15));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void AReturningPlayerIsNotAskedAgainAndNothingClaimsAnAcceptance()
    {
        var prefs = PreferenceStore.OpenInMemory();
        prefs.SetString("consent", "true");
        using var game = StartupGame.Launch(prefs, consent: c => c.Choice = ConsentChoice.Declined);

        Assert.True(game.Host.RunUntil(() => game.Scene == MainScene.Name, 6));

        Assert.DoesNotContain(Log.Tail(), e => e.Message.Contains("GT >> LoadConsentForm", StringComparison.Ordinal));
        Assert.DoesNotContain(ConsentPopup.AcceptedEvent, game.DesignEvents());
        Assert.True(Log.Contains("GT >> Consent outcome"));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void OfflineTheConsentErrorIsLoggedAndTheGameStillGoesOnASecondLater()
    {
        var prefs = PreferenceStore.OpenInMemory();
        prefs.SetString("consent", "true");
        using var game = StartupGame.Launch(prefs, consent: c => c.UpdateError = new ConsentError(ConsentErrorCode.Offline, "The network could not be reached"));

        Assert.True(game.Host.RunUntil(() => Log.Contains("GT >> Consent outcome 0"), 5));
        Assert.True(Log.Contains("GT >> OnConsentInfoUpdated, error: "));
        Assert.False(game.Shows(Form));
        Assert.True(game.Shows("AdsManager"));
        game.Host.RunFor(0.9);
        Assert.Equal(StartScene.Name, game.Scene);
        game.Host.RunFor(0.2);
        Assert.Equal(LoadingScene.Name, game.Scene);
        Assert.True(game.Host.RunUntil(() => game.Scene == MainScene.Name, 3));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void AFinishedStartSceneLeavesNoHandlerOnTheConsentOutcome()
    {
        using var game = StartupGame.Launch(consent: c => c.Choice = ConsentChoice.Accepted);
        Assert.True(game.Host.RunUntil(() => game.Scene == LoadingScene.Name, 6));
        var loads = 0;
        var names = new List<string>();
        game.Host.Engine.Scenes.SceneLoaded += s => { loads++; names.Add(s.Name); };

        // Another outcome once the start scene is gone: nobody is left to act on it.
        ConsentManager.Instance!.GetConsent();
        game.Host.RunFor(1.5);

        Assert.True(loads == 0, string.Join(",", names));
        Assert.Equal(LoadingScene.Name, game.Scene);
        Assert.Empty(game.Host.Exceptions);
    }

    [Theory]
    [InlineData(LoadingScene.TermsButtonName, StartupGame.Terms)]
    [InlineData(LoadingScene.PrivacyButtonName, StartupGame.Privacy)]
    public void ThePopupLinksOpenTheirPagesThroughTheAllowlist(string button, string page)
    {
        using var game = StartupGame.Launch();
        game.Host.Engine.Scenes.LoadSceneNow(LoadingScene.Name);
        game.Host.Step();

        game.Host.Click($"{PopupCard}/{button}");

        Assert.Equal([new Uri(page)], game.Browser.Opened);
        Assert.True(game.Shows(PopupCard));
        Assert.False(game.Host.Get($"{PopupCard}/{LoadingScene.LinkNoteName}").ActiveSelf);
    }

    [Fact]
    public void ALinkOffTheAllowlistOpensNothing()
    {
        using var game = StartupGame.Launch(allowlist: ["store.example.com"]);
        game.Host.Engine.Scenes.LoadSceneNow(LoadingScene.Name);
        game.Host.Step();

        game.Host.Click($"{PopupCard}/{LoadingScene.TermsButtonName}");

        Assert.Empty(game.Browser.Opened);
        Assert.True(game.Shows(PopupCard));

        // The tap is answered on the popup itself, so the button never seems dead.
        var note = game.Host.Get($"{PopupCard}/{LoadingScene.LinkNoteName}");
        Assert.True(note.ActiveSelf);
        Assert.Equal(UiHandlingOfSprites.NotOpenedText, note.GetComponent<Whisk.Platform.Ui.Text>()!.Content);
    }

    [Theory]
    [InlineData(0.999f, false)]
    [InlineData(1f, true)]
    public void TheLoadStartsOnlyOnAFullBarAndOnlyOnce(float fill, bool loads)
    {
        var prefs = PreferenceStore.OpenInMemory();
        prefs.SetString("consent", "true");
        using var game = StartupGame.Launch(prefs);
        game.Host.Engine.Scenes.LoadSceneNow(LoadingScene.Name);
        var manager = game.Host.Get("Canvas").GetComponent<LoadingManager>()!;

        // A bar of the test's own, which no animation moves.
        var still = new SceneObject("StillBar", game.Host.Engine.Scenes.ActiveScene!).AddComponent<Image>();
        still.FillAmount = fill;
        manager.loading = still;
        var mains = 0;
        game.Host.Engine.Scenes.SceneLoaded += s => mains += s.Name == MainScene.Name ? 1 : 0;

        game.Host.RunFor(0.2);

        Assert.Equal(loads ? 1 : 0, mains);
        Assert.Equal(loads, manager.once);
    }

    [Fact]
    public void TheBarAnimationEndsExactlyFull()
    {
        var prefs = PreferenceStore.OpenInMemory();
        prefs.SetString("consent", "true");
        using var game = StartupGame.Launch(prefs);
        game.Host.Engine.Scenes.LoadSceneNow(LoadingScene.Name);
        var bar = game.Host.Get(Bar).GetComponent<Image>()!;
        var fills = new List<float>();
        game.Host.Engine.Scenes.SceneLoaded += _ => fills.Add(bar.FillAmount);

        Assert.True(game.Host.RunUntil(() => game.Scene == MainScene.Name, LoadingBar.FillSeconds + 1));
        Assert.Equal([1f], fills);
    }
}
