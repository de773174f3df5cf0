using System.Diagnostics;
using Raylib_cs;
using Whisk.Platform.Audio;
using Whisk.Platform.Diagnostics;

namespace Whisk.Desktop.Audio;

/// <summary>
/// Plays clips through raylib's audio device. Each voice is an AudioStream fed from the clip's float samples a
/// sub-buffer at a time in <see cref="Update"/>, so it can seek, loop and report its position. The position comes
/// from real time since the voice started (times its pitch), which is what lip-sync needs: the device consumes
/// samples at that rate, and the buffer granularity would be far too coarse to read a mouth opening from.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames per stream sub-buffer: about 90 ms at 44.1 kHz, enough to ride out a slow frame.</summary>
    public const int SubBufferFrames = 4096;

    private readonly List<RaylibVoice> _voices = [];
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the default audio device; null (with a log line) when none opens.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; sound is simulated silently");
            return null;
        }

        Log.Info("Audio device opened");
        return new RaylibAudioBackend();
    }

    public IAudioVoice CreateVoice(AudioClip clip, string sourcePath)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new RaylibVoice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            _voices[i].Pump();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            _voices[i].Dispose();
        }

        Raylib.CloseAudioDevice();
    }

    private void Forget(RaylibVoice voice) => _voices.Remove(voice);

    private sealed class RaylibVoice : IAudioVoice
    {
        private readonly RaylibAudioBackend _backend;
        private readonly float[] _chunk;
        private AudioStream _stream;
        private long _cursor;
        private double _anchorPosition;
        private long _anchorTicks;
        private bool _playing;
        private bool _paused;
        private bool _loop;
        private float _volume = 1f;
        private float _pitch = 1f;
        private bool _disposed;

        public RaylibVoice(RaylibAudioBackend backend, AudioClip clip)
        {
            _backend = backend;
            Clip = clip;
            _chunk = new float[SubBufferFrames * clip.Channels];
            _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        }

        public AudioClip Clip { get; }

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
                _anchorTicks = Stopwatch.GetTimestamp();
                if (_playing)
                {
                    Restart(keepPaused: _paused);
                }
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

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
                if (!_disposed)
                {
                    Raylib.SetAudioStreamVolume(_stream, _volume);
                }
            }
        }

        public float Pitch
        {
            get => _pitch;
            set
            {
                Rebase();
                _pitch = value > 0f && float.IsFinite(value) ? value : 1f;
                if (!_disposed)
                {
                    Raylib.SetAudioStreamPitch(_stream, _pitch);
                }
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

            if (_paused)
            {
                Resume();
                return;
            }

            _playing = true;
            _anchorTicks = Stopwatch.GetTimestamp();
            Restart(keepPaused: false);
        }

        public void Stop()
        {
            _playing = false;
            _paused = false;
            _anchorPosition = 0;
            if (!_disposed)
            {
                Raylib.StopAudioStream(_stream);
            }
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
            Raylib.PauseAudioStream(_stream);
        }

        public void Resume()
        {
            if (!_paused || _disposed)
            {
                return;
            }

            _paused = false;
            _anchorTicks = Stopwatch.GetTimestamp();
            Raylib.ResumeAudioStream(_stream);
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            Stop();
            _disposed = true;
            Raylib.UnloadAudioStream(_stream);
            _stream = default;
            _backend.Forget(this);
        }

        /// <summary>Tops up whichever sub-buffers the device has finished with.</summary>
        public void Pump()
        {
            Settle();
            if (!_playing || _paused || _disposed)
            {
                return;
            }

            // Two sub-buffers at most can be free at once; the guard keeps a confused device from spinning us.
            for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
            {
                Feed();
            }
        }

        private void Restart(bool keepPaused)
        {
            Raylib.StopAudioStream(_stream);
            _cursor = (long)Math.Round(_anchorPosition * Clip.SampleRate);
            Raylib.SetAudioStreamVolume(_stream, _volume);
            Raylib.SetAudioStreamPitch(_stream, _pitch);
            Feed();
            Feed();
            Raylib.PlayAudioStream(_stream);
            if (keepPaused)
            {
                Raylib.PauseAudioStream(_stream);
            }
        }

        /// <summary>Copies the next sub-buffer of samples (wrapping when looping, silence past the end) into the stream.</summary>
        private unsafe void Feed()
        {
            var samples = Clip.Samples.Span;
            var channels = Clip.Channels;
            var frames = (long)Clip.FrameCount;
            var written = 0;
            while (written < SubBufferFrames)
            {
                if (_cursor >= frames)
                {
                    if (!_loop || frames == 0)
                    {
                        break;
                    }

                    _cursor = 0;
                }

                var take = (int)Math.Min(SubBufferFrames - written, frames - _cursor);
                samples.Slice((int)(_cursor * channels), take * channels).CopyTo(_chunk.AsSpan(written * channels));
                written += take;
                _cursor += take;
            }

            Array.Clear(_chunk, written * channels, (SubBufferFrames - written) * channels);
            fixed (float* data = _chunk)
            {
                Raylib.UpdateAudioStream(_stream, data, SubBufferFrames);
            }
        }

        private double RawPosition() =>
            _paused ? _anchorPosition : _anchorPosition + (Stopwatch.GetElapsedTime(_anchorTicks).TotalSeconds * _pitch);

        // A voice that ran past its end without looping is finished and rewound, like the silent backend's.
        private void Settle()
        {
            if (_playing && !_loop && RawPosition() >= Clip.LengthSeconds)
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
                _anchorTicks = Stopwatch.GetTimestamp();
            }
        }
    }
}
