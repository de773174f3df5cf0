using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Services.Onboarding;
using Whisk.Game.Tests.Screens;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Services.Onboarding;

/// <summary>The main scene with the onboarding opened as the entrance opens it, and the taps a player makes on it.</summary>
internal static class OnboardingGame
{
    public static IntrestScreen Screen(Whisk.Platform.Hosting.HeadlessHost host) =>
        host.Get("Canvas/" + OnboardingLayout.RootName).GetComponent<IntrestScreen>()
        ?? throw new InvalidOperationException("No onboarding in the scene.");

    /// <summary>Waits out the welcome line and taps the entrance's enter button.</summary>
    public static IntrestScreen Open(ScreensGame game)
    {
        Enter(game.Host);
        game.Host.RunFor(1.1);
        return Screen(game.Host);
    }

    public static void Enter(Whisk.Platform.Hosting.HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => UIManager.IsVisible(UIManager.instance?.entrenceScreen), 10), "the entrance never came up");
        host.RunFor(1.1);
        host.Click("Canvas/" + MainSceneWiring.EnterButtonPath);
    }

    public static string Path(string page, string child) => "Canvas/" + OnboardingLayout.PagePath(page, child);

    public static void Tap(ScreensGame game, string page, string child)
    {
        game.Host.Click(Path(page, child));
        game.Host.RunFor(1.1);
    }

    public static void TapAvatar(ScreensGame game, int index) =>
        Tap(game, OnboardingLayout.AvatarPageName, OnboardingLayout.AvatarsName + "/Avatar" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void TapIntrest(ScreensGame game, int index) =>
        Tap(game, OnboardingLayout.IntrestPageName, OnboardingLayout.IntrestsName + "/Intrest" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Plays the four pages: the name typed, the age slid to, one avatar, the interests in tap order.</summary>
    public static void Play(ScreensGame game, string name, int age, int avatar, params int[] interests)
    {
        var screen = Screen(game.Host);
        game.Host.Type(Path(OnboardingLayout.NamePageName, OnboardingLayout.NameFieldName), name);
        Tap(game, OnboardingLayout.NamePageName, OnboardingLayout.NextName);
        game.Host.Get(Path(OnboardingLayout.AgePageName, OnboardingLayout.AgeSliderName)).GetComponent<Slider>()!.Value = age;
        Tap(game, OnboardingLayout.AgePageName, OnboardingLayout.NextName);
        TapAvatar(game, avatar);
        Tap(game, OnboardingLayout.AvatarPageName, OnboardingLayout.NextName);
        foreach (var i in interests)
        {
            TapIntrest(game, i);
        }

        Assert.True(screen.finishBtn!.Interactable);
        Tap(game, OnboardingLayout.IntrestPageName, OnboardingLayout.NextName);
    }
}
