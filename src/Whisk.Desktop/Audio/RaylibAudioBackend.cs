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

    private sealed class RaylibVoice : AnchoredVoice
    {
        private readonly RaylibAudioBackend _backend;
        private readonly float[] _chunk;
        private AudioStream _stream;
        private long _cursor;
        private float _volume = 1f;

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

            // Two sub-buffers at most can be free at once; the guard keeps a confused device from spinning us.
            for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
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
                    if (!Loop || frames == 0)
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
    }
}
