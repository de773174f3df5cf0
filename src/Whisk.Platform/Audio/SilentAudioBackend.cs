using Whisk.Platform.Engine;

namespace Whisk.Platform.Audio;

/// <summary>
/// A backend with no device: voices "play" on the engine's unscaled clock, so a clip stops playing once its
/// length has passed, and every playback start is recorded for tests and the automation dump.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>Oldest records are dropped past this many, so a long headless run stays small.</summary>
    public const int MaxRecords = 1000;

    // Frame times are summed in floating point; without slack a 1 s clip could outlive sixty 1/60 s frames.
    private const double Tolerance = 1e-6;

    private readonly GameTime _time;
    private readonly List<PlayedSound> _played = [];

    public SilentAudioBackend(GameTime time) => _time = time ?? throw new ArgumentNullException(nameof(time));

    /// <summary>Playback starts, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Voices created and not yet disposed.</summary>
    public int LiveVoiceCount { get; private set; }

    private double Now => _time.UnscaledTime;

    public IAudioVoice CreateVoice(AudioClip clip, string sourcePath)
    {
        ArgumentNullException.ThrowIfNull(clip);
        LiveVoiceCount++;
        return new SilentVoice(this, clip, sourcePath ?? string.Empty);
    }

    public void Update()
    {
        // Positions are worked out from the clock when asked, so there is nothing to pump.
    }

    public void ClearRecords() => _played.Clear();

    private void Record(PlayedSound sound)
    {
        if (_played.Count >= MaxRecords)
        {
            _played.RemoveAt(0);
        }

        _played.Add(sound);
    }

    /// <summary>Runs on the engine's unscaled clock and records each start; there is no device to drive.</summary>
    private sealed class SilentVoice(SilentAudioBackend backend, AudioClip clip, string sourcePath)
        : AnchoredVoice(clip, Tolerance)
    {
        public override float Volume { get; set; } = 1f;

        protected override double Now => backend.Now;

        protected override void OnStarted(bool fromPause) =>
            backend.Record(new PlayedSound(Clip.Name, sourcePath, backend.Now, Volume));

        protected override void OnDisposed() => backend.LiveVoiceCount--;
    }
}
