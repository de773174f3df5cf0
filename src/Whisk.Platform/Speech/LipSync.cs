using Whisk.Platform.Audio;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Speech;

/// <summary>
/// Moves the mouth with the voice: follows <see cref="Source"/> and reads the loudness envelope of the clip it
/// plays at the playback position into <see cref="MouthOpen"/>. Streamed speech brings its envelope along, built
/// on the synthesiser's thread as the samples come; any other clip has its envelope worked out once, when it
/// starts. Each frame only reads it. When the source stops, the mouth closes over a short release and rests at
/// exactly 0.
/// </summary>
public sealed class LipSync : Component
{
    /// <summary>Time constant of the closing once nothing plays, in seconds.</summary>
    public const float CloseSeconds = 0.06f;

    // Below this the mouth counts as shut, so it settles at 0 rather than creeping towards it.
    private const float RestThreshold = 0.01f;

    private AudioClip? _clip;
    private LipSyncEnvelope? _envelope;

    /// <summary>The audio output to follow.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>How far the mouth is open, 0 (closed, and whenever nothing plays) to 1.</summary>
    public float MouthOpen { get; private set; }

    protected internal override void LateUpdate()
    {
        if (Source is { IsDestroyed: false, IsPlaying: true, Clip: { } clip })
        {
            if (!ReferenceEquals(clip, _clip))
            {
                _clip = clip;
                _envelope = LipSyncEnvelope.Of(clip);
            }

            MouthOpen = _envelope!.At(Source.Time);
            return;
        }

        if (MouthOpen > 0f)
        {
            var dt = Time.UnscaledDeltaTime;
            MouthOpen *= MathF.Exp(-dt / CloseSeconds);
            if (MouthOpen < RestThreshold)
            {
                MouthOpen = 0f;
            }
        }
    }

    protected internal override void OnDisable() => MouthOpen = 0f;
}
