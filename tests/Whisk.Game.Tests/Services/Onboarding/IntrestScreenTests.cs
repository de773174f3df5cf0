using System.Globalization;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Game.Services.Onboarding;
using Whisk.Game.Tests.Screens;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Net;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;
using static Whisk.Game.Tests.Services.Onboarding.OnboardingGame;

namespace Whisk.Game.Tests.Services.Onboarding;

public sealed class IntrestScreenTests
{
    [Fact]
    public void FinishingStoresTheProfileWithInterestsInButtonOrderAndOpensTheMainScreen()
    {
        using var game = ScreensGame.Start();
        var screen = Open(game);
        Assert.True(ScreensGame.Visible(screen.NameScreen));

        // BOOKS is tapped before MUSIC, but MUSIC's button comes first.
        Play(game, "Sam", 12, 3, (int)Intrest.Books, (int)Intrest.Music);

        Assert.Equal(1, PlayerPrefs.GetInt(IntrestScreen.FinishedKey));
        Assert.Equal("Sam", PlayerPrefs.GetString(IntrestScreen.NameKey));
        Assert.Equal("12", PlayerPrefs.GetString(IntrestScreen.AgeKey));
        Assert.Equal("MUSIC,BOOKS,", PlayerPrefs.GetString(IntrestScreen.IntrestKey));
        Assert.Equal(3, PlayerPrefs.GetInt(IntrestScreen.AvatarKey, -1));
        Assert.Equal(("Sam", 12, "MUSIC,BOOKS,", 3), (Constant.name, Constant.age, Constant.Intrests, Constant.userAvatar));

        Assert.True(ScreensGame.Visible(game.Ui.mainScreen));
        Assert.False(ScreensGame.Visible(screen.SceneObject));
        Assert.True(IntrestScreen.IsFinished);
        Assert.True(Log.Contains("intrest areMUSIC,BOOKS,"));

        foreach (var name in new[] { "NameofuserInsert ", "AgeoofuserInserted ", "avatarSelected", "intreststored", "intrestloads" })
        {
            Assert.Equal(name == "intrestloads" ? 0 : 1, game.Sent(AnalyticsRoute.Design, name));
        }
    }

    [Fact]
    public void PagesComeInOrderOneAtATime()
    {
        using var game = ScreensGame.Start();
        var screen = Open(game);
        SceneObjectsShown(screen, name: true);

        Tap(game, OnboardingLayout.NamePageName, OnboardingLayout.NextName);
        SceneObjectsShown(screen, age: true);
        Tap(game, OnboardingLayout.AgePageName, OnboardingLayout.NextName);
        SceneObjectsShown(screen, avatar: true);

        // Nothing chosen yet: the page cannot be left.
        Assert.False(screen.nextAvatarBtn!.Interactable);
        TapAvatar(game, 1);
        Tap(game, OnboardingLayout.AvatarPageName, OnboardingLayout.NextName);
        SceneObjectsShown(screen, interests: true);
        Assert.False(screen.finishBtn!.Interactable);

        // An empty name is accepted as it is.
        Assert.Equal(string.Empty, Constant.name);
    }

    [Fact]
    public void TheElevenInterestButtonsAreLabelledFromTheEnumeration()
    {
        using var game = ScreensGame.Start();
        var screen = Open(game);

        var labels = screen.intrestbuttons.Select(b => b.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.Content);

        Assert.Equal(["GAMING", "TV", "MUSIC", "MOVIES", "SPORTS", "FASHION", "BOOKS", "ART", "OUTDOORS", "SCIENCE", "HISTORY"], labels);
    }

    [Fact]
    public void AvatarTwoThenZeroThenZeroAgainLeavesNoneChosenWithNextStillOn()
    {
        using var game = ScreensGame.Start();
        var screen = Open(game);
        screen.NextNameScreenListner();
        screen.NextAgeScreenListner();
        game.Host.RunFor(1.1);

        TapAvatar(game, 2);
        TapAvatar(game, 0);
        Assert.Equal("avatar_frame_chosen", AvatarSprite(screen, 0));
        Assert.Equal("avatar_frame", AvatarSprite(screen, 2));
        TapAvatar(game, 0);

        Assert.All(Enumerable.Range(0, screen.avatarbuttons.Count), i => Assert.Equal("avatar_frame", AvatarSprite(screen, i)));
        Assert.Equal(1, screen.count);
        Assert.Equal(0, screen.AvatarImage);
        Assert.True(screen.nextAvatarBtn!.Interactable);
        Assert.True(screen.avatarbuttons.Count >= 6);
    }

