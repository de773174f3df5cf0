using System.Globalization;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// What the feeding and gift panels share: the price labels, the highlight outlines, the lock of their buttons and
/// the one purchase routine. A purchase spends coins, gives energy, puts the item in the companion's paws and plays
/// its motion; until its fixed time is over her buttons and the rest of the interface stay locked, so only one
/// animation runs at a time. Nothing is sold while the bar is full.
/// </summary>
public abstract class CareShop : Component
{
    public const string LockLogLine = "Button are not getting Disable ";
    public const string NotEnoughCoinsText = "Not enough coins";

    /// <summary>Highlight outlines of the item buttons.</summary>
    public List<Image> outlineImages = [];

    /// <summary>The item buttons, locked and unlocked together.</summary>
    public List<Button> disableButton = [];

    /// <summary>The companion's props and triggers.</summary>
    public AnimationHandler? animHandler;

    /// <summary>The line under the title; it says why nothing can be bought while the bar is full.</summary>
    public Text? hint;

    private EnergyManager? _energy;

    /// <summary>The items on sale, in the order of their buttons.</summary>
    public abstract IReadOnlyList<CareItem> Items { get; }

    /// <summary>The hint shown while something can be bought.</summary>
    protected abstract string OpenHint { get; }

    /// <summary>The hint shown while the bar is full.</summary>
    protected virtual string FullHint => "Mira is full of energy right now!";

    /// <summary>The labels that show <paramref name="item"/>'s price.</summary>
    public abstract IEnumerable<Text?> PriceLabels(CareItem item);

    /// <summary>Writes the prices as they stand now; the panel does it each time it opens.</summary>
    public void LoadRemoteConfrigration()
    {
        foreach (var item in Items)
        {
            var price = item.Price().ToString(CultureInfo.InvariantCulture);
            foreach (var label in PriceLabels(item))
            {
                label?.Content = price;
            }
        }
    }

    public static bool CheckCoins(int coins) => Constant.coins >= coins;

    public void OutlinesClose()
    {
        foreach (var outline in outlineImages)
        {
            if (outline.Enabled)
            {
                outline.Enabled = false;
            }
        }
    }

    /// <summary>Locks for a purchase: the whole interface first, then this panel's buttons.</summary>
    public virtual void DiableAllButton()
    {
        UIManager.instance?.AllButtonIntrectableFalse();
        SetButtons(false);
    }

    /// <summary>Locks this panel's buttons only: the bar has just become full, or the interface is being locked.</summary>
    public void NewDiableAllButton()
    {
        Log.Info(LockLogLine);
        SetButtons(false);
    }

    /// <summary>Ends a purchase: this panel's buttons come back unless the bar is full, the rest of the interface in any case.</summary>
    public void EnableButton()
    {
        NewEnableButton();
        UIManager.instance?.AllButtonIntrectableTrue();
    }

    /// <summary>This panel's buttons come back unless the bar is full; the interface unlock calls it.</summary>
    public void NewEnableButton()
    {
        if (!IsFull())
        {
            SetButtons(true);
        }
    }

    /// <summary>Runs <paramref name="callback"/> once, <paramref name="time"/> seconds of game time from now.</summary>
    public void WaitTimmer(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Invoke(callback, time);
    }

    /// <summary>The purchase of one item, shared by every button of both panels.</summary>
    public void Buy(CareItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.ClosesOutlines)
        {
            OutlinesClose();
        }

        // A tap that slips in while something plays (a second tap, a dance) starts nothing of its own.
        if (UIManager.instance is { IsLocked: true })
        {
            return;
        }

        var price = item.Price();
        if (!CheckCoins(price))
        {
            Toast._instance?.ShowText(NotEnoughCoinsText, Toast.OwnDuration);
            return;
        }

        var energy = EnergyManager.instance;
        if (energy is null || !(energy.currentEnergy < energy.maxEnergy))
        {
            return;
        }

        DiableAllButton();
        GameCurrencyManager.instance?.SubtractCoins(price);
        energy.AddEnergy(item.Energy);

        var props = animHandler is null ? [] : item.Props(animHandler).OfType<SceneObject>().ToList();
        foreach (var prop in props)
        {
            prop.SetActive(true);
        }

        if (SoundsManager.manager is { IsDestroyed: false } sounds)
        {
            item.Sound(sounds);
        }

        if (animHandler is not null)
        {
            item.Play(animHandler);
        }

        // The timer is this component's, not the panel's: closing the panel mid-meal must not keep the lock forever.
        WaitTimmer(item.Seconds(), () =>
        {
            foreach (var prop in props)
            {
                prop.SetActive(false);
            }

            EnableButton();
            chatManager.instance?.SetIdleAnimation(true);
        });

        Purchased();
    }

    /// <summary>Where <paramref name="item"/> stands among this panel's items; an item sold elsewhere is refused.</summary>
    protected int IndexOf(CareItem item)
    {
        for (var i = 0; i < Items.Count; i++)
        {
            if (ReferenceEquals(Items[i], item))
            {
                return i;
            }
        }

        throw new ArgumentException($"{item.Name} is not sold here", nameof(item));
    }

    /// <summary>After a purchase has started.</summary>
    protected virtual void Purchased()
    {
    }

    protected override void OnEnable()
    {
        LoadRemoteConfrigration();
        LightAffordable();

        // An animation that is still playing keeps its lock: the panel's own buttons wait for its end.
        if (UIManager.instance is { IsLocked: true } || IsFull())
        {
            NewDiableAllButton();
        }
        else
        {
            EnableButton();
        }

        _energy = EnergyManager.instance;
        if (_energy is not null)
        {
            _energy.allButtonIntractableFalse += NewDiableAllButton;
            _energy.allButtonIntertableTrue += EnableButton;
        }
    }

    protected override void OnDisable()
    {
        if (_energy is not null)
        {
            _energy.allButtonIntractableFalse -= NewDiableAllButton;
            _energy.allButtonIntertableTrue -= EnableButton;
            _energy = null;
        }
    }

    private static bool IsFull() => EnergyManager.instance is { } energy && energy.currentEnergy == energy.maxEnergy;

    /// <summary>Puts the outlines on what the coins can buy now, so a player sees at once what is in reach.</summary>
    private void LightAffordable()
    {
        for (var i = 0; i < outlineImages.Count && i < Items.Count; i++)
        {
            outlineImages[i].Enabled = CheckCoins(Items[i].Price());
        }
    }

    private void SetButtons(bool on)
    {
        foreach (var button in disableButton)
        {
            if (button.Interactable != on)
            {
                button.Interactable = on;
            }
        }

        hint?.Content = on || !IsFull() ? OpenHint : FullHint;
    }
}
