using System.Text.Json;
using Whisk.Desktop.Tests.Hosting;
using Whisk.Platform.Services.Ads;

namespace Whisk.Desktop.Tests.Flow;

/// <summary>
/// A fresh save in the window has no dances left: the dance button shows the rewarded card, the player watches it to
/// the end and closes it, the badge reads two, and the next tap dances. The shots land in flow-shots/ to be looked at.
/// </summary>
public sealed class RewardedDanceScriptTests
{
    private const string Script = WhiskProcess.FirstLaunch + """
        waitfor Canvas/EntranceScreen/Card/EnterButton
        click Canvas/EntranceScreen/Card/EnterButton
        wait 1.2
        type Canvas/OnboardingScreen/NamePage/Card/NameField Sam
        click Canvas/OnboardingScreen/NamePage/Card/NextButton
        wait 1.2
        click Canvas/OnboardingScreen/AgePage/Card/NextButton
        wait 1.2
        click Canvas/OnboardingScreen/AvatarPage/Card/Avatars/Avatar2
        click Canvas/OnboardingScreen/AvatarPage/Card/NextButton
        wait 1.2
        click Canvas/OnboardingScreen/IntrestPage/Card/Intrests/Intrest2
        click Canvas/OnboardingScreen/IntrestPage/Card/NextButton
        wait 3
        click Canvas/MainScreen/SideButtons/DanceButton/Button
        waitfor 5 AdCanvas/RewardedAd
        wait 1.5
        screenshot shots/ad-01-watching.png
        wait 5
        screenshot shots/ad-02-earned.png
        click AdCanvas/RewardedAd/CloseButton
        waitgone 2 AdCanvas/RewardedAd
        wait 1
        screenshot shots/ad-03-two-dances.png
        dump shots/refilled.json
        click Canvas/MainScreen/SideButtons/DanceButton/Button
        wait 1.5
        screenshot shots/ad-04-dancing.png
        wait 3
        dump shots/danced.json
        quit
        """;

    [DisplayFact]
    public void AFreshSaveBuysTwoDancesWithAWatchedAdAndDancesOnce()
    {
        using var run = new WhiskProcess();

        var result = run.RunScript(Script, "--width", "540", "--height", "960");

        Assert.True(result.ExitCode == 0, result.ToString());
        using (var refilled = Dump(run, "refilled.json"))
        {
            var root = refilled.RootElement;
            Assert.Equal(2, Preference(root, "DanceCount"));
            var events = Events(root);
            Assert.True(
                Order(events, "Gameplay:Tap:DanceButtonRadLoaded", "Brimo:rAd:Displayed", "Brimo:rAd:Reward", "Brimo:rAd:Closed"),
                string.Join(", ", events));
        }

        using (var danced = Dump(run, "danced.json"))
        {
            Assert.Equal(1, Preference(danced.RootElement, "DanceCount"));
        }

        // The impression's revenue went to its own file beside the analytics.
        var revenue = File.ReadAllLines(Path.Combine(run.DataDirectory, "ad_revenue.jsonl"));
        using var record = JsonDocument.Parse(Assert.Single(revenue));
        Assert.Equal("Brimo", record.RootElement.GetProperty("adPlatform").GetString());
        // Credited to whichever ready adapter filled it, named by its class.
        Assert.Contains(record.RootElement.GetProperty("network").GetString(), HouseAdapters.Ready.Select(a => a.ClassName));

        var keep = Path.Combine(AppContext.BaseDirectory, "flow-shots");
        Directory.CreateDirectory(keep);
        foreach (var shot in Directory.GetFiles(run.PathOf("shots"), "ad-*.png"))
        {
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
    }

    private static JsonDocument Dump(WhiskProcess run, string name) => JsonDocument.Parse(File.ReadAllText(run.PathOf("shots/" + name)));

    private static int Preference(JsonElement root, string key) =>
        root.GetProperty("preferences").GetProperty(key).GetProperty("value").GetInt32();

    private static List<string> Events(JsonElement root) =>
        [.. root.GetProperty("analyticsEvents").EnumerateArray().Select(e => e.GetProperty("name").GetString() ?? string.Empty)];

    private static bool Order(List<string> events, params string[] names)
    {
        var at = -1;
        foreach (var name in names)
        {
            at = events.IndexOf(name, at + 1);
            if (at < 0)
            {
                return false;
            }
        }

        return true;
    }
}
