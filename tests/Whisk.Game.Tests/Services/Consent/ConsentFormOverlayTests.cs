using System.Collections.Concurrent;
using Whisk.Game.Services.Consent;
using Whisk.Game.Tests.Screens;
using Whisk.Platform.Services.Consent;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Services.Consent;

/// <summary>The consent form in the real main scene: the player's pick reaches the service once, and only theirs.</summary>
public sealed class ConsentFormOverlayTests
{
    private const string Form = "ConsentCanvas/ConsentForm";
    private const string Card = Form + "/Card";
    private const string Ideas = "Canvas/MainScreen/BottomBar/IdeasButton";

    [Theory]
    [InlineData(ConsentFormKind.Consent, ConsentChoice.None, "AcceptButton", ConsentChoice.Accepted)]
    [InlineData(ConsentFormKind.Consent, ConsentChoice.None, "DeclineButton", ConsentChoice.Declined)]
    [InlineData(ConsentFormKind.PrivacyOptions, ConsentChoice.Accepted, "DeclineButton", ConsentChoice.Declined)]
    [InlineData(ConsentFormKind.PrivacyOptions, ConsentChoice.Declined, "AcceptButton", ConsentChoice.Accepted)]
    [InlineData(ConsentFormKind.PrivacyOptions, ConsentChoice.Accepted, "KeepButton", ConsentChoice.None)]
    public void TheButtonTappedIsTheAnswerGivenOnce(ConsentFormKind kind, ConsentChoice current, string button, ConsentChoice expected)
    {
        using var game = ScreensGame.Start();
        var answers = new ConcurrentQueue<ConsentChoice>();
        Presenter(game).Present(kind, current, answers.Enqueue);
        game.Host.Step();

        game.Host.Click($"{Card}/{button}");
        game.Host.RunFor(0.5);

        Assert.Equal([expected], answers);
        Assert.False(game.Host.Get(Form).ActiveInHierarchy);
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void ThePrivacyOptionsShowTheChoiceSoFarAndEscapeKeepsIt()
    {
        using var game = ScreensGame.Start();
        var answers = new ConcurrentQueue<ConsentChoice>();
        Presenter(game).Present(ConsentFormKind.PrivacyOptions, ConsentChoice.Declined, answers.Enqueue);
        game.Host.Step();

        Assert.Equal(ConsentFormLayout.PrivacyTitle, Label(game, Card + "/Title"));
        Assert.Equal("Your choice now: Declined", Label(game, Card + "/Current/Text"));
        Assert.True(game.Host.Get(Card + "/KeepButton").ActiveInHierarchy);

        game.Host.PressKey(Key.Escape);
        Assert.Equal([ConsentChoice.None], answers);
        Assert.False(game.Host.Get(Form).ActiveInHierarchy);
    }

    [Fact]
    public void TheFirstAskWaitsForAPickAndNothingUnderItReacts()
    {
        using var game = ScreensGame.Start();
        game.Ui.EnterenceScreenDisable();
        game.Ui.MainScreenEnable();
        game.Host.Step();
        game.Host.Click(Ideas);
        var ideas = game.Ui.mainScreenhandler!.stickyScreen;
        Assert.True(ScreensGame.Visible(ideas));

        var answers = new ConcurrentQueue<ConsentChoice>();
        Presenter(game).Present(ConsentFormKind.Consent, ConsentChoice.None, answers.Enqueue);
        game.Host.Step();
        Assert.False(game.Host.Get(Card + "/KeepButton").ActiveInHierarchy);
        Assert.False(game.Host.Get(Card + "/Current").ActiveInHierarchy);

        // Escape picks nothing for the player, and does not reach the panel under the form either.
        game.Host.PressKey(Key.Escape);
        game.Host.Click(Ideas);
        Assert.Empty(answers);
        Assert.True(game.Host.Get(Form).ActiveInHierarchy);
        Assert.True(ScreensGame.Visible(ideas));

        game.Host.Click(Card + "/DeclineButton");
        Assert.Equal([ConsentChoice.Declined], answers);
        game.Host.PressKey(Key.Escape);
        Assert.False(ScreensGame.Visible(ideas));
    }

    [Fact]
    public void AFormAskedForFromAnotherThreadShowsOnTheNextFrame()
    {
        using var game = ScreensGame.Start();
        var presenter = Presenter(game);
        var answers = new ConcurrentQueue<ConsentChoice>();

        Ads.RecordingAdCard.OnOtherThread(() => presenter.Present(ConsentFormKind.Consent, ConsentChoice.None, answers.Enqueue));
        Assert.False(game.Host.Get(Form).ActiveInHierarchy);
        game.Host.Step();
        Assert.True(game.Host.Get(Form).ActiveInHierarchy);
        Assert.Equal(ConsentFormLayout.ConsentTitle, Label(game, Card + "/Title"));

        game.Host.Click(Card + "/AcceptButton");
        presenter.Decline();
        Assert.Equal([ConsentChoice.Accepted], answers);
    }

    [Fact]
    public void ASecondAskEndsTheFirstUnanswered()
    {
        using var game = ScreensGame.Start();
        var presenter = Presenter(game);
        var first = new ConcurrentQueue<ConsentChoice>();
        var second = new ConcurrentQueue<ConsentChoice>();
        presenter.Present(ConsentFormKind.Consent, ConsentChoice.None, first.Enqueue);
        presenter.Present(ConsentFormKind.PrivacyOptions, ConsentChoice.Accepted, second.Enqueue);
        game.Host.Step();

        game.Host.Click(Card + "/KeepButton");

        Assert.Equal([ConsentChoice.None], first);
        Assert.Equal([ConsentChoice.None], second);
    }

    private static ConsentFormOverlay Presenter(ScreensGame game) =>
        Assert.IsType<ConsentFormOverlay>(game.Host.Engine.Services.Get<IConsentFormPresenter>());

    private static string Label(ScreensGame game, string path) => game.Host.Get(path).GetComponent<Text>()!.Content;
}
