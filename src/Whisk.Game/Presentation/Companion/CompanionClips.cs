using System.Numerics;

namespace Whisk.Game.Presentation.Companion;

/// <summary>The procedural clips: one pose function per animator state, with breathing, blinking and the voice on top.</summary>
public static class CompanionClips
{
    /// <summary>Writes the pose for <paramref name="context"/> into <paramref name="pose"/>.</summary>
    public static void Evaluate(in ClipContext context, CompanionPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.Reset();
        var t = (float)(context.Clock % 3600.0);
        var breath = MathF.Sin(t * MathF.Tau / 3.2f);
        pose.RootScale = new Vector3(1f + (0.015f * breath), 1f - (0.01f * breath), 1f + (0.015f * breath));
        if (context.Voice > 0f)
        {
            pose.MouthOpen = Math.Clamp(context.Voice, 0f, 1f);
        }
    }
}
