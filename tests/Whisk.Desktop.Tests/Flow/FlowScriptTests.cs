using System.Text.Json;
using Raylib_cs;
using Whisk.Desktop.Tests.Hosting;
using Whisk.Game.Screens;

namespace Whisk.Desktop.Tests.Flow;

/// <summary>
/// Plays the game in its window from a fresh data directory, as a player would: the entrance, the profile pages,
/// a typed question answered by the embedded proxy, a suggested question and a spoken one. Every step leaves a
/// screenshot in flow-shots/ next to the test binary, to be looked at.
/// </summary>
public sealed class FlowScriptTests
{
    private const string FirstVisit = """
        waitfor ConsentCanvas/ConsentForm/Card/AcceptButton
        wait 0.3
        screenshot shots/00b-consent-form.png
        click ConsentCanvas/ConsentForm/Card/AcceptButton
        waitfor Canvas/ConsentPopup/Card/AcceptButton
        click Canvas/ConsentPopup/Card/AcceptButton
        waitfor Room
        wait 9
        screenshot shots/01-entrance.png
        click Canvas/EntranceScreen/Card/EnterButton
        wait 1.2
        type Canvas/OnboardingScreen/NamePage/Card/NameField Sam
        screenshot shots/02-name.png
        click Canvas/OnboardingScreen/NamePage/Card/NextButton
        wait 1.2
        screenshot shots/03-age.png
        click Canvas/OnboardingScreen/AgePage/Card/NextButton
        wait 1.2
        click Canvas/OnboardingScreen/AvatarPage/Card/Avatars/Avatar2
        wait 0.3
        screenshot shots/04-avatar.png
        click Canvas/OnboardingScreen/AvatarPage/Card/NextButton
        wait 1.2
        click Canvas/OnboardingScreen/IntrestPage/Card/Intrests/Intrest6
        click Canvas/OnboardingScreen/IntrestPage/Card/Intrests/Intrest2
        wait 0.3
        screenshot shots/05-interests.png
        click Canvas/OnboardingScreen/IntrestPage/Card/NextButton
        waitfor 5 Canvas/MainScreen/Tutorial/Overlay/Card0
        wait 0.3
        screenshot shots/06a-tour-0.png
        click Canvas/MainScreen/Tutorial/Overlay/Controls/NextButton
        wait 0.3
        screenshot shots/06b-tour-1.png
        click Canvas/MainScreen/Tutorial/Overlay/Controls/NextButton
        wait 0.3
        screenshot shots/06c-tour-2.png
        click Canvas/MainScreen/Tutorial/Overlay/Controls/NextButton
        wait 0.3
        screenshot shots/06d-tour-3.png
        click Canvas/MainScreen/Tutorial/Overlay/Controls/NextButton
        wait 0.3
        screenshot shots/06e-tour-4.png
        click Canvas/MainScreen/Tutorial/Overlay/Card4/Carousel/RightButton
        wait 0.3
        screenshot shots/06f-tour-4-carousel.png
        click Canvas/MainScreen/Tutorial/Overlay/Controls/NextButton
        wait 0.3
        screenshot shots/06g-tour-5.png
        click Canvas/MainScreen/Tutorial/Overlay/Controls/NextButton
        wait 0.3
        screenshot shots/06h-tour-6.png
        click Canvas/MainScreen/Tutorial/Overlay/Controls/NextButton
        waitgone 2 Canvas/MainScreen/Tutorial/Overlay
        wait 0.5
        screenshot shots/06-main.png
        type Canvas/MainScreen/BottomBar/AskRow/QuestionField What do you like to do on rainy days?
        click Canvas/MainScreen/BottomBar/AskRow/SendButton
        wait 0.4
        screenshot shots/07-thinking.png
        wait 4
        screenshot shots/08-typed-answer.png
        dump shots/typed.json
        quit
        """;

