namespace Whisk.Platform.Animation;

/// <summary>
/// A snapshot of an animator's current state. <see cref="NormalizedTime"/> runs 0..1 over one cycle; on a
/// looping state it keeps counting (2.5 is half way through the third cycle), a one-shot stops at 1.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool IsLooping, float Speed)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
