namespace Whisk.Platform.Audio;

/// <summary>
/// One playing instance of a clip inside a backend: what an <see cref="AudioSource"/> drives. A raylib voice can
/// be an AudioStream fed from the clip's samples (the backend keeps the read cursor, which gives the position and
/// seeking) or a Sound for fire-and-forget effects. All calls come from the main thread.
/// </summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping), <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Playback position in seconds within the clip; 0 once stopped or finished.</summary>
    double Position { get; set; }

    bool Loop { get; set; }

    /// <summary>Linear gain 0..1, already including the source's mute.</summary>
    float Volume { get; set; }

    /// <summary>Playback speed factor; 1 is the clip's own rate.</summary>
    float Pitch { get; set; }

    /// <summary>Starts from the current position (the start, after a stop or the end).</summary>
    void Play();

    /// <summary>Ends playback and rewinds.</summary>
    void Stop();

    /// <summary>Holds the position; <see cref="Resume"/> carries on from it.</summary>
    void Pause();

    void Resume();
}