    private const string SecondVisit = """
        waitfor Room
        wait 9
        click Canvas/EntranceScreen/Card/EnterButton
        wait 1.5
        click Canvas/MainScreen/BottomBar/IdeasButton
        wait 1.2
        screenshot shots/09-ideas.png
        click Canvas/MainScreen/SuggestedQuestions/Note0
        wait 5
        screenshot shots/10-suggested-answer.png
        dump shots/suggested.json
        wait 20
        click Canvas/ResponseScreen/HomeButton
        wait 1.5
        click Canvas/DailyRewardPanel/Card/ClaimButton
        wait 0.5
        press Canvas/MainScreen/BottomBar/MicButton/Button
        wait 0.5
        screenshot shots/11-listening.png
        say what is your favourite food
        release Canvas/MainScreen/BottomBar/MicButton/Button
        wait 5
        screenshot shots/12-spoken-answer.png
        dump shots/spoken.json
        quit
        """;

    [DisplayFact]
    public void APlayerGivesTheirProfileAsksTypedSuggestedAndSpokenQuestionsAndHearsMira()
    {
        RequireDisplay();
        using var run = new WhiskProcess();

        var first = run.RunScript(FirstVisit, "--width", "540", "--height", "960");
        Assert.True(first.ExitCode == 0, first.ToString());
        using (var typed = Dump(run, "typed.json"))
        {
            var root = typed.RootElement;
            var prefs = root.GetProperty("preferences");
            Assert.Equal("Sam", prefs.GetProperty("name").GetProperty("value").GetString());
            Assert.Equal(2, prefs.GetProperty("avatar").GetProperty("value").GetInt32());
            Assert.Equal("MUSIC,BOOKS,", prefs.GetProperty("intrest").GetProperty("value").GetString());
            Assert.Equal(1, prefs.GetProperty("IntrestScreen").GetProperty("value").GetInt32());
            Assert.Equal("completed", prefs.GetProperty("tutorial").GetProperty("value").GetString());
            var events = Events(root);
            // The terms are accepted in the loading scene; the ads manager starts once consent has settled and
            // reports its own start-up as "Brimo:" events.
            Assert.Single(events, e => e == "ConsentAccepted");
            var screens = EventsOffRoute(root, "ad").Where(e => !e.StartsWith("Brimo:", StringComparison.Ordinal) && e is not "ConsentAccepted" and not "ConfigUpdated:Empty");
            Assert.Equal("GameHasbeenstart", screens.First());
            Assert.True(events.IndexOf("ConsentAccepted") < events.IndexOf("GameHasbeenstart"), string.Join(", ", events));
            Assert.Contains("Brimo:rAd:Loaded", events);
            Assert.True(events.IndexOf("Homescreenappears") > events.IndexOf("intrestsstored"), string.Join(", ", events));
            Assert.True(events.IndexOf("ToturialsStart") > events.IndexOf("Homescreenappears"), string.Join(", ", events));
            Assert.Contains("SendingApiRequest", events);
            // Mira greets first, then answers.
            var said = Spoken(root);
            Assert.Equal(2, said.Count);
            Assert.Contains(said[0], WelcomeLines.All);
            Assert.Contains("Sam", said[1], StringComparison.Ordinal);
        }

        var second = run.RunScript(SecondVisit, "--width", "540", "--height", "960");
        Assert.True(second.ExitCode == 0, second.ToString());
        using (var suggested = Dump(run, "suggested.json"))
        {
            Assert.Contains("Gameplay:PremadeAnswersRequest", Events(suggested.RootElement));
            var said = Spoken(suggested.RootElement);
            Assert.Equal(2, said.Count);
            Assert.Contains(said[0], WelcomeLines.All);
        }

        using (var spoken = Dump(run, "spoken.json"))
        {
            var root = spoken.RootElement;
            Assert.Contains("Gameplay:RecordingStart", Events(root));

            // The first way home brought up the reward calendar, and the day's reward went on the first-launch coins.
            Assert.Contains("DailyRewardedRecieved", Events(root));
            Assert.Equal(160, root.GetProperty("preferences").GetProperty("Coins").GetProperty("value").GetInt32());
            var said = Spoken(root);
            Assert.Equal(3, said.Count);
            Assert.Contains("favourite food", said[2], StringComparison.OrdinalIgnoreCase);
        }

        KeepAndCheckScreenshots(run, 21);
    }

