using System.Globalization;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Storage;

namespace Whisk.Game.Care;

/// <summary>
/// The wallet. The live balance is <see cref="Constant.coins"/>; "Coins" in the preferences is the copy that
/// outlives a launch, written and committed by every change, so a game killed right after a reward keeps it.
/// Additions hold at <see cref="int.MaxValue"/> instead of wrapping, and no balance goes below 0. The first instance
/// claims <see cref="instance"/>.
/// </summary>
public sealed class GameCurrencyManager : Component
{
    public const string CoinsKey = "Coins";

    public static GameCurrencyManager? instance;

    /// <summary>
    /// The main and answer screens' label refresh. The wallet refreshes them itself and does not raise it; it is
    /// for coins that change without the wallet (see <see cref="CurrencyChanged"/>).
    /// </summary>
    public event Action? currencyStatus;

    /// <summary>The balance as read from the preferences at start-up.</summary>
    public int coins;

    /// <summary><paramref name="balance"/> plus <paramref name="amount"/>, held between 0 and the top of the int range.</summary>
    public static int Sum(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0L, int.MaxValue);

    /// <summary>
    /// Puts the stored balance into the live one; false, and nothing changed, when nothing is stored. A stored
    /// value the preferences cannot read as a whole number counts as 0, and so does a negative one.
    /// </summary>
    public static bool LoadStoredCoins()
    {
        if (!TryReadStored(out var stored))
        {
            return false;
        }

        Constant.coins = stored;
        return true;
    }

    /// <summary>Shows the live balance on the main screen's and the answer screen's coin labels.</summary>
    public static void RefreshLabels()
    {
        // The answer screen claims its slot only when it first opens; the screen manager holds it from the start.
        var ui = Live(UIManager.instance);
        Live(ui?.mainScreenhandler ?? MainScreenhandler.instance)?.CurrencyVisual();
        Live(ui?.responseHandler ?? ResponseHandler.instance)?.CurrencyVisual();
    }

    /// <summary>Tells the coin labels that the balance was changed by something other than the wallet.</summary>
    public void CurrencyChanged() => currencyStatus?.Invoke();

    public void LoadCoins()
    {
        RefreshLabels();
        if (!TryReadStored(out var stored))
        {
            return;
        }

        coins = stored;
        Constant.coins = stored;
        RefreshLabels();
    }

    public void SaveCoins()
    {
        PlayerPrefs.SetInt(CoinsKey, Constant.coins);
        PlayerPrefs.Save();
        RefreshLabels();
    }

    /// <summary>Adds <paramref name="amount"/>, stores the balance and floats "+amount" up from the coins.</summary>
    public void AddCoins(int amount)
    {
        if (amount < 0)
        {
            Log.Warning($"GameCurrencyManager: refused to add {amount.ToString(CultureInfo.InvariantCulture)} coins");
            return;
        }

        Constant.coins = Sum(Constant.coins, amount);
        SaveCoins();
        ShowIndicator("+" + amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Spends <paramref name="amount"/>, or refuses and changes nothing when the balance is short.</summary>
    public void SubtractCoins(int amount)
    {
        if (amount < 0)
        {
            Log.Warning($"GameCurrencyManager: refused to subtract {amount.ToString(CultureInfo.InvariantCulture)} coins");
            return;
        }

        if (Constant.coins < amount)
        {
            Log.Info("Not enough coins to subtract " + amount.ToString(CultureInfo.InvariantCulture) + " coins.");
            return;
        }

        Constant.coins -= amount;
        SaveCoins();
        Log.Info("Subtracted " + amount.ToString(CultureInfo.InvariantCulture) + " coins. Total coins: " + Constant.coins.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Awake()
    {
        if (Singletons.IsVacant(instance, Engine))
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        LoadCoins();

        // With nothing stored yet the balance is still open to the remote starting amount; the first-launch grant
        // is the first to store it.
        if (PlayerPrefs.HasKey(CoinsKey))
        {
            SaveCoins();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static bool TryReadStored(out int stored)
    {
        stored = 0;
        if (!PlayerPrefs.HasKey(CoinsKey))
        {
            return false;
        }

        stored = PlayerPrefs.GetInt(CoinsKey);
        if (stored < 0)
        {
            // Put right at once, so the next read neither says it again nor starts from the bad value.
            Log.Warning($"GameCurrencyManager: the stored '{CoinsKey}' is negative; the balance starts from 0");
            stored = 0;
            PlayerPrefs.SetInt(CoinsKey, 0);
        }

        return true;
    }

    private static void ShowIndicator(string text)
    {
        var indicator = Live(Live(UIManager.instance)?.coinsText);
        if (indicator is null)
        {
            return;
        }

        if (indicator.text is { } label)
        {
            label.Content = text;
        }

        indicator.SceneObject.SetActive(true);
    }

    private static T? Live<T>(T? component)
        where T : Component => component is { IsDestroyed: false } ? component : null;
}
