using System.Numerics;
using static Whisk.Game.Presentation.Companion.Clips.ClipMath;

namespace Whisk.Game.Presentation.Companion.Clips;

/// <summary>The looping states the conversation picks: idle, talking, thinking, listening, the four shows, laughing, tired.</summary>
internal static class BaseClips
{
    public static void Register(Dictionary<string, ClipEntry> table)
    {
        table["Idle"] = new(Idle);
        table["isTalking"] = new(Talking);
        table["Thinking"] = new(Thinking);
        table["Listen"] = new(Listen);
        table["Dancing"] = new(Dancing, 1.6f, 1.4f);
        table["Juggling"] = new(Juggling, 2.2f);
        table["Laughing"] = new(Laughing, 1.2f, 1.5f);
        table["Selfie"] = new(Selfie);
        table["Skitting"] = new(Reading, 3.8f);
        table["lowenergy"] = new(LowEnergy, 5.5f, 2f);
    }

    /// <summary>Standing easy: weight shifting from foot to foot, the tail swaying, now and then an ear twitch.</summary>
    public static void Idle(in ClipContext c, CompanionPose p)
    {
        var s = c.Seconds;
        var shift = Wave(s, 4f);
        p[CompanionJoint.Root] = Euler(0f, 0f, 2f * shift);
        Body(p, 0f, 3f * Wave(s, 8f), -1.5f * shift);
        Head(p, 2f * Wave(s, 4f, 0.25f), 5f * Wave(s, 8f, 0.1f), 3f * shift);
        Arm(p, CompanionJoint.ArmLeft, 6f + (2f * shift), 4f);
        Arm(p, CompanionJoint.ArmRight, 6f - (2f * shift), 4f);
        var twitch = Bump(Frac(s / 4f), 0.3f, 0.33f, 0.38f);
        Ears(p, 0f, 25f * twitch);
        Tail(p, 18f * Wave(s, 2f), 5f);
        p.Gaze = new Vector2(0.15f * Wave(s, 8f, 0.3f), 0.05f * Wave(s, 4f));
    }

    /// <summary>Talking with her paws: head bobbing on the words, one paw and then the other opening out.</summary>
    public static void Talking(in ClipContext c, CompanionPose p)
    {
        var s = c.Seconds;
        Head(p, 5f * Wave(s, 0.5f), 7f * Wave(s, 2f), 4f * Wave(s, 1f, 0.2f));
        p.HeadOffset = new Vector3(0f, 0.012f * MathF.Abs(Wave(s, 1f)), 0f);
        Body(p, 3f, 4f * Wave(s, 2f), 0f);
        Arm(p, CompanionJoint.ArmRight, 35f + (15f * Wave(s, 1f)), 55f + (20f * Wave(s, 2f)));
        Arm(p, CompanionJoint.ArmLeft, 20f + (10f * Wave(s, 1f, 0.5f)), 35f + (20f * Wave(s, 2f, 0.5f)));
        Ears(p, 0f, 8f * Wave(s, 1f), 8f * Wave(s, 1f, 0.5f));
        Tail(p, 12f * Wave(s, 1f), 8f);
        p.Mouth = MouthShape.Smile;

        // Without a voice yet (a line about to start) she still moves her mouth a little; a voice takes over.
        p.MouthOpen = 0.3f * MathF.Abs(Wave(s, 0.6f));
        p.Brows = 0.2f;
        p.Blush = 0.45f;
    }

    /// <summary>A paw on her chin, head tilted, eyes up: pondering.</summary>
    public static void Thinking(in ClipContext c, CompanionPose p)
    {
        var s = c.Seconds;
        Head(p, -10f, 8f * Wave(s, 6f), 14f + (3f * Wave(s, 3f)));
        Body(p, -3f, 0f, 3f);
        Arm(p, CompanionJoint.ArmRight, -35f, 128f);
        Arm(p, CompanionJoint.ArmLeft, -30f, 45f);
        Ears(p, 8f, 10f, -5f);
        Tail(p, 10f * Wave(s, 3f), 0f);
        p.TailCurl = 0.65f;
        p.Gaze = new Vector2(0.4f + (0.15f * Wave(s, 3f)), 0.75f);
        p.Mouth = MouthShape.Round;
        p.MouthOpen = 0.12f;
        p.Brows = 0.45f;
    }

