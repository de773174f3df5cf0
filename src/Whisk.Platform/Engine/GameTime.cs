namespace Whisk.Platform.Engine;

/// <summary>
/// Frame time. The scaled clock (<see cref="DeltaTime"/>, <see cref="Time"/>) stops when
/// <see cref="TimeScale"/> is 0; the unscaled clock always runs and measures time since the process started.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started, at the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the engine started, at the start of this frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds since the process (engine) started; same clock as <see cref="UnscaledTime"/>.</summary>
    public double RealtimeSinceStartup => UnscaledTime;

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or more.");
            }

            _timeScale = value;
        }
    }

    internal void Advance(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta))
        {
            unscaledDelta = 0f;
        }

        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
