using Whisk.Game.Presentation.Sound;
using Whisk.Game.Services;
using Whisk.Platform.Audio;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Tests.Presentation.Sound;

/// <summary>The main scene with both sound managers started, a listening audio backend and the analytics front.</summary>
internal sealed class SoundRig : IDisposable
{
    public const string EffectsPath = SoundObjects.SoundsManagerName;
    public const string VoicePath = SoundObjects.SoundManagerName + "/Voice";

    private SoundRig(HeadlessHost host, ListeningBackend backend, SoundsManager effects, SoundManager voice)
    {
        Host = host;
        Backend = backend;
        Effects = effects;
        Voice = voice;
    }

    public HeadlessHost Host { get; }

    public ListeningBackend Backend { get; }

    public SoundsManager Effects { get; }

    public SoundManager Voice { get; }

    public GameSounds Clips => GameSounds.Shared;

    public AnalyticsRing Events => AnalyticsService.For(Host.Engine).Ring;

    public static SoundRig Start()
    {
        var host = GameHost.Start();
        var backend = new ListeningBackend(host.Engine.Time);
        host.Engine.Services.Set<IAudioBackend>(backend);
        var scene = host.Engine.Scenes.ActiveScene!;

        // The main scene may already carry the sound objects; a second set would lose the singleton claims to them.
        var effects = host.Find(SoundObjects.SoundsManagerName)?.GetComponent<SoundsManager>();
        var voice = host.Find(SoundObjects.SoundManagerName)?.GetComponent<SoundManager>();
        if (effects is null || voice is null)
        {
            (effects, voice) = SoundObjects.Build(scene);
        }

        if (host.Find(ServiceObjects.AnalyticsName) is null)
        {
            new SceneObject(ServiceObjects.AnalyticsName, scene).AddComponent<Analytics>();
        }

        // Two frames: every Start runs, then the analytics side's first report comes in.
        host.Step();
        host.Step();
        return new SoundRig(host, backend, effects, voice);
    }

    /// <summary>Route and name of the events <paramref name="action"/> sends, in order.</summary>
    public IReadOnlyList<(AnalyticsRoute Route, string Name)> EventsOf(Action action)
    {
        var before = Events.TotalWritten;
        action();
        var added = (int)(Events.TotalWritten - before);
        return Events.Snapshot().TakeLast(added).Select(r => (r.Route, r.Name)).ToArray();
    }

    public void Dispose() => Host.Dispose();
}