    /// <summary>Leaning in to listen: an ear perked and turned, head tilted, nodding now and then.</summary>
    public static void Listen(in ClipContext c, CompanionPose p)
    {
        var s = c.Seconds;
        var nod = Bump(Frac(s / 3f), 0.55f, 0.65f, 0.8f);
        Head(p, 6f + (8f * nod), -6f, -16f);
        p.HeadOffset = new Vector3(0.03f, 0f, 0.03f);
        Body(p, 6f, 0f, -5f);
        Ears(p, 0f, 40f, -10f, back: -12f);
        Arm(p, CompanionJoint.ArmLeft, 10f, 20f);
        Arm(p, CompanionJoint.ArmRight, 5f, 30f);
        Tail(p, 6f * Wave(s, 3f), 15f);
        p.Gaze = new Vector2(0.3f, 0.1f);
        p.Brows = 0.25f;
    }

    /// <summary>3.7 s of dance, eight beats: bouncing, hips swaying, arms up in turn, and a spin at the end.</summary>
    public static void Dancing(in ClipContext c, CompanionPose p)
    {
        var n = Frac(c.Normalized);
        var beat = n * 8f;
        var bounce = MathF.Abs(MathF.Sin(beat * MathF.PI));
        var spin = Ramp(n, 0.75f, 0.95f) * 360f;
        p[CompanionJoint.Root] = Euler(0f, spin, 0f);
        p.RootOffset = new Vector3(0.04f * MathF.Sin(beat * MathF.PI / 2f), 0.06f * bounce, 0f);
        p.RootScale = new Vector3(1f + (0.05f * (1f - bounce)), 1f - (0.07f * (1f - bounce)), 1f + (0.05f * (1f - bounce)));
        Body(p, 0f, 0f, 12f * MathF.Sin(beat * MathF.PI / 2f));
        Head(p, -4f, 0f, -10f * MathF.Sin(beat * MathF.PI / 2f));
        var leftUp = (int)(beat / 2f) % 2 == 0;
        Arm(p, CompanionJoint.ArmLeft, leftUp ? 155f : 40f, leftUp ? 10f : 30f);
        Arm(p, CompanionJoint.ArmRight, leftUp ? 40f : 155f, leftUp ? 30f : 10f);
        Leg(p, CompanionJoint.LegLeft, 20f * MathF.Max(0f, MathF.Sin(beat * MathF.PI)), 8f);
        Leg(p, CompanionJoint.LegRight, 20f * MathF.Max(0f, -MathF.Sin(beat * MathF.PI)), 8f);
        Ears(p, 0f, 15f * bounce, 15f * bounce);
        Tail(p, 30f * MathF.Sin(beat * MathF.PI), 20f);
        p.Eyes = EyeShape.Happy;
        p.Mouth = MouthShape.Grin;
        p.MouthOpen = 0.45f + (0.2f * bounce);
        p.Blush = 0.6f;
    }

    /// <summary>2.7 s of juggling: six throws, the paws taking turns, the eyes following the balls.</summary>
    public static void Juggling(in ClipContext c, CompanionPose p)
    {
        var throws = Frac(c.Normalized) * 6f;
        var swing = MathF.Sin(throws * MathF.PI);
        Arm(p, CompanionJoint.ArmLeft, 25f, 65f + (40f * MathF.Max(0f, swing)));
        Arm(p, CompanionJoint.ArmRight, 25f, 65f + (40f * MathF.Max(0f, -swing)));
        // The balls fly across in front of her chest; her eyes and head follow each one over.
        Head(p, 4f, 12f * MathF.Cos(throws * MathF.PI), 0f);
        p.Gaze = new Vector2(0.6f * MathF.Cos(throws * MathF.PI), -0.2f + (0.35f * MathF.Abs(swing)));
        p.RootOffset = new Vector3(0f, 0.015f * MathF.Abs(swing), 0f);
        Body(p, -4f, 0f, 3f * swing);
        Ears(p, 0f, 10f, 10f);
        Tail(p, 15f * swing, 10f);
        p.Mouth = MouthShape.Round;
        p.MouthOpen = 0.2f;
        p.Brows = 0.3f;
    }

