using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// One effect around the companion (sleep "Z"s, a hit burst, stun stars, dust, the food cloud), drawn by the
/// renderer at its object's place while it plays. A looping effect plays until it is stopped or its object goes;
/// a timed one plays for <see cref="Duration"/> seconds and then, if <see cref="RemoveWhenDone"/>, removes its object.
/// </summary>
public sealed class CompanionEffect : Component
{
    public EffectKind Kind { get; set; }

    /// <summary>Seconds one run lasts; 0 loops until stopped.</summary>
    public float Duration { get; set; }

    public bool RemoveWhenDone { get; set; }

    /// <summary>Starts when its object is shown, unless switched off in the layout (templates).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>When the current run started, on the unscaled clock.</summary>
    public double StartedAt { get; private set; }

    /// <summary>Seconds since the current run started (0 when not playing).</summary>
    public float Age => IsPlaying ? (float)(Time.UnscaledTime - StartedAt) : 0f;

    /// <summary>Starts (or restarts) a run now.</summary>
    public void Play()
    {
        IsPlaying = true;
        StartedAt = Time.UnscaledTime;
    }

    public void Stop() => IsPlaying = false;

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (!IsPlaying || Duration <= 0f || Time.UnscaledTime - StartedAt < Duration)
        {
            return;
        }

        IsPlaying = false;
        if (RemoveWhenDone)
        {
            SceneObject.Destroy();
        }
    }
}
