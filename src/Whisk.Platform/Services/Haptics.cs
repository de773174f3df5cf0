using Whisk.Platform.Engine;

namespace Whisk.Platform.Services;

/// <summary>
/// Haptic feedback with one switch for the whole game. The desktop has no motor, so a pulse is an event the
/// renderer answers with a short shake of the frame; pulses are also kept (the latest <see cref="MaxRecords"/>)
/// for tests and the automation dump. While switched off, nothing is pulsed or recorded.
/// </summary>
public sealed class Haptics
{
    public const int MaxRecords = 256;

    private readonly GameTime _time;
    private readonly Queue<HapticPulse> _pulses = new();

    public Haptics(GameTime time, bool enabled = true)
    {
        _time = time ?? throw new ArgumentNullException(nameof(time));
        HapticsEnabled = enabled;
    }

    public bool HapticsEnabled { get; set; }

    /// <summary>Pulses given, oldest first.</summary>
    public IReadOnlyCollection<HapticPulse> Pulses => _pulses;

    public event Action<HapticPulse>? Pulsed;

    /// <summary>The engine's haptics service, created (switched on) and set on the engine on first use.</summary>
    public static Haptics For(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var haptics = engine.Services.Find<Haptics>();
        if (haptics is null)
        {
            haptics = new Haptics(engine.Time);
            engine.Services.Set(haptics);
        }

        return haptics;
    }

    /// <summary>Gives a pulse of <paramref name="kind"/> when haptics are on; returns whether it did.</summary>
    public bool Pulse(HapticKind kind = HapticKind.Light)
    {
        if (!HapticsEnabled)
        {
            return false;
        }

        var pulse = new HapticPulse(_time.UnscaledTime, kind);
        if (_pulses.Count >= MaxRecords)
        {
            _pulses.Dequeue();
        }

        _pulses.Enqueue(pulse);
        Pulsed?.Invoke(pulse);
        return true;
    }

    /// <summary>A full vibration rather than a tap.</summary>
    public bool Vibrate() => Pulse(HapticKind.Vibrate);

    public void ClearRecords() => _pulses.Clear();
}
