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

    /// <summary>
    /// Keeps an anchor (position at a moment of the clock) and derives the position from it, rather than counting
    /// frames, so reading the state never depends on who asked first.
    /// </summary>
    private sealed class SilentVoice(SilentAudioBackend backend, AudioClip clip, string sourcePath) : IAudioVoice
    {
        private double _anchorPosition;
        private double _anchorTime;
        private bool _playing;
        private bool _paused;
        private bool _loop;
        private float _pitch = 1f;
        private bool _disposed;

        public AudioClip Clip { get; } = clip;

        public bool IsPlaying
        {
            get
            {
                Settle();
                return _playing && !_paused;
            }
        }

        public bool IsPaused => _paused;

        public double Position
        {
            get
            {
                Settle();
                if (!_playing)
                {
                    return _anchorPosition;
                }

                var raw = RawPosition();
                var length = Clip.LengthSeconds;
                return _loop && length > 0 ? raw % length : Math.Min(raw, length);
            }

            set
            {
                Settle();
                _anchorPosition = double.IsFinite(value) ? Math.Clamp(value, 0, Clip.LengthSeconds) : 0;
                _anchorTime = backend.Now;
            }
        }

        public bool Loop
        {
            get => _loop;
            set
            {
                Rebase();
                _loop = value;
            }
        }

        public float Volume { get; set; } = 1f;

        public float Pitch
        {
            get => _pitch;
            set
            {
                Rebase();
                _pitch = value > 0f && float.IsFinite(value) ? value : 1f;
            }
        }

        public void Play()
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Settle();
            if (_playing && !_paused)
            {
                return;
            }

            _playing = true;
            _paused = false;
            _anchorTime = backend.Now;
            backend.Record(new PlayedSound(Clip.Name, sourcePath, backend.Now, Volume));
        }

        public void Stop()
        {
            _playing = false;
            _paused = false;
            _anchorPosition = 0;
        }

        public void Pause()
        {
            Settle();
            if (!_playing || _paused)
            {
                return;
            }

            _anchorPosition = RawPosition();
            _paused = true;
        }

        public void Resume()
        {
            if (!_paused)
            {
                return;
            }

            _paused = false;
            _anchorTime = backend.Now;
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            Stop();
            _disposed = true;
            backend.LiveVoiceCount--;
        }

        private double RawPosition() => _paused ? _anchorPosition : _anchorPosition + ((backend.Now - _anchorTime) * _pitch);

        // A voice that ran past its end without looping is finished and rewound, as a device voice would be.
        private void Settle()
        {
            if (_playing && !_loop && RawPosition() >= Clip.LengthSeconds - Tolerance)
            {
                Stop();
            }
        }

        private void Rebase()
        {
            Settle();
            if (_playing && !_paused)
            {
                var position = RawPosition();
                var length = Clip.LengthSeconds;
                _anchorPosition = _loop && length > 0 ? position % length : position;
                _anchorTime = backend.Now;
            }
        }
    }
}
