using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Audio;

/// <summary>
/// Plays clips from a scene object through the engine's <see cref="IAudioBackend"/>. <see cref="Clip"/> has one
/// voice that <see cref="Play"/>, <see cref="Time"/> and friends control; <see cref="PlayOneShot"/> layers extra
/// voices on top. Disabling the source or hiding its object stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(IAudioVoice Voice, float Scale)> _oneShots = [];
    private IAudioBackend? _backend;
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    /// <summary>Gain 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
            ApplyVolume();
        }
    }

    /// <summary>Speed factor, kept within 0.1..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 3f) : _pitch;
            if (_voice is not null)
            {
                _voice.Pitch = _pitch;
            }

            foreach (var (v, _) in _oneShots)
            {
                v.Pitch = _pitch;
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
            {
                _voice.Loop = value;
            }
        }
    }

    /// <summary>Silences the source while it keeps playing (and keeps its position).</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip or any one-shot of this source is audible (or would be, if not muted).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice is { IsPlaying: true })
            {
                return true;
            }

            foreach (var (v, _) in _oneShots)
            {
                if (v.IsPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Position of <see cref="Clip"/> in seconds; setting it seeks.</summary>
    public new float Time
    {
        get => (float)(_voice?.Position ?? 0);
        set
        {
            if (EnsureVoice() is { } voice)
            {
                voice.Position = value;
            }
        }
    }

    /// <summary>Position of <see cref="Clip"/> in sample frames.</summary>
    public int TimeSamples
    {
        get => _clip is null || _voice is null ? 0 : (int)Math.Min(_voice.Position * _clip.SampleRate, _clip.FrameCount);
        set
        {
            if (_clip is not null)
            {
                Time = (float)((double)value / _clip.SampleRate);
            }
        }
    }

    private IAudioBackend Backend => _backend ??= AudioBackends.Resolve(Engine);

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it when it is already playing).</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play)))
        {
            return;
        }

        if (EnsureVoice() is not { } voice)
        {
            Log.Warning($"AudioSource on '{SceneObject.Path}' has no clip to play");
            return;
        }

        voice.Stop();
        voice.Loop = _loop;
        voice.Pitch = _pitch;
        voice.Volume = EffectiveVolume;
        voice.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay(nameof(PlayOneShot)))
        {
            return;
        }

        var scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        var voice = Backend.CreateVoice(clip, SceneObject.Path);
        voice.Pitch = _pitch;
        voice.Volume = EffectiveVolume * scale;
        voice.Play();
        _oneShots.Add((voice, scale));
    }

    /// <summary>Stops the clip (rewinding it) and every one-shot.</summary>
    public void Stop()
    {
        _voice?.Stop();
        ReleaseOneShots();
    }

    public void Pause()
    {
        _voice?.Pause();
        foreach (var (v, _) in _oneShots)
        {
            v.Pause();
        }
    }

    public void UnPause()
    {
        _voice?.Resume();
        foreach (var (v, _) in _oneShots)
        {
            v.Resume();
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        // Finished one-shots give their voices back.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i].Voice;
            if (!v.IsPlaying && !v.IsPaused)
            {
                v.Dispose();
                _oneShots.RemoveAt(i);
            }
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        ReleaseOneShots();
        _voice?.Dispose();
        _voice = null;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning($"{what} ignored: the AudioSource on '{SceneObject.Path}' is disabled or its object is hidden");
        return false;
    }

    private IAudioVoice? EnsureVoice()
    {
        if (_voice is null && _clip is not null)
        {
            _voice = Backend.CreateVoice(_clip, SceneObject.Path);
            _voice.Loop = _loop;
            _voice.Pitch = _pitch;
            _voice.Volume = EffectiveVolume;
        }

        return _voice;
    }

    private void ApplyVolume()
    {
        if (_voice is not null)
        {
            _voice.Volume = EffectiveVolume;
        }

        // A mute or fade reaches the one-shots too, each keeping its own scale.
        foreach (var (v, scale) in _oneShots)
        {
            v.Volume = EffectiveVolume * scale;
        }
    }

    private void ReleaseOneShots()
    {
        foreach (var (v, _) in _oneShots)
        {
            v.Dispose();
        }

        _oneShots.Clear();
    }
}
