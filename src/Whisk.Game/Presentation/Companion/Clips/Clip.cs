namespace Whisk.Game.Presentation.Companion.Clips;

/// <summary>Writes one state's pose (on top of the rest pose) at <paramref name="context"/>.</summary>
internal delegate void Clip(in ClipContext context, CompanionPose pose);

/// <summary>A state's clip and how she breathes in it: seconds per breath and how deep, 1 being the everyday breath.</summary>
internal readonly record struct ClipEntry(Clip Clip, float BreathPeriod = 3.2f, float BreathDepth = 1f);