    [Fact]
    public void UnchoosingTheOnlyInterestDisablesFinishAgain()
    {
        using var game = ScreensGame.Start();
        var screen = Open(game);
        screen.DisbaleAllScreen();
        screen.intrestScreen!.SetActive(true);
        game.Host.RunFor(1.1);

        TapIntrest(game, (int)Intrest.Art);
        Assert.True(screen.finishBtn!.Interactable);
        Assert.Equal(1, screen.buttonsSelected);
        Assert.True(Log.Contains("selected button1"));

        TapIntrest(game, (int)Intrest.Art);
        Assert.False(screen.finishBtn.Interactable);
        Assert.Equal(0, screen.buttonsSelected);
        Assert.True(Log.Contains("Select at least 1 buttons."));

        // A greyed-out finish ignores the tap.
        Tap(game, OnboardingLayout.IntrestPageName, OnboardingLayout.NextName);
        Assert.False(PlayerPrefs.HasKey(IntrestScreen.FinishedKey));
        Assert.True(ScreensGame.Visible(screen.intrestScreen));
    }

    [Fact]
    public void TheAgeSliderOnlyShowsWholeNumbers()
    {
        using var game = ScreensGame.Start();
        var screen = Open(game);
        screen.NextNameScreenListner();
        game.Host.RunFor(1.1);
        var path = Path(OnboardingLayout.AgePageName, OnboardingLayout.AgeSliderName);
        var slider = game.Host.Get(path).GetComponent<Slider>()!;

        // A press a little right of the middle lands between two ages.
        var at = game.Host.CentreOf(path) + new System.Numerics.Vector2(37f, 0f);
        game.Host.PointerAt(PointerEventKind.Move, at);
        game.Host.PointerAt(PointerEventKind.Down, at);
        game.Host.PointerAt(PointerEventKind.Up, at);

        Assert.NotEqual(ProfileInput.DefaultAge, (int)slider.Value);
        Assert.Equal(slider.Value.ToString(CultureInfo.InvariantCulture), screen.sliderText!.Content);
        Assert.DoesNotContain(".", screen.sliderText.Content, StringComparison.Ordinal);

        screen.NextAgeScreenListner();
        Assert.Equal((int)slider.Value, Constant.age);
        Assert.True(Log.Contains("Age is " + Constant.age.ToString(CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void ASecondLaunchRestoresTheProfileIntoThePrompt()
    {
        var dir = Directory.CreateTempSubdirectory("whisk-onboarding-");
        try
        {
            var path = System.IO.Path.Combine(dir.FullName, "prefs.db");
            using (var store = PreferenceStore.Open(path))
            using (var first = GameHost.Start(prefs: store))
            {
                first.Engine.Services.Set<IReachability>(new ScriptedReachability(true));
                Enter(first);
                first.RunFor(1.1);
                var screen = Screen(first);
                Assert.True(UIManager.IsVisible(screen.NameScreen));
                first.Type("Canvas/" + OnboardingLayout.PagePath(OnboardingLayout.NamePageName, OnboardingLayout.NameFieldName), "Noor");
                screen.NextNameScreenListner();
                screen.SliderChange(9);
                screen.NextAgeScreenListner();
                screen.OnAvatarButtonClicked(5);
                screen.NextAvatarScreenListner();
                screen.OnButtonClicked((int)Intrest.history);
                screen.OnButtonClicked((int)Intrest.Gaming);
                screen.FinishButtonListner();
            }

            using (var store = PreferenceStore.Open(path))
            using (var second = GameHost.Start(prefs: store))
            {
                second.Engine.Services.Set<IReachability>(new ScriptedReachability(true));
                second.RunFor(0.5);
                Assert.Null(Constant.name);

                Enter(second);
                var screen = Screen(second);

                Assert.False(screen.SceneObject.ActiveSelf);
                Assert.True(UIManager.IsVisible(UIManager.instance!.mainScreen));
                Assert.Equal(5, Constant.userAvatar);
                Assert.Equal(
                    " your name is Mira and you are a friend for user Noor and user age is 9and user intrest are GAMING,HISTORY,,and you are not an AI model or assistant you are human.",
                    chatManager.instance!.MakeQuery());
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dir.Delete(recursive: true);
        }
    }

    public static TheoryData<string?, string?, string?, int, string, int, string, int, string> BadStoredProfiles => new()
    {
        { new string('x', 10_000), "8", "ART,", 1, new string('x', ProfileInput.NameLimit), 8, "ART,", 1, "the name was cut" },
        { "Sa\u0000m\u001b[2J\n", "8", "ART,", 1, "Sam[2J", 8, "ART,", 1, "the name was cut" },
        { "Sam", "eight", "ART,", 1, "Sam", ProfileInput.DefaultAge, "ART,", 1, "the stored age 'eight' is not an age" },
        { "Sam", "-4", "ART,", 1, "Sam", ProfileInput.DefaultAge, "ART,", 1, "is not an age" },
        { "Sam", "8", "ART,", 42, "Sam", 8, "ART,", 0, "the stored avatar 42" },
        { "Sam", "8", "ART,", -1, "Sam", 8, "ART,", 0, "the stored avatar -1" },
        { "Sam", "8", "", 1, "Sam", 8, ProfileInput.Everything, 1, "no stored interests" },
        { "Sam", "8", "BOOKS,DROP TABLE\n,", 1, "Sam", 8, "BOOKS,", 1, "dropped 1 stored interest" },
        { null, null, null, 1, string.Empty, ProfileInput.DefaultAge, ProfileInput.Everything, 1, "the stored age '' is not an age" },
    };

    [Theory]
    [MemberData(nameof(BadStoredProfiles))]
    public void BadStoredProfilesLoadAsSafeValuesWithALogLine(string? name, string? age, string? intrest, int avatar, string safeName, int safeAge, string safeIntrest, int safeAvatar, string logged)
    {
        var prefs = PreferenceStore.OpenInMemory();
        prefs.SetInt(IntrestScreen.FinishedKey, 1);
        Store(prefs, IntrestScreen.NameKey, name);
        Store(prefs, IntrestScreen.AgeKey, age);
        Store(prefs, IntrestScreen.IntrestKey, intrest);
        prefs.SetInt(IntrestScreen.AvatarKey, avatar);
        using var game = ScreensGame.Start(prefs);

        Enter(game.Host);

        Assert.Equal((safeName, safeAge, safeIntrest, safeAvatar), (Constant.name, Constant.age, Constant.Intrests, Constant.userAvatar));
        Assert.True(Log.Contains(logged), "log tail lacks: " + logged);
        Assert.Contains(safeName + " and user age is " + safeAge.ToString(CultureInfo.InvariantCulture), game.Chat.MakeQuery(), StringComparison.Ordinal);
        Assert.True(ScreensGame.Visible(game.Ui.mainScreen));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void ALongOrControlLadenNameIsCappedAndCleanedOnTheNamePage()
    {
        using var game = ScreensGame.Start();
        var screen = Open(game);

        game.Host.Type(Path(OnboardingLayout.NamePageName, OnboardingLayout.NameFieldName), new string('a', 10_000));
        Assert.Equal(ProfileInput.NameLimit, screen.inputField!.text.Length);

        screen.inputField.text = "Jo\u0007\u0000ey\t";
        screen.NextNameScreenListner();
        Assert.Equal("Joey", Constant.name);
        Assert.True(Log.Contains("the name was cut"));
        Assert.True(Log.Contains("name is Joey"));
    }

    [Fact]
    public void AnAgeLabelThatDoesNotParseGivesTheDefaultAge()
    {
        using var game = ScreensGame.Start();
        var screen = Open(game);
        screen.NextNameScreenListner();
        screen.sliderText!.Content = "12.5";

        screen.NextAgeScreenListner();

        Assert.Equal(ProfileInput.DefaultAge, Constant.age);
        Assert.True(Log.Contains("the age label '12.5' is not an age"));
        Assert.True(ScreensGame.Visible(screen.avatarScreen));
    }

    private static void Store(PreferenceStore prefs, string key, string? value)
    {
        if (value is not null)
        {
            prefs.SetString(key, value);
        }
    }

    private static string? AvatarSprite(IntrestScreen screen, int i) => ((Image)screen.avatarbuttons[i].TargetGraphic!).SpriteName;

    private static void SceneObjectsShown(IntrestScreen screen, bool name = false, bool age = false, bool avatar = false, bool interests = false) =>
        Assert.Equal(
            (name, age, avatar, interests),
            (ScreensGame.Visible(screen.NameScreen), ScreensGame.Visible(screen.ageScreen), ScreensGame.Visible(screen.avatarScreen), ScreensGame.Visible(screen.intrestScreen)));
}
