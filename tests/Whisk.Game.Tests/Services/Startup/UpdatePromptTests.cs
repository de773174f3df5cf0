using Whisk.Game.Scenes;
using Whisk.Game.Services.Startup;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services;
using Whisk.Platform.Services.Consent;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Services.Startup;

/// <summary>The forced-update prompt over the start scene and, once it is up, over whatever follows.</summary>
public sealed class UpdatePromptTests
{
    private const string Prompt = UpdatePromptLayout.RootName + "/" + UpdatePromptLayout.PromptName;
    private const string Card = Prompt + "/Card";

    [Theory]
    [InlineData("1.0.0", false)]
    [InlineData("1.0.1", true)]
    [InlineData("0.9.0", true)]
    [InlineData(" 1.0.0", true)]
    [InlineData("1.0.0 ", true)]
    public void ThePromptComesUpForAnyOtherVersionString(string published, bool shown)
    {
        using var game = StartupGame.Launch();
        game.Host.Step();

        SceneShifting.Instance!.CheckForUpdates(published);
        game.Host.Step();

        Assert.Equal(shown, game.Shows(Prompt));
        Assert.Equal(shown, Log.Contains("cuurent veriosn  is not matching"));
    }

    [Fact]
    public void ThePromptStaysOverTheMainSceneAndItsUpdateButtonOpensTheStorePage()
    {
        var prefs = PreferenceStore.OpenInMemory();
        prefs.SetString(UiHandlingOfSprites.ConsentKey, "true");
        using var game = StartupGame.Launch(prefs, consent: c => c.Choice = ConsentChoice.Accepted);
        game.Host.Engine.Services.Set(new GameSettings { Urls = new UrlSettings { StorePage = "https://whisk.example.org/releases" } });
        Assert.True(game.Host.RunUntil(() => game.Scene == LoadingScene.Name, 6));
        SceneShifting.Instance!.CheckForUpdates("2.0.0");
        Assert.True(game.Host.RunUntil(() => game.Scene == MainScene.Name, 4));
        game.Host.Step();

        Assert.True(game.Shows(Prompt));
        game.Host.Click(Card + "/" + UpdatePromptLayout.UpdateButtonName);
        Assert.Equal([new Uri("https://whisk.example.org/releases")], game.Browser.Opened);
        Assert.True(game.Shows(Prompt));
    }

    [Fact]
    public void AStorePageOffTheAllowlistOpensNothingAndExitQuits()
    {
        using var game = StartupGame.Launch(allowlist: ["whisk.example.org"]);
        game.Host.Engine.Services.Set(new GameSettings { Urls = new UrlSettings { StorePage = "https://elsewhere.example.net/app" } });
        game.Host.Step();
        SceneShifting.Instance!.CheckForUpdates("2.0.0");
        game.Host.Step();

        game.Host.Click(Card + "/" + UpdatePromptLayout.UpdateButtonName);
        Assert.Empty(game.Browser.Opened);

        game.Host.Click(Card + "/" + UpdatePromptLayout.ExitButtonName);
        Assert.True(((ApplicationInfo)game.Host.Engine.Services.Find<IApplication>()!).IsQuitting);
    }
}
