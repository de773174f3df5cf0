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
/// A streamed clip (speech still being synthesised) is fed a whole sub-buffer at a time as its samples come; when
/// it starts before a sub-buffer's worth is there, the stream and the clock wait for it, a frame or so.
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

    private sealed class RaylibVoice : AnchoredVoice
    {
        private readonly RaylibAudioBackend _backend;
        private readonly float[] _chunk;
        private AudioStream _stream;
        private long _cursor;
        private float _volume = 1f;
        private bool _waiting;

        public RaylibVoice(RaylibAudioBackend backend, AudioClip clip)
            : base(clip)
        {
            _backend = backend;
            _chunk = new float[SubBufferFrames * clip.Channels];
            _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        }

        public override float Volume
        {
            get => _volume;
            set
            {
                _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
                if (!IsDisposed)
                {
                    Raylib.SetAudioStreamVolume(_stream, _volume);
                }
            }
        }

        protected override double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

        /// <summary>Tops up whichever sub-buffers the device has finished with.</summary>
        public void Pump()
        {
            if (!IsPlaying || IsDisposed)
            {
                return;
            }

            if (_waiting)
            {
                if (!Ready())
                {
                    return;
                }

                _waiting = false;
                Feed();
                Raylib.PlayAudioStream(_stream);
                RestartClockAtAnchor();
            }

            // Two sub-buffers at most can be free at once; the guard keeps a confused device from spinning us.
            for (var i = 0; i < 2 && Ready() && Raylib.IsAudioStreamProcessed(_stream); i++)
            {
                Feed();
            }
        }

        protected override void OnStarted(bool fromPause)
        {
            if (fromPause)
            {
                Raylib.ResumeAudioStream(_stream);
            }
            else
            {
                Restart(keepPaused: false);
            }
        }

        protected override void OnResumed() => Raylib.ResumeAudioStream(_stream);

        protected override void OnPaused() => Raylib.PauseAudioStream(_stream);

        protected override void OnStopped()
        {
            _waiting = false;
            if (!IsDisposed)
            {
                Raylib.StopAudioStream(_stream);
            }
        }

        protected override void OnSeeked() => Restart(keepPaused: IsPaused);

        protected override void OnPitchChanged()
        {
            if (!IsDisposed)
            {
                Raylib.SetAudioStreamPitch(_stream, Pitch);
            }
        }

        protected override void OnDisposed()
        {
            Raylib.UnloadAudioStream(_stream);
            _stream = default;
            _backend.Forget(this);
        }

        private void Restart(bool keepPaused)
        {
            Raylib.StopAudioStream(_stream);
            _cursor = (long)Math.Round(AnchorPosition * Clip.SampleRate);
            Raylib.SetAudioStreamVolume(_stream, _volume);
            Raylib.SetAudioStreamPitch(_stream, Pitch);

            // A sub-buffer is played whole: half of one now would be a gap in the voice, so wait for the rest.
            _waiting = !Ready();
            if (_waiting)
            {
                return;
            }

            Feed();
            if (Ready())
            {
                Feed();
            }

            Raylib.PlayAudioStream(_stream);
            if (keepPaused)
            {
                Raylib.PauseAudioStream(_stream);
            }
        }

        // A whole sub-buffer of samples is there to feed, or the clip has all it will ever have.
        private bool Ready() => Clip.IsComplete || Clip.FrameCount - _cursor >= SubBufferFrames;

        /// <summary>Copies the next sub-buffer of samples (wrapping when looping, silence past the end) into the stream.</summary>
        private unsafe void Feed()
        {
            var channels = Clip.Channels;
            var frames = (long)Clip.FrameCount;
            var written = 0;
            while (written < SubBufferFrames)
            {
                if (_cursor >= frames)
                {
                    if (!Loop || frames == 0 || !Clip.IsComplete)
                    {
                        break;
                    }

                    _cursor = 0;
                }

                var take = Clip.CopySamples((int)_cursor, _chunk.AsSpan(written * channels, (SubBufferFrames - written) * channels));
                if (take == 0)
                {
                    break;
                }

                written += take;
                _cursor += take;
            }

            Array.Clear(_chunk, written * channels, (SubBufferFrames - written) * channels);
            fixed (float* data = _chunk)
            {
                Raylib.UpdateAudioStream(_stream, data, SubBufferFrames);
            }
        }
    }
}