    /// <summary>Laughing: shaking all over, leaning back, eyes squeezed happy, a paw on her belly.</summary>
    public static void Laughing(in ClipContext c, CompanionPose p)
    {
        var s = c.Seconds;
        var shake = Wave(s, 0.14f);
        p[CompanionJoint.Root] = Euler(0f, 0f, 3.5f * shake);
        p.RootOffset = new Vector3(0f, 0.015f * MathF.Abs(shake), 0f);
        Body(p, -9f, 0f, 0f);
        Head(p, -12f + (4f * shake), 0f, 6f * Wave(s, 0.8f));
        Arm(p, CompanionJoint.ArmRight, -32f, 45f);
        Arm(p, CompanionJoint.ArmLeft, 40f + (10f * shake), 50f);
        Ears(p, 10f + (8f * shake), 0f, 0f);
        Tail(p, 25f * Wave(s, 0.3f), 20f);
        p.Eyes = EyeShape.Happy;
        p.Mouth = MouthShape.Grin;
        p.MouthOpen = 0.7f + (0.2f * shake);
        p.Blush = 0.8f;
    }

    /// <summary>1.4 s selfie: the stick raised high out to her left, head tilted in, the pose at the snap (about 0.9 s).</summary>
    public static void Selfie(in ClipContext c, CompanionPose p)
    {
        var n = Frac(c.Normalized);
        var raise = Ramp(n, 0f, 0.3f);
        var snap = Bump(n, 0.5f, 0.64f, 0.85f);
        Arm(p, CompanionJoint.ArmLeft, 155f * raise, 20f * raise);
        Arm(p, CompanionJoint.ArmRight, Lerp(10f, 35f, snap), Lerp(20f, 110f, snap));
        Head(p, -8f * raise, 10f * raise, -16f * raise);
        Body(p, 0f, 8f * raise, -5f * raise);
        p.RootOffset = new Vector3(0f, 0.04f * snap, 0f);
        Ears(p, 0f, 10f, 10f);
        Tail(p, 25f * snap, 25f);
        p.Gaze = new Vector2(0.6f * raise, 0.55f * raise);
        p.Eyes = snap > 0.5f ? EyeShape.Happy : EyeShape.Round;
        p.Mouth = MouthShape.Grin;
        p.MouthOpen = 0.25f + (0.3f * snap);
        p.Blush = 0.6f;
    }

    /// <summary>6.3 s with the book: both paws holding it in front, head down reading, a page turned about every 2 s.</summary>
    public static void Reading(in ClipContext c, CompanionPose p)
    {
        var s = Frac(c.Normalized) * 6.3f;
        var turn = Bump(Frac(s / 2.1f), 0.7f, 0.82f, 0.97f);
        Arm(p, CompanionJoint.ArmLeft, -22f, 65f);
        Arm(p, CompanionJoint.ArmRight, Lerp(-22f, 25f, turn), Lerp(65f, 95f, turn), -30f * turn);
        Head(p, 22f - (6f * turn), 6f * Wave(s, 2.1f, 0.25f), 4f);
        Body(p, 6f, 0f, 0f);
        Ears(p, 8f, 5f, 5f);
        Tail(p, 8f * Wave(s, 4f), 0f);
        p.TailCurl = 0.7f;
        p.Gaze = new Vector2(0.3f * Wave(s, 2.1f, 0.25f), -0.7f);
        p.Mouth = MouthShape.Smile;
        p.Brows = 0.15f;
    }

    /// <summary>Out of energy: slumped, ears drooping, eyes half shut, arms dangling.</summary>
    public static void LowEnergy(in ClipContext c, CompanionPose p)
    {
        var s = c.Seconds;
        var sway = Wave(s, 6f);
        p.RootScale = new Vector3(1.04f, 0.93f, 1.04f);
        p[CompanionJoint.Root] = Euler(0f, 0f, 2f * sway);
        Body(p, 14f, 0f, 0f);
        Head(p, 20f, 0f, 6f * sway);
        Arms(p, 2f, 12f + (3f * sway));
        Ears(p, 48f);
        Tail(p, 4f * sway, -10f);
        p.TailCurl = 0.15f;
        p.Eyes = EyeShape.Sleepy;
        p.EyeOpen = 0.6f;
        p.Gaze = new Vector2(0f, -0.4f);
        p.Mouth = MouthShape.Frown;
        p.Brows = 0.6f;
        p.Blush = 0.15f;
    }
}
