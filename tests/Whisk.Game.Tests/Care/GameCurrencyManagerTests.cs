using Microsoft.Data.Sqlite;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Services;
using Whisk.Game.Services.Onboarding;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Speech;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Care;

/// <summary>The wallet on a real save file, with the remote source a real file or a real server on this machine.</summary>
public sealed class GameCurrencyManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whisk-coins-").FullName;

    private string SavePath => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        PlayerPrefs.Use(null);
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StoredBalanceIsOnScreenFromTheStartAndASilentSourceDelaysNothing(bool silentSource)
    {
        var neverAnswered = new TaskCompletionSource();
        using var server = ProxyStandIn.Start();
        server.DefaultReply = new ScriptedReply { Gate = neverAnswered.Task };
        Seed(p =>
        {
            p.SetInt(GameCurrencyManager.CoinsKey, 4321);
            p.SetInt(MainScreenhandler.FirstLaunchKey, 1);
            p.SetInt(IntrestScreen.FinishedKey, 1);
        });

        using var store = PreferenceStore.Open(SavePath);
        using var game = Start(store, silentSource ? server.BaseUrl + "/remote.json" : string.Empty);
        var (host, ui) = (game.Host, game.Ui);
        Assert.Equal(4321, Constant.coins);

        if (silentSource)
        {
            // The request really went out and sits unanswered while the player carries on.
            host.PaceRealTime = true;
            Assert.True(host.RunUntil(() => server.Requests.Count > 0, 3), "the game never asked the source");
            host.PaceRealTime = false;
        }

        Assert.True(host.RunUntil(() => UIManager.IsVisible(ui.entrenceScreen), UIManager.WelcomeSeconds + 1));
        Assert.InRange(host.Engine.Time.Time, UIManager.WelcomeSeconds, UIManager.WelcomeSeconds + 0.1);

        host.Click(ui.entrenceScreen!.Path + "/Card/EnterButton");
        Assert.True(UIManager.IsVisible(ui.mainScreen));
        Assert.Equal("4321", ui.mainScreenhandler!.currency!.text);
        Assert.Equal(!silentSource, BackendInit.instance!.FetchHandled);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void RemoteCoinsNearTheLimitPlusTheFirstLaunchGrantStopAtTheLimit()
    {
        var remote = Path.Combine(_dir, "remote.json");
        File.WriteAllText(remote, """{ "Coins": 2147483600 }""");
        Seed(p => p.SetInt(IntrestScreen.FinishedKey, 1));

        using (var store = PreferenceStore.Open(SavePath))
        using (var game = Start(store, remote))
        {
            game.Host.PaceRealTime = true;
            Assert.True(game.Host.RunUntil(() => BackendInit.instance!.FetchHandled, 10));
            game.Host.PaceRealTime = false;
            Assert.Equal(2147483600, Constant.coins);

            game.Ui.MainScreenEnable();
            game.Host.Step();

            Assert.Equal(int.MaxValue, Constant.coins);
            Assert.Equal("2147483647", game.Ui.mainScreenhandler!.currency!.text);
        }

        using var reopened = PreferenceStore.Open(SavePath);
        Assert.Equal(int.MaxValue, reopened.GetInt(GameCurrencyManager.CoinsKey, -1));
    }

    [Theory]
    [InlineData(int.MaxValue - 10, 150, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(5, 10, 15)]
    [InlineData(0, 150, 150)]
    public void SumHoldsAtTheLimit(int balance, int amount, int expected) => Assert.Equal(expected, GameCurrencyManager.Sum(balance, amount));

    // Each is written behind the game's back, as a damaged or hand-edited save would hold it.
    [Theory]
    [InlineData("int", "99999999999", "out of range")]
    [InlineData("int", "'lots'", "text")]
    [InlineData("string", "'lots'", "string")]
    [InlineData("float", "2.5", "float")]
    [InlineData("int", "-25", "negative")]
    public void UnusableStoredBalanceIsLoggedAndTheDefaultUsed(string type, string sqlValue, string said)
    {
        Seed(p =>
        {
            p.SetInt(MainScreenhandler.FirstLaunchKey, 1);
            p.SetInt(IntrestScreen.FinishedKey, 1);
        });
        using (var connection = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"INSERT INTO prefs (key, type, value) VALUES ('Coins', '{type}', {sqlValue})";
            command.ExecuteNonQuery();
        }

        Log.ClearTail();
        using var store = PreferenceStore.Open(SavePath);
        using var game = Start(store, string.Empty, clearLog: false);
        game.Ui.MainScreenEnable();
        game.Host.RunFor(0.5);

        Assert.Equal(0, Constant.coins);
        Assert.Equal("0", game.Ui.mainScreenhandler!.currency!.text);
        var line = Assert.Single(Log.Tail(), e => e.Message.Contains("'Coins'", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(said, line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("99999999999", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("lots", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("2.5", line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(40, 50, 40, "Not enough coins to subtract 50 coins.")]
    [InlineData(40, 40, 0, "Subtracted 40 coins. Total coins: 0")]
    [InlineData(40, 15, 25, "Subtracted 15 coins. Total coins: 25")]
    public void SpendingTakesTheCoinsOrRefusesWithoutTouchingTheStore(int balance, int price, int after, string said)
    {
        using var store = PreferenceStore.Open(SavePath);
        using var game = Start(store, string.Empty);
        var wallet = GameCurrencyManager.instance!;

        // The live balance differs from the stored copy, so a refused spend that still wrote would show.
        Constant.coins = balance;
        store.SetInt(GameCurrencyManager.CoinsKey, 7);
        Log.ClearTail();
        wallet.SubtractCoins(price);

        Assert.Equal(after, Constant.coins);
        Assert.Equal(after == balance ? 7 : after, store.GetInt(GameCurrencyManager.CoinsKey, -1));
        Assert.Contains(Log.Tail(), e => e.Message == said);
        Assert.False(game.Ui.coinsText!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(5, 10, 15, "+10")]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue, "+100")]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, "+2147483647")]
    public void AddingStoresTheBalanceRefreshesBothLabelsAndFloatsTheAmount(int balance, int amount, int after, string indicator)
    {
        Seed(p => p.SetInt(MainScreenhandler.FirstLaunchKey, 1));
        using var store = PreferenceStore.Open(SavePath);
        using var game = Start(store, string.Empty);
        game.Ui.MainScreenEnable();
        game.Host.Step();
        Constant.coins = balance;

        GameCurrencyManager.instance!.AddCoins(amount);

        var shown = after.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(after, Constant.coins);
        Assert.Equal(shown, game.Ui.mainScreenhandler!.currency!.text);
        Assert.Equal(shown, game.Ui.responseHandler!.currency!.text);
        using (var reopened = PreferenceStore.Open(SavePath))
        {
            Assert.Equal(after, reopened.GetInt(GameCurrencyManager.CoinsKey, -1));
        }

        var coins = game.Ui.coinsText!;
        Assert.True(coins.SceneObject.ActiveSelf);
        Assert.Equal(indicator, coins.text!.text);
        var from = coins.panelRect!.AnchoredPosition;
        game.Host.RunFor(coins.slideDuration + 0.1);
        Assert.False(coins.SceneObject.ActiveSelf);
        Assert.Equal(from, coins.panelRect.AnchoredPosition);
    }

    private void Seed(Action<PreferenceStore> write)
    {
        using var store = PreferenceStore.Open(SavePath);
        write(store);
    }

    private static Game Start(PreferenceStore store, string source, bool clearLog = true)
    {
        Constant.ResetToDefaults();
        Constantses.uid = string.Empty;
        PlayerPrefs.Use(store);
        if (clearLog)
        {
            Log.ClearTail();
        }

        var host = new HeadlessHost();
        host.Engine.Services.Set(new GameSettings { RemoteConfig = new RemoteConfigSettings { Source = source } });
        host.Engine.Services.Set<IReachability>(new ScriptedReachability(true));
        host.Engine.Services.Set<ITextToSpeech>(new SilentTextToSpeech());
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadSceneNow(MainScene.Name);
        var ui = host.Get("Canvas").GetComponent<UIManager>() ?? throw new InvalidOperationException("No screen manager.");
        host.Step();
        return new Game(host, ui);
    }

    private sealed record Game(HeadlessHost Host, UIManager Ui) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }
}
