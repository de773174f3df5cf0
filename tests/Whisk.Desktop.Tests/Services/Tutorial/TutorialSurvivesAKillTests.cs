using System.Text.Json;
using Microsoft.Data.Sqlite;
using Whisk.Desktop.Tests.Hosting;
using Whisk.Game.Screens;
using Whisk.Game.Services.Onboarding;
using Whisk.Game.Services.Tutorial;
using Whisk.Platform.Storage;

namespace Whisk.Desktop.Tests.Services.Tutorial;

public sealed class TutorialSurvivesAKillTests
{
    private const string Overlay = "Canvas/MainScreen/Tutorial/Overlay";

    // The built game, headless, is killed with SIGKILL half-way through the tour or straight after its last press;
    // the next launch starts the tour afresh, or never shows it again.
    [Theory]
    [InlineData(3, false)]
    [InlineData(7, true)]
    public void AKilledTourRunsAgainFromItsStartUnlessItWasDone(int presses, bool done)
    {
        using var run = new WhiskProcess();
        Directory.CreateDirectory(run.DataDirectory);
        var database = Path.Combine(run.DataDirectory, "prefs.db");
        using (var store = PreferenceStore.Open(database))
        {
            store.SetInt(MainScreenhandler.FirstLaunchKey, 1);
            store.SetInt(IntrestScreen.FinishedKey, 1);
            WhiskProcess.SeedAnsweredConsent(store);
        }

        var lines = new List<string>(Home());
        lines.Add($"waitfor 5 {Overlay}/Card0");
        for (var press = 0; press < presses; press++)
        {
            lines.Add($"click {Overlay}/Controls/NextButton");
            lines.Add("wait 0.1");
        }

        lines.Add("wait 86400");
        File.WriteAllText(run.PathOf("script.txt"), string.Join('\n', lines) + "\n");
        using (var game = run.Start(["--headless", "--fast", "--data-dir", run.DataDirectory, "--script", "script.txt"]))
        {
            game.WaitForLog($"Script line {lines.Count}: wait");
            Assert.Equal(137, game.Kill().ExitCode);
        }

        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM prefs WHERE key = $key";
            command.Parameters.AddWithValue("$key", ToturialsUiHandling.TutorialKey);
            Assert.Equal(done ? ToturialsUiHandling.CompletedValue : null, command.ExecuteScalar());
        }

        var again = run.RunScript(string.Join('\n', [.. Home(), $"wait {ToturialsUiHandling.FirstStepDelay + 1.5}", "dump out/state.json", "quit"]) + "\n", "--headless", "--fast");
        Assert.True(again.ExitCode == 0, again.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(run.PathOf("out/state.json")));
        var active = dump.RootElement.GetProperty("activeObjects").EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToList();
        Assert.Contains("Canvas/MainScreen/BottomBar/MicButton", active);
        if (done)
        {
            Assert.DoesNotContain(active, a => a.StartsWith(Overlay, StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains($"{Overlay}/Card0", active);
            Assert.DoesNotContain($"{Overlay}/Card3", active);
        }
    }

    private static string[] Home() =>
    [
        WhiskProcess.ReturningLaunch.Trim(),
        $"wait {UIManager.WelcomeSeconds + 1}",
        "click Canvas/EntranceScreen/Card/EnterButton",
    ];
}
