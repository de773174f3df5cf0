using System.Globalization;
using System.Text;
using System.Text.Json;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Motion;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Screens;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Storage;
using Whisk.Platform.Tweening;
using Whisk.Platform.Ui;

namespace Whisk.Game.Care;

/// <summary>
/// The companion's energy: spending on questions and paid animations, additions from food, gifts and the coin
/// refill, the once-a-day refill to the top with its countdown, the four energy bars and the floating "%"
/// indicator. The first instance claims <see cref="instance"/>.
/// </summary>
#pragma warning disable CA1708 // currentEnergy and CurrentEnergy() are both the game's own names.
public sealed class EnergyManager : Component
#pragma warning restore CA1708
{
    /// <summary>The preference key of the refill schedule.</summary>
    public const string Key = "DailyReward";

    public const string CurrentEnergyKey = "CurrentEnergy";

    public const string LastRestorationTimeKey = "LastRestorationTime";

    /// <summary>How long one bar tween takes.</summary>
    public const float FillSeconds = 0.5f;

    /// <summary>The countdown's layout: hours, minutes and seconds, two digits each.</summary>
    public const string CountdownFormat = "{0:00}:{1:00}:{2:00}";

    private static readonly CompositeFormat Countdown = CompositeFormat.Parse(CountdownFormat);

    // The schedule record is three short members; anything much longer was not written by this game.
    internal const int MaxScheduleLength = 1024;

    private const float TickSeconds = 1f;

    private readonly Tween?[] _barTweens = new Tween?[4];
    private bool _clockBehindReported;
    private bool _barsReachedScreens;
    private (long Hours, long Minutes, long Seconds) _countdown = (-1, 0, 0);
    private string? _countdownText;

    public static EnergyManager? instance { get; private set; }

    /// <summary>The refill schedule as last loaded or re-armed.</summary>
    public DailRewardData data { get; set; } = new();

    /// <summary>Spacing of the refill moments.</summary>
    public TimeSpan threshold { get; } = TimeSpan.FromDays(1);

    /// <summary>Raised when the energy has just reached the top.</summary>
    public event Action? allButtonIntractableFalse;

    /// <summary>Raised when energy has just been spent.</summary>
    public event Action? allButtonIntertableTrue;

    public int maxEnergy { get; } = 5;

    /// <summary>The question cost when the component was created; the question check reads <see cref="Constant.qacost"/> itself.</summary>
    public float questionEnergyCost { get; set; }

    public float animationEnergyCost { get; set; } = 0.5f;

    /// <summary>Seconds from one refill to the next, for the countdown taken right after a refill.</summary>
    public float energyRestoreInterval { get; set; } = 86400f;

    /// <summary>The fill last pushed to the bars: <see cref="currentEnergy"/> over <see cref="maxEnergy"/>.</summary>
    public float fillAmount { get; private set; }

    public float currentEnergy { get; private set; }

    /// <summary>Seconds since the process started, taken at the last daily refill.</summary>
    public float lastRestorationTime { get; private set; }

    /// <summary>Charges one question. The callback hears true (and the energy is spent) or false (nothing changes).</summary>
    public void AnswerQuestion(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var cost = Constant.qacost;
        if (!(currentEnergy >= cost))
        {
            callback(false);
            return;
        }

        currentEnergy = Clamp(currentEnergy - cost);
        Raise(allButtonIntertableTrue, nameof(allButtonIntertableTrue));
        PushBars();
        try
        {
            callback(true);
        }
        finally
        {
            // The charge stands even when the caller's own work fails.
            StoreEnergy();
        }
    }

    /// <summary>Tells whether a spoken question could be paid for, without spending anything.</summary>
    public void AnswerQuestionForMic(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(currentEnergy >= Constant.qacost);
    }

    /// <summary>Charges one dance, wave, selfie or book reading.</summary>
    public void PlayAnimation(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(currentEnergy >= animationEnergyCost))
        {
            callback(false);
            return;
        }

        currentEnergy = Clamp(currentEnergy - animationEnergyCost);
        PushBars();
        Raise(allButtonIntertableTrue, nameof(allButtonIntertableTrue));
        StoreEnergy();
        callback(true);
    }

    /// <summary>
    /// Food, gifts and the coin refill. The indicator shows what was offered, not what fitted; the chime plays
    /// after every addition and once more when the bar is full.
    /// </summary>
    public void AddEnergy(float amount)
    {
        if (!float.IsFinite(amount))
        {
            Log.Error($"Energy: ignored an addition of {amount.ToString(CultureInfo.InvariantCulture)}");
            return;
        }

        currentEnergy = Clamp(currentEnergy + amount);
        Live(chatManager.instance)?.SetIdleAnimation(true);
        StoreEnergy();
        ShowIndicator(IndicatorText(amount));
        var sounds = Live(SoundsManager.manager);
        sounds?.FullEnergySound();
        if (currentEnergy == maxEnergy)
        {
            Raise(allButtonIntractableFalse, nameof(allButtonIntractableFalse));
            sounds?.FullEnergySound();
        }

        PushBars();
    }

    /// <summary>A quiet addition: no indicator, no chime, no notification.</summary>
    public void RestoreEnergy(float amount)
    {
        if (!float.IsFinite(amount))
        {
            Log.Error($"Energy: ignored a restoration of {amount.ToString(CultureInfo.InvariantCulture)}");
            return;
        }

        currentEnergy = Clamp(currentEnergy + amount);
        Live(chatManager.instance)?.SetIdleAnimation(true);
        Log.Info("Energy restored: " + amount.ToString(CultureInfo.InvariantCulture));
        StoreEnergy();
        UpdateRemainingTime();
        PushBars();
    }

    /// <summary>Whether the bar is exactly full.</summary>
    public bool FullEnergy() => currentEnergy == maxEnergy;

    public float CurrentEnergy() => currentEnergy;

    public void UpdateEnergyBar() => PushBars();

    /// <summary>Tweens the four energy bars to <paramref name="amount"/>, each from wherever it stands now.</summary>
    public void Fillers(float amount)
    {
        var ui = Live(UIManager.instance);
        _barsReachedScreens = ui is not null;
        TweenBar(0, ui?.mainScreenhandler?.energyBar, amount);
        TweenBar(1, ui?.responseHandler?.energyBar, amount);
        TweenBar(2, ui?.outofEnergyScript?.energyFiller, amount);
        TweenBar(3, ui?.addEnergyScript?.energyFiller, amount);
    }

    /// <summary>Empties the bar on screen only; nothing is stored.</summary>
    public void CurrentEnergyTesting()
    {
        currentEnergy = 0f;
        PushBars();
    }

    /// <summary>Reads the stored schedule, or starts a fresh one when there is none or it cannot be read.</summary>
    public void Load()
    {
        if (!PlayerPrefs.HasKey(Key))
        {
            ResetData();
            return;
        }

        var stored = ReadSchedule(PlayerPrefs.GetString(Key, string.Empty));
        if (stored is null)
        {
            ResetData();
            return;
        }

        data = stored;
        CheckForReward();
    }

    /// <summary>Writes the schedule; it reaches the disk with the next flush.</summary>
    public void Save() => PlayerPrefs.SetString(Key, JsonSerializer.Serialize(data, CareJsonContext.Default.DailRewardData));

    /// <summary>
    /// At start-up: a refill that fell due while the game was closed is granted now, once however many days went by,
    /// and the next is one day from now. A moment still ahead (a clock set back included) is kept as it is.
    /// </summary>
    public void CheckForReward()
    {
        if (!TryReadMoment(out var moment))
        {
            ResetData();
            return;
        }

        var now = Engine.Clock.UtcNow;
        if (moment >= now)
        {
            ReportClockBehind(moment - now);
            return;
        }

        Log.Info($"Energy: the refill due at {moment:u} passed while the game was closed; granted now, the next is one day from now");
        GrantRefill(moment);
    }

    /// <summary>Re-arms the schedule after the refill that was due at <paramref name="moment"/>.</summary>
    public void UpdateDailyReward(DateTime moment)
    {
        Log.Info($"Energy: daily refill due at {moment:u} granted");
        ResetData();
    }

    /// <summary>Re-arms the schedule: the next refill is exactly one day from now.</summary>
    public void ResetData()
    {
        data = new DailRewardData
        {
            Day = 1,
            IsCollected = false,
            DateTime = BinaryDate.ToText(Engine.Clock.UtcNow + threshold),
        };
        Save();
    }

    /// <summary>The once-a-second tick: grants the refill when its moment has passed, otherwise shows the countdown.</summary>
    public void UpdateTime()
    {
        // The screen manager claims its slot when it starts, which can come after this component's start.
        if (!_barsReachedScreens)
        {
            PushBars();
        }

        if (!TryReadMoment(out var moment))
        {
            ResetData();
            return;
        }

        var now = Engine.Clock.UtcNow;
        if (moment < now)
        {
            GrantRefill(moment);
            return;
        }

        var remaining = moment - now;
        ReportClockBehind(remaining);

        // A clock set back by days leaves more than a day to wait; the countdown shows the hours within the day.
        var seconds = WholeSecondsBelow(remaining.Ticks, TimeSpan.TicksPerSecond);
        WriteCountdown((seconds / 3600) % 24, (seconds / 60) % 60, seconds % 60);
    }

    // The refill that was due at the moment, and the schedule moved on: the same at start-up as on the tick.
    private void GrantRefill(DateTime moment)
    {
        RestoreEnergyBar();
        Live(UIManager.instance)?.outofEnergyScript?.EnableButtonForCoins("EnableCoinsButtonTroughNextDay");
        UpdateDailyReward(moment);
    }

    /// <summary>The daily refill: to the top, with the chime and the full notification.</summary>
    public void RestoreEnergyBar()
    {
        currentEnergy = maxEnergy;
        Live(chatManager.instance)?.SetIdleAnimation(true);
        lastRestorationTime = (float)Time.RealtimeSinceStartup;
        PlayerPrefs.SetFloat(LastRestorationTimeKey, lastRestorationTime);
        PlayerPrefs.Save();
        StoreEnergy();
        Live(SoundsManager.manager)?.FullEnergySound();
        PushBars();
        Raise(allButtonIntractableFalse, nameof(allButtonIntractableFalse));
        UpdateRemainingTime();
    }

    /// <summary>The countdown right after a refill, on the process clock.</summary>
    public void UpdateRemainingTime()
    {
        // The refill time is kept as a float, so it can round a hair above the clock it was read from.
        var remaining = Math.Min(lastRestorationTime + (double)energyRestoreInterval - Time.RealtimeSinceStartup, energyRestoreInterval);
        var seconds = double.IsFinite(remaining) && remaining > 0 ? (long)Math.Ceiling(remaining) - 1 : 0;
        WriteCountdown(seconds / 3600, (seconds % 3600) / 60, seconds % 60);
    }

    protected override void Awake()
    {
        questionEnergyCost = Constant.qacost;
        if (Singletons.IsVacant(instance, Engine))
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        LoadEnergy();
        PushBars();
        Load();
        InvokeRepeating(UpdateTime, 0f, TickSeconds, unscaled: true);
    }

    protected override void Update() => ShowCountdown();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The indicator's text: the offer in fifths of the bar, as a percentage in its shortest form.</summary>
    internal static string IndicatorText(float amount) => (amount * 20f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The whole seconds strictly below a span of <paramref name="ticks"/>. The clocks stand still within a frame,
    /// so a countdown taken in the frame that armed it would read a full day; the second that has begun counts as gone.
    /// </summary>
    internal static long WholeSecondsBelow(long ticks, long ticksPerSecond) => ticks > 0 ? (ticks - 1) / ticksPerSecond : 0;

    /// <summary>Parses a stored schedule, or says why it cannot be used and answers null.</summary>
    internal static DailRewardData? ReadSchedule(string json)
    {
        if (json.Length > MaxScheduleLength)
        {
            Log.Warning($"Energy: the stored schedule is {json.Length} characters long; starting a fresh one");
            return null;
        }

        DailRewardData? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize(json, CareJsonContext.Default.DailRewardData);
        }
        catch (JsonException ex)
        {
            Log.Warning($"Energy: the stored schedule is not readable JSON ({ex.Message}); starting a fresh one");
            return null;
        }

        if (parsed is null || !BinaryDate.TryParse(parsed.DateTime, TimeSpan.Zero, out _))
        {
            Log.Warning("Energy: the stored schedule holds no usable refill moment; starting a fresh one");
            return null;
        }

        return parsed;
    }

    private void LoadEnergy()
    {
        if (!PlayerPrefs.HasKey(CurrentEnergyKey))
        {
            currentEnergy = maxEnergy;
            StoreEnergy();
            return;
        }

        var stored = PlayerPrefs.GetFloat(CurrentEnergyKey, float.NaN);
        if (!float.IsFinite(stored))
        {
            // Unreadable is treated like never written: a full bar.
            Log.Warning($"Energy: the stored energy is not a number; starting with a full bar of {maxEnergy}");
            currentEnergy = maxEnergy;
            StoreEnergy();
            return;
        }

        currentEnergy = Clamp(stored);
        if (currentEnergy != stored)
        {
            Log.Warning($"Energy: the stored energy {stored.ToString(CultureInfo.InvariantCulture)} is outside 0 to {maxEnergy}; using {currentEnergy.ToString(CultureInfo.InvariantCulture)}");
            StoreEnergy();
        }
    }

    private bool TryReadMoment(out DateTime moment)
    {
        var clock = Engine.Clock;
        var offset = TimeSpan.FromMinutes(Math.Round((clock.Now - clock.UtcNow).TotalMinutes));
        if (BinaryDate.TryParse(data?.DateTime, offset, out moment))
        {
            return true;
        }

        Log.Warning("Energy: the refill moment cannot be read; the schedule starts again one day from now");
        return false;
    }

    // At most one day lies ahead unless the device clock went back; say so once, not every second.
    private void ReportClockBehind(TimeSpan remaining)
    {
        var behind = remaining > threshold;
        if (behind && !_clockBehindReported)
        {
            Log.Warning($"Energy: the next refill is {remaining.TotalHours.ToString("0.#", CultureInfo.InvariantCulture)} hours away; the device clock seems to have been set back");
        }

        _clockBehindReported = behind;
    }

    private void WriteCountdown(long hours, long minutes, long seconds)
    {
        var value = (hours, minutes, seconds);
        if (value != _countdown)
        {
            _countdown = value;
            _countdownText = null;
        }

        ShowCountdown();
    }

    // Only a label that can be seen gets the new text, so a hidden screen costs nothing each second; Update
    // catches the frame a screen opens.
    private void ShowCountdown()
    {
        var ui = Live(UIManager.instance);
        ShowCountdownOn(ui?.outofEnergyScript?.remaningTime);
        ShowCountdownOn(ui?.addEnergyScript?.remaningTime);
    }

    private void ShowCountdownOn(Text? label)
    {
        if (_countdown.Hours < 0 || label is not { IsDestroyed: false } || !label.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _countdownText ??= string.Format(CultureInfo.InvariantCulture, Countdown, _countdown.Hours, _countdown.Minutes, _countdown.Seconds);
        label.text = _countdownText;
    }

    private void ShowIndicator(string text)
    {
        var indicator = Live(Live(UIManager.instance)?.EnergyText);
        if (indicator is null)
        {
            return;
        }

        SetText(indicator.text, text);
        indicator.SceneObject.SetActive(true);
    }

    private void PushBars()
    {
        fillAmount = currentEnergy / maxEnergy;
        Fillers(fillAmount);
    }

    private void TweenBar(int slot, Image? bar, float amount)
    {
        var previous = _barTweens[slot];
        _barTweens[slot] = null;
        if (previous is { IsActive: true } && ReferenceEquals(previous.Target, bar))
        {
            previous.Kill();
        }

        if (bar is null || bar.IsDestroyed)
        {
            return;
        }

        _barTweens[slot] = bar.TweenFill(amount, FillSeconds);
    }

    private void StoreEnergy()
    {
        PlayerPrefs.SetFloat(CurrentEnergyKey, currentEnergy);
        PlayerPrefs.Save();
    }

    private float Clamp(float value) => Math.Clamp(value, 0f, maxEnergy);

    private T? Live<T>(T? component)
        where T : Component => Singletons.IsVacant(component, Engine) ? null : component;

    private static void SetText(Text? label, string value)
    {
        if (label is { IsDestroyed: false })
        {
            label.text = value;
        }
    }

    private static void Raise(Action? notification, string name)
    {
        if (notification is null)
        {
            return;
        }

        foreach (var listener in notification.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // One screen's fault must not stop the others hearing the news, nor undo the change behind it.
                Log.Error($"Energy: a listener of {name} failed: {ex}");
            }
        }
    }
}
