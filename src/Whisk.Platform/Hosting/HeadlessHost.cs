using Whisk.Platform.Engine;

namespace Whisk.Platform.Hosting;

/// <summary>
/// Runs an engine with no window on a virtual clock: tests and the --headless mode build real scenes, step
/// frames, inject input and read state. The calendar clock is a <see cref="ManualClock"/> that moves with the
/// frames, so a day can be crossed by running (or by <see cref="AdvanceClock"/>).
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly List<(object Source, string Stage, Exception Error)> _exceptions = [];

    public HeadlessHost(DateTime? startUtc = null, float frameSeconds = DefaultFrameSeconds)
    {
        if (!(frameSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        }

        Clock = new ManualClock(startUtc ?? new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc));
        Engine = new Engine.Engine(Clock);
        Engine.BindToCurrentThread();
        Engine.ExceptionRaised += (s, stage, ex) => _exceptions.Add((s, stage, ex));
        FrameSeconds = frameSeconds;
    }

    public Engine.Engine Engine { get; }

    public ManualClock Clock { get; }

    /// <summary>Length of one virtual frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>
    /// When set, each frame also waits its length in real time, so work on other threads (a local HTTP
    /// server, a synthesiser) gets the time the virtual clock claims has passed.
    /// </summary>
    public bool PaceRealTime { get; set; }

    /// <summary>Exceptions that component callbacks let out, in order.</summary>
    public IReadOnlyList<(object Source, string Stage, Exception Error)> Exceptions => _exceptions;

    public GameTime Time => Engine.Time;

    /// <summary>Registers and loads a scene built by <paramref name="build"/>.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        if (!Engine.Scenes.IsRegistered(name))
        {
            Engine.Scenes.Register(name, NextFreeIndex(), build);
        }

        return Engine.Scenes.LoadSceneNow(name);
    }

    /// <summary>Runs one frame of <see cref="FrameSeconds"/> (or <paramref name="seconds"/>).</summary>
    public void Step(float? seconds = null)
    {
        var dt = seconds ?? FrameSeconds;
        Clock.Advance(TimeSpan.FromSeconds(dt));
        if (PaceRealTime)
        {
            WaitReal(dt);
        }

        Engine.Frame(dt);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Engine.Time.UnscaledTime + seconds - 1e-9;
        while (Engine.Time.UnscaledTime < end)
        {
            Step();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) or
    /// <paramref name="limitSeconds"/> of unscaled time have passed. Returns whether the condition was met.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double limitSeconds = 30)
    {
        var end = Engine.Time.UnscaledTime + limitSeconds;
        while (true)
        {
            if (condition())
            {
                return true;
            }

            if (Engine.Time.UnscaledTime >= end)
            {
                return false;
            }

            Step();
        }
    }

    /// <summary>Moves the calendar clock without running frames (a device left alone overnight).</summary>
    public void AdvanceClock(TimeSpan by) => Clock.Advance(by);

    /// <summary>Finds an object by path in the active scene or among the persistent ones.</summary>
    public SceneObject? Find(string path) => Engine.Scenes.Find(path);

    public SceneObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    public void Dispose()
    {
        // Nothing native is held; disposing keeps the using pattern of tests tidy.
    }

    private static void WaitReal(float seconds)
    {
        // The host may use real time; this is the one place the headless loop does.
        using var gate = new ManualResetEventSlim();
        gate.Wait(TimeSpan.FromSeconds(seconds));
    }

    private int NextFreeIndex()
    {
        var i = 0;
        while (Engine.Scenes.IsRegistered(i))
        {
            i++;
        }

        return i;
    }
}
