using System.Globalization;
using System.Numerics;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Services;
using Whisk.Game.Services.Ads;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The out-of-energy and add-energy screens' component (<see cref="outofEnergy"/> tells them apart): the bar, the
/// countdown to the next free refill, the coin refill and the rewarded video that pays coins. Only the out-of-energy
/// screen counts its openings, offers the coin refill on every few of them and hands over to the glow and the
/// gift-box offer when it closes.
/// </summary>
public sealed class OutofEnergy : Component
{
    /// <summary>Where the advertisement button stands beside the coin button, and alone.</summary>
    public static readonly Vector3 AdsButtonWithCoins = new(0f, -328f, 0f);
    public static readonly Vector3 AdsButtonAlone = new(0f, -370f, 0f);

    public const string OccurancesKey = "Occurances";
    public const string EveryFewOpeningsEvent = "EnableCoinsButtonAfter4thTime";
    public const string RefillFailedEvent = "refillwithcoinsfailed";
    public const string RefillClickedEvent = "FullEnergyUsingButtonClicked";
    public const string AdClickedEvent = "ShopRADButtonClicked";
    public const string AdLoadedEvent = "Shop:RadLoaded";
    public const string AdNotAvailableEvent = "Shop:RadNotAvailable";
    public const string NotEnoughCoinsText = "Not enough coins";

    /// <summary>What one watched video pays.</summary>
    public const int CoinsForAd = 10;

    /// <summary>The wait between the video closing and its coins landing.</summary>
    public const float RewardDelaySeconds = 0.7f;

    public Image? energyFiller;

    /// <summary>Countdown to the next daily refill, "hh:mm:ss".</summary>
    public Text? remaningTime;

    public Button? coinsButton;
    public Button? AdsButton;

    /// <summary>True on the out-of-energy screen, false on the add-energy screen.</summary>
    public bool outofEnergy;

    /// <summary>Full-screen tap area shown when the out-of-energy screen opens.</summary>
    public SceneObject? tapButton;

    public Text? adButtonString;

    /// <summary>How many times the out-of-energy screen has been opened, this time included.</summary>
    public int count;

    /// <summary>The coin button's caption: what the refill gives.</summary>
    public Text? refillText;

    /// <summary>The coin button's price.</summary>
    public Text? priceText;

    /// <summary>The line that says why both buttons are locked: there is nothing to refill.</summary>
    public SceneObject? fullEnergyNote;

    /// <summary>Mira napping, in the room the coin button leaves when it is not offered.</summary>
    public SceneObject? restPicture;

    private EnergyManager? _listening;
    private int _shownCost = -1;
    private float _shownAmount = float.NaN;
    private string? _shownCaption;

    /// <summary>Puts the remote caption on the advertisement button.</summary>
    public void RemoteConfigSettings()
    {
        _shownCaption = Constant.adsBtnString;
        if (adButtonString is not null)
        {
            adButtonString.text = Constant.adsBtnString;
        }
    }

    /// <summary>Offers the coin refill; works while the screen is hidden too.</summary>
    public void EnableButtonForCoins(string designEvent)
    {
        if (AdsButton is not null)
        {
            AdsButton.SceneObject.LocalPosition = AdsButtonWithCoins;
        }

        Analytics.instance?.LogDesignEvent(designEvent);
        if (coinsButton is not null)
        {
            coinsButton.SceneObject.SetActive(true);
            coinsButton.Enabled = true;
        }

        restPicture?.SetActive(false);
    }

    public void DisableButtonForCoins()
    {
        if (AdsButton is not null)
        {
            AdsButton.SceneObject.LocalPosition = AdsButtonAlone;
        }

        if (coinsButton is not null)
        {
            coinsButton.SceneObject.SetActive(false);
            coinsButton.Enabled = false;
        }

        restPicture?.SetActive(true);
    }

    public void DisbaleButtonIntractable() => SetInteractable(false);

    public void EnableButtonIntractable() => SetInteractable(true);

    public bool CheckCoins(int coins) => Constant.coins >= coins;

    /// <summary>The coin refill: the price for a few fifths of the bar, then the screen closes.</summary>
    public void CoinsButtonListener()
    {
        var cost = Constant.energyrefillcost;
        if (!CheckCoins(cost))
        {
            Analytics.instance?.LogDesignEvent(RefillFailedEvent);
            BackendInit.BackendEvent(RefillFailedEvent);

            // A tap that does nothing would look broken; the price is on the button, so say what is missing.
            Toast._instance?.ShowText(NotEnoughCoinsText, Toast.OwnDuration);
            return;
        }

        var energy = Live(EnergyManager.instance);
        if (energy is null || !(energy.currentEnergy < energy.maxEnergy))
        {
            return;
        }

        var wallet = Live(GameCurrencyManager.instance);
        if (wallet is null)
        {
            Log.Warning("OutofEnergy: no wallet to pay the refill from; nothing was charged or given");
            return;
        }

        Live(UIManager.instance)?.mainScreenhandler?.DisableGLow();
        Analytics.instance?.LogDesignEvent(RefillClickedEvent);
        wallet.SubtractCoins(cost);
        energy.AddEnergy(Constant.energyrefilledbycoin);
        SceneObject.SetActive(false);
    }

