using Whisk.Game.Services.Consent;
using Whisk.Game.Tests.Screens;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services.Consent;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Services.Startup;

/// <summary>The entrance's privacy button: where the player changes the consent choice later.</summary>
public sealed class PrivacyChoicesTests
{
    private const string Button = "Canvas/EntranceScreen/PrivacyButton";
    private const string Form = "ConsentCanvas/ConsentForm";

    [Theory]
    [InlineData(ConsentChoice.Accepted, ConsentFormLayout.PrivacyTitle)]
    [InlineData(ConsentChoice.None, ConsentFormLayout.ConsentTitle)]
    public void ThePrivacyButtonOpensTheFormThatFitsTheChoiceSoFar(ConsentChoice choice, string title)
    {
        using var game = ScreensGame.Start();
        var service = new ScriptedConsentService(game.Host.Engine) { Choice = choice };
        game.Host.Engine.Services.Set<IConsentService>(service);
        Assert.True(game.Host.RunUntil(() => game.Host.Find(Button)?.ActiveInHierarchy == true, 15));

        game.Host.Click(Button);
        game.Host.RunFor(0.2);

        Assert.True(game.Host.Get(Form).ActiveInHierarchy);
        Assert.Equal(title, game.Host.Get(Form + "/Card/Title").GetComponent<Text>()!.Content);
        game.Host.Click(Form + "/Card/DeclineButton");
        game.Host.RunFor(0.2);
        Assert.Equal(ConsentChoice.Declined, service.Choice);
        Assert.False(game.Host.Get(Form).ActiveInHierarchy);
    }

    [Fact]
    public void OfflineThePlayerIsToldAndNoFormOpens()
    {
        using var game = ScreensGame.Start();
        var service = new ScriptedConsentService(game.Host.Engine) { UpdateError = new ConsentError(ConsentErrorCode.Offline, "offline") };
        game.Host.Engine.Services.Set<IConsentService>(service);
        Assert.True(game.Host.RunUntil(() => game.Host.Find(Button)?.ActiveInHierarchy == true, 15));

        game.Host.Click(Button);
        game.Host.RunFor(0.2);

        Assert.False(game.Host.Get(Form).ActiveInHierarchy);
        Assert.True(Log.Contains("GT >> Privacy choices: offline"));
    }
}
