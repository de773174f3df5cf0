using Whisk.Platform.Audio;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Speech;

/// <summary>
/// Moves the mouth with the voice: follows <see cref="Source"/> and turns the loudness of the clip it plays, read
/// at the playback position, into <see cref="MouthOpen"/>. The loudness envelope is worked out once per clip.
/// </summary>
public sealed class LipSync : Component
{
    /// <summary>The audio output to follow.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>How far the mouth is open, 0 (closed, and whenever nothing plays) to 1.</summary>
    public float MouthOpen { get; private set; }
}
