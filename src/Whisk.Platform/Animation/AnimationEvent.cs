namespace Whisk.Platform.Animation;

/// <summary>A named event at a normalised time (0..1) of a state.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Name);
