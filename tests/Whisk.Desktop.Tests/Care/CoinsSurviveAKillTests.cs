using Microsoft.Data.Sqlite;
using Whisk.Desktop.Tests.Hosting;
using Whisk.Game.Care;
using Whisk.Game.Screens;
using Whisk.Game.Services.Onboarding;
using Whisk.Platform.Services.DailyRewards;
using Whisk.Platform.Storage;

namespace Whisk.Desktop.Tests.Care;

public sealed class CoinsSurviveAKillTests
{
    // The built game, headless, claims the day's reward and then the bonus it offers, and is killed with SIGKILL
    // straight after each: what the save holds is what the player was given.
    [Theory]
    [InlineData(false, 510)]
    [InlineData(true, 525)]
    public void ARewardIsInTheSaveTheMomentItIsGiven(bool takeBonus, int coins)
    {
        using var run = new WhiskProcess();
        Directory.CreateDirectory(run.DataDirectory);
        var database = Path.Combine(run.DataDirectory, "prefs.db");
        using (var store = PreferenceStore.Open(database))
        {
            store.SetInt(GameCurrencyManager.CoinsKey, 500);
            store.SetInt(MainScreenhandler.FirstLaunchKey, 1);
            store.SetInt(IntrestScreen.FinishedKey, 1);
            WhiskProcess.SeedAnsweredConsent(store);
        }

        const string daily = "Canvas/MainScreen/TopBar/DailyReward/DailyRewardButton";
        var lines = new List<string>
        {
            WhiskProcess.ReturningLaunch.Trim(),
            $"wait {UIManager.WelcomeSeconds + 1}",
            "click Canvas/EntranceScreen/Card/EnterButton",
            "wait 0.5",
            $"click {daily}",
            "wait 0.2",
            "click Canvas/DailyRewardPanel/Card/ClaimButton",
        };
        if (takeBonus)
        {
            // The bonus comes with the video it promises; closing the card is what pays. The ad network answers from
            // its own thread in real time while --fast runs game time at full speed, so these waits are generous in
            // game time (a waiting script ends the moment its element shows or goes).
            lines.AddRange(["wait 0.2", $"click {daily}", "wait 0.2", "click Canvas/DailyRewardPanel/Card/Days/Day2/Bonus",
                "waitfor 3600 AdCanvas/RewardedAd", "wait 1", "click AdCanvas/RewardedAd/CloseButton", "waitgone 3600 AdCanvas/RewardedAd",

                // The network reports the close from its own thread; the marker goes once the bonus is paid.
                "waitgone 3600 Canvas/DailyRewardPanel/Card/Days/Day2/Bonus"]);
        }

        // A click is taken in the next frame, so the script waits one beat before the long wait the kill lands in.
        lines.AddRange(["wait 0.1", "wait 86400"]);
        File.WriteAllText(run.PathOf("script.txt"), string.Join('\n', lines) + "\n");

        using (var game = run.Start(["--headless", "--fast", "--data-dir", run.DataDirectory, "--script", "script.txt"]))
        {
            game.WaitForLog($"Script line {lines.Count}: wait");
            Assert.Equal(137, game.Kill().ExitCode);
        }

        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        Assert.Equal((long)coins, Value(connection, GameCurrencyManager.CoinsKey));
        Assert.StartsWith("1|", (string?)Value(connection, DailyRewardCalendar.RecordKey), StringComparison.Ordinal);
        Assert.Equal(takeBonus ? "true" : "false", Value(connection, DRVideoController.PrizeClaimKey));
        Assert.Equal(1L, Value(connection, DRVideoController.ObjectKey));
    }

    private static object? Value(SqliteConnection connection, string key)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar();
    }
}
