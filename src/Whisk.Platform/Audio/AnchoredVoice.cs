namespace Whisk.Platform.Audio;

/// <summary>
/// The playback state every backend's voice shares: playing, paused, looping, pitch, and a position kept as an
/// anchor (position at a moment of <see cref="Now"/>) rather than counted per frame, so reading the state never
/// depends on who asked first. A backend supplies the clock and the volume, and overrides the hooks to make its
/// device follow each change.
/// </summary>
public abstract class AnchoredVoice : IAudioVoice
{
    private readonly double _endSlack;
    private double _anchorPosition;
    private double _anchorTime;
    private bool _playing;
    private bool _paused;
    private bool _loop;
    private float _pitch = 1f;

    /// <param name="clip">What the voice plays.</param>
    /// <param name="endSlack">
    /// How many seconds short of the clip's end already count as finished, for a clock summed from frame times
    /// whose rounding could otherwise keep a clip alive a frame too long.
    /// </param>
    protected AnchoredVoice(AudioClip clip, double endSlack = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Clip = clip;
        _endSlack = endSlack;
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
            _anchorTime = Now;
            if (_playing)
            {
                OnSeeked();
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

    public abstract float Volume { get; set; }

    public float Pitch
    {
        get => _pitch;
        set
        {
            Rebase();
            _pitch = value > 0f && float.IsFinite(value) ? value : 1f;
            OnPitchChanged();
        }
    }

    protected bool IsDisposed { get; private set; }

    /// <summary>Where playback was last anchored: the start position when a play begins, the held one while paused.</summary>
    protected double AnchorPosition => _anchorPosition;

    /// <summary>Seconds on the voice's clock; only differences between readings matter.</summary>
    protected abstract double Now { get; }

    public void Play()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Settle();
        if (_playing && !_paused)
        {
            return;
        }

        var fromPause = _paused;
        _playing = true;
        _paused = false;
        _anchorTime = Now;
        OnStarted(fromPause);
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _anchorPosition = 0;
        OnStopped();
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
        OnPaused();
    }

    public void Resume()
    {
        if (!_paused || IsDisposed)
        {
            return;
        }

        _paused = false;
        _anchorTime = Now;
        OnResumed();
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        Stop();
        IsDisposed = true;
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Holds the clock back to <see cref="AnchorPosition"/> as of now, for a device that only really starts now:
    /// a streamed clip whose first buffer was not yet written when <see cref="Play"/> came.
    /// </summary>
    protected void RestartClockAtAnchor()
    {
        if (_playing && !_paused)
        {
            _anchorTime = Now;
        }
    }

    /// <summary><see cref="Play"/> set the voice going from <see cref="AnchorPosition"/>, or carried on a paused one.</summary>
    protected virtual void OnStarted(bool fromPause)
    {
    }

    /// <summary><see cref="Resume"/> carried on a paused voice.</summary>
    protected virtual void OnResumed()
    {
    }

    protected virtual void OnPaused()
    {
    }

    /// <summary>Playback ended and rewound: by a call, by running out, or on the way to disposal.</summary>
    protected virtual void OnStopped()
    {
    }

    /// <summary>The position moved to <see cref="AnchorPosition"/> while the voice was playing or paused.</summary>
    protected virtual void OnSeeked()
    {
    }

    protected virtual void OnPitchChanged()
    {
    }

    /// <summary>Called once, after the final stop.</summary>
    protected virtual void OnDisposed()
    {
    }

    private double RawPosition() => _paused ? _anchorPosition : _anchorPosition + ((Now - _anchorTime) * _pitch);

    // A voice that ran past its end without looping is finished and rewound, as a device voice would be. A
    // streamed clip still being written has no end yet: its voice plays on until the writer is done.
    private void Settle()
    {
        if (_playing && !_loop && Clip.IsComplete && RawPosition() >= Clip.LengthSeconds - _endSlack)
        {
            Stop();
        }
    }

    // Pitch and loop change how the anchor is read, so the position so far is folded into a fresh anchor first.
    private void Rebase()
    {
        Settle();
        if (_playing && !_paused)
        {
            var position = RawPosition();
            var length = Clip.LengthSeconds;
            _anchorPosition = _loop && length > 0 ? position % length : position;
            _anchorTime = Now;
        }
    }
}