    [DisplayFact]
    public void StartingOfflineWaitsForTheRetryThenGreetsAndOpensTheEntrance()
    {
        RequireDisplay();
        using var run = new WhiskProcess();

        var result = run.RunScript(
            """
            net offline
            waitfor Canvas/ConsentPopup/Card/AcceptButton
            click Canvas/ConsentPopup/Card/AcceptButton
            waitfor Room
            wait 9
            screenshot shots/20-offline.png
            click Canvas/NewInternetPopup/Popup/Card/Button
            wait 6
            dump shots/still-offline.json
            net online
            click Canvas/NewInternetPopup/Popup/Card/Button
            wait 6
            screenshot shots/21-entrance-after-retry.png
            dump shots/online.json
            quit
            """,
            "--width", "540", "--height", "960");

        Assert.True(result.ExitCode == 0, result.ToString());
        using (var offline = Dump(run, "still-offline.json"))
        {
            var active = Active(offline.RootElement);
            Assert.Contains("Canvas/NewInternetPopup", active);
            Assert.DoesNotContain("Canvas/EntranceScreen", active);
        }

        using (var online = Dump(run, "online.json"))
        {
            var active = Active(online.RootElement);
            Assert.DoesNotContain("Canvas/NewInternetPopup", active);
            Assert.Contains("Canvas/EntranceScreen", active);
            Assert.Contains(Assert.Single(Spoken(online.RootElement)), WelcomeLines.All);
        }

        KeepAndCheckScreenshots(run, 2);
    }

    private static List<string> Active(JsonElement root) =>
        [.. root.GetProperty("activeObjects").EnumerateArray().Select(e => e.GetString() ?? string.Empty)];

    private static void RequireDisplay() => Assert.False(
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
        "DISPLAY is not set: the flow needs an X display. Run the tests with ./whisk test, which starts a virtual one.");

    private static JsonDocument Dump(WhiskProcess run, string name) => JsonDocument.Parse(File.ReadAllText(run.PathOf("shots/" + name)));

    private static List<string> Events(JsonElement root) =>
        [.. root.GetProperty("analyticsEvents").EnumerateArray().Select(e => e.GetProperty("name").GetString() ?? string.Empty)];

    private static List<string> EventsOffRoute(JsonElement root, string route) =>
        [.. root.GetProperty("analyticsEvents").EnumerateArray()
            .Where(e => e.GetProperty("route").GetString() != route)
            .Select(e => e.GetProperty("name").GetString() ?? string.Empty)];

    private static List<string> Spoken(JsonElement root) =>
        [.. root.GetProperty("spokenTexts").EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetProperty("text").GetString()!)];

    /// <summary>Copies the shots where they outlive the run, and fails on one that was captured before anything was drawn.</summary>
    private static void KeepAndCheckScreenshots(WhiskProcess run, int expected)
    {
        var keep = Path.Combine(AppContext.BaseDirectory, "flow-shots");
        Directory.CreateDirectory(keep);
        var shots = Directory.GetFiles(run.PathOf("shots"), "*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, shots.Length);
        foreach (var shot in shots)
        {
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((540, 960), (image.Width, image.Height));
                var colours = new HashSet<(byte, byte, byte)>();
                for (var y = 0; y < image.Height; y += 40)
                {
                    for (var x = 0; x < image.Width; x += 40)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        colours.Add((c.R, c.G, c.B));
                    }
                }

                Assert.True(colours.Count > 20, $"{Path.GetFileName(shot)} is nearly flat: nothing was drawn when it was taken.");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
