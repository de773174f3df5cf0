using System.Numerics;
using Whisk.Game.Presentation.Companion.Clips;

namespace Whisk.Game.Presentation.Companion;

/// <summary>The procedural clips: one pose function per animator state, with breathing, blinking and the voice on top.</summary>
public static class CompanionClips
{
    private const double BlinkPeriod = 3.7;

    // Of the blink period, the eyes are shut for about 0.15 s.
    private const double BlinkShare = 0.04;

    private static readonly Dictionary<string, ClipEntry> Table = BuildTable();

    /// <summary>Every state that has a clip of its own; any other name is posed as idle.</summary>
    public static IReadOnlyCollection<string> States => Table.Keys;

    /// <summary>Writes the pose for <paramref name="context"/> into <paramref name="pose"/>: the state's clip, then <see cref="ApplyAlwaysOn"/>.</summary>
    public static void Evaluate(in ClipContext context, CompanionPose pose)
    {
        EvaluateClip(context, pose);
        ApplyAlwaysOn(context, pose);
    }

    /// <summary>The state's clip alone, from the rest pose: what the rig blends between when the state changes.</summary>
    public static void EvaluateClip(in ClipContext context, CompanionPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.Reset();
        Find(context.State).Clip(context, pose);
    }

    /// <summary>
    /// What runs under every state on the unscaled clock: breathing (slower and deeper where the state says so),
    /// blinking, and the mouth following the voice, which wins over whatever the clip did with it.
    /// </summary>
    public static void ApplyAlwaysOn(in ClipContext context, CompanionPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        var entry = Find(context.State);
        var breathPhase = context.Clock / entry.BreathPeriod % 1.0;
        var breath = MathF.Sin((float)breathPhase * MathF.Tau) * entry.BreathDepth;
        pose.RootScale *= new Vector3(1f + (0.015f * breath), 1f - (0.01f * breath), 1f + (0.015f * breath));
        pose.HeadOffset += new Vector3(0f, 0.004f * breath, 0f);

        var blinkPhase = context.Clock / BlinkPeriod % 1.0;
        if (blinkPhase < BlinkShare)
        {
            var shut = 1f - MathF.Abs((float)((blinkPhase / BlinkShare * 2.0) - 1.0));
            pose.EyeOpen *= 1f - shut;
        }

        if (context.Voice > 0f)
        {
            pose.MouthOpen = Math.Clamp(context.Voice, 0f, 1f);
            if (pose.Mouth is MouthShape.Tongue or MouthShape.Chew)
            {
                pose.Mouth = MouthShape.Smile;
            }
        }
    }

    private static ClipEntry Find(string state) =>
        state is not null && Table.TryGetValue(state, out var entry) ? entry : Table["Idle"];

    private static Dictionary<string, ClipEntry> BuildTable()
    {
        var table = new Dictionary<string, ClipEntry>(StringComparer.Ordinal);
        BaseClips.Register(table);
        ReactionClips.Register(table);
        ItemClips.Register(table);
        return table;
    }
}