    /// <summary>The rewarded video that pays coins, or the toast when there is none to show.</summary>
    public void AdsButtonListner()
    {
        Analytics.instance?.LogDesignEvent(AdClickedEvent);
        BackendInit.BackendEvent(AdClickedEvent);
        Constant.numberofCoinsForAds = CoinsForAd;

        // The slot is process-wide; a manager left behind by an earlier game of this process is not ours to ask.
        if (AdsManager.Instance is { IsDestroyed: false } ads && ReferenceEquals(ads.Engine, Engine) && ads.IsRewardedAdLoaded())
        {
            Analytics.instance?.LogDesignEvent(AdLoadedEvent);
            ads.ShowRewardedAd(GiveReward);
            return;
        }

        Toast._instance?.ShowText(UIManager.AdNotAvailableText, Toast.OwnDuration);
        Analytics.instance?.LogDesignEvent(AdNotAvailableEvent);
    }

    /// <summary>The video's close callback, earned or not: the coins land a moment later.</summary>
    public void GiveReward() => Invoke(GiveCoins, RewardDelaySeconds);

    /// <summary>Pays the video's coins; stored at once, with no floating indicator, and the screen stays open.</summary>
    public void GiveCoins()
    {
        Constant.coins = GameCurrencyManager.Sum(Constant.coins, Constant.numberofCoinsForAds);
        if (Live(GameCurrencyManager.instance) is { } wallet)
        {
            wallet.SaveCoins();
            return;
        }

        PlayerPrefs.SetInt(GameCurrencyManager.CoinsKey, Constant.coins);
        PlayerPrefs.Save();
        GameCurrencyManager.RefreshLabels();
    }

    public void ChangeRefillButtonText(string text)
    {
        if (refillText is not null)
        {
            refillText.text = text;
        }
    }

    protected override void Awake() => RemoteConfigSettings();

    protected override void OnEnable()
    {
        if (outofEnergy)
        {
            count = PlayerPrefs.GetInt(OccurancesKey) + 1;
            PlayerPrefs.SetInt(OccurancesKey, count);
            var every = Constant.occourancesToEnableBtn;
            if (every > 0 && count % every == 0)
            {
                EnableButtonForCoins(EveryFewOpeningsEvent);
            }
        }

        Live(SoundsManager.manager)?.OutOfEnergySound();
        var energy = Live(EnergyManager.instance);
        if (energy is not null && energy.FullEnergy())
        {
            DisbaleButtonIntractable();
        }
        else
        {
            EnableButtonIntractable();
        }

        if (energy is not null && energyFiller is not null)
        {
            // Opened at the bar's value, not sliding up to it from wherever it stood when last seen.
            Engine.Tweens.Kill(energyFiller);
            energyFiller.FillAmount = energy.fillAmount;
        }

        Listen(energy);

        // The prices may have come from the remote settings since the screen was built or last seen.
        ShowPrices();
    }

    // Remote values can land while the screen is up; the labels follow, so what it says is what a tap charges.
    protected override void Update() => ShowPrices();

    protected override void OnDisable()
    {
        var ui = Live(UIManager.instance);
        if (outofEnergy)
        {
            ui?.mainScreenhandler?.EnableAllGlow();
        }

        Listen(null);
        if (outofEnergy)
        {
            WakeIfTopped();
            OfferGiftBox();
            DisableButtonForCoins();
        }
    }

    // She dozes off as the screen opens; a refill bought here wakes her again, while with the bar still empty she
    // keeps napping until the free refill.
    private static void WakeIfTopped()
    {
        var chat = chatManager.instance;
        var energy = EnergyManager.instance;
        if (chat is { IsDestroyed: false } && energy is { IsDestroyed: false }
            && chat.CurrentAnimation == AnimationType.lowEnergy && energy.currentEnergy >= energy.animationEnergyCost)
        {
            chat.SetIdleAnimation(true);
        }
    }

    protected override void OnDestroy() => Listen(null);

    internal static string RefillCaption(float amount) =>
        "Refill +" + EnergyManager.IndicatorText(amount);

    // The gift-box offer that follows a closed out-of-energy screen is not in the game yet.
    private void OfferGiftBox() => Live(UIManager.instance)?.EnableGiftScreen();

    private void ShowPrices()
    {
        var cost = Constant.energyrefillcost;
        if (cost != _shownCost && priceText is not null)
        {
            priceText.text = cost.ToString(CultureInfo.InvariantCulture);
        }

        _shownCost = cost;
        var amount = Constant.energyrefilledbycoin;
        if (!amount.Equals(_shownAmount))
        {
            ChangeRefillButtonText(RefillCaption(amount));
        }

        _shownAmount = amount;
        if (!string.Equals(_shownCaption, Constant.adsBtnString, StringComparison.Ordinal))
        {
            RemoteConfigSettings();
        }
    }

    private void Listen(EnergyManager? energy)
    {
        if (ReferenceEquals(_listening, energy))
        {
            return;
        }

        if (_listening is not null)
        {
            _listening.allButtonIntractableFalse -= DisbaleButtonIntractable;
            _listening.allButtonIntertableTrue -= EnableButtonIntractable;
        }

        _listening = energy;
        if (energy is not null)
        {
            energy.allButtonIntractableFalse += DisbaleButtonIntractable;
            energy.allButtonIntertableTrue += EnableButtonIntractable;
        }
    }

    private void SetInteractable(bool on)
    {
        if (coinsButton is not null && coinsButton.Interactable != on)
        {
            coinsButton.Interactable = on;
        }

        if (AdsButton is not null && AdsButton.Interactable != on)
        {
            AdsButton.Interactable = on;
        }

        fullEnergyNote?.SetActive(!on);
    }

    private T? Live<T>(T? component)
        where T : Component => Singletons.IsVacant(component, Engine) ? null : component;
}
