namespace Whisk.Platform.Tweening;

/// <summary>How a looping tween plays its next leg.</summary>
public enum LoopType
{
    /// <summary>Every leg runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Legs alternate: start to end, then back to start, and so on.</summary>
    Yoyo,
}
