using System.Text.Json;
using Microsoft.Data.Sqlite;
using Whisk.Desktop.Tests.Hosting;
using Whisk.Game.Services;
using Whisk.Platform.Storage;

namespace Whisk.Desktop.Tests.Storage;

public sealed class DamagedSaveRunTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptiedOrLostSaveIsRestoredToldAndSurvivesTheExitBackup(bool lost)
    {
        using var run = new WhiskProcess();
        var database = Path.Combine(run.DataDirectory, "prefs.db");
        using (var store = PreferenceStore.Open(database))
        {
            store.SetInt("Coins", 777);
            store.SetInt("FirstLaunch", 1);
            WhiskProcess.SeedAnsweredConsent(store);
            Assert.True(store.Backup());
        }

        if (lost)
        {
            File.Delete(database);
        }
        else
        {
            File.WriteAllBytes(database, []);
        }

        var result = run.RunScript($"{WhiskProcess.ReturningLaunch}wait {SaveRecoveryNotice.DelaySeconds + 0.5}\ndump out/state.json\nquit\n", "--headless");

        Assert.True(result.ExitCode == 0, result.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(run.PathOf("out/state.json")));
        var labels = dump.RootElement.GetProperty("labels").EnumerateObject().Select(p => p.Value.GetString());
        Assert.Contains(SaveRecoveryNotice.RestoredText, labels);
        Assert.Equal(777, dump.RootElement.GetProperty("preferences").GetProperty("Coins").GetProperty("value").GetInt32());

        // The backup taken at exit is the restored save, and no generation lost it.
        foreach (var backup in new[] { ".bak", ".bak.1" })
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database + backup, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM prefs WHERE key = 'Coins'";
            Assert.Equal(777L, command.ExecuteScalar());
        }
    }
}
