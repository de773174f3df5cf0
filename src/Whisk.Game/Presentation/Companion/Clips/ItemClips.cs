using System.Numerics;
using static Whisk.Game.Presentation.Companion.Clips.ClipMath;

namespace Whisk.Game.Presentation.Companion.Clips;

/// <summary>The one-shots with a prop in her paws: eating, the four gifts and the phone.</summary>
internal static class ItemClips
{
    public static void Register(Dictionary<string, ClipEntry> table)
    {
        table[CompanionTriggers.Eating] = new(Eating);
        table[CompanionTriggers.Flower] = new(Flower, 2.4f, 1.4f);
        table[CompanionTriggers.TeddyBear] = new(TeddyBear);
        table[CompanionTriggers.Doll] = new(Doll);
        table[CompanionTriggers.Pompoms] = new(Pompoms, 1.4f, 1.4f);
        table[CompanionTriggers.Mobile] = new(Mobile);
    }

    /// <summary>A bite a second: the food in her right paw up to her mouth and down, chewing between bites.</summary>
    public static void Eating(in ClipContext c, CompanionPose p)
    {
        var bite = Frac(c.Seconds);
        var toMouth = Bump(bite, 0f, 0.25f, 0.5f);
        Arm(p, CompanionJoint.ArmRight, Lerp(-20f, -34f, toMouth), Lerp(75f, 122f, toMouth));
        Arm(p, CompanionJoint.ArmLeft, -30f, 45f);
        Head(p, 6f - (4f * toMouth), 0f, 5f * Wave(c.Seconds, 2f));
        Ears(p, 5f, 0f, 0f);
        Tail(p, 15f * Wave(c.Seconds, 1f), 15f);
        p.Eyes = toMouth > 0.3f ? EyeShape.Closed : EyeShape.Happy;
        p.Mouth = MouthShape.Chew;
        p.MouthOpen = toMouth > 0.2f ? 0.8f * toMouth : 0.5f + (0.5f * MathF.Sin(c.Seconds * MathF.Tau * 3.5f));
        p.Blush = 0.6f;
    }

    /// <summary>The flower held to her nose: a long sniff with eyes shut, then happy eyes.</summary>
    public static void Flower(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var lift = Ramp(n, 0f, 0.25f);
        Arm(p, CompanionJoint.ArmRight, Lerp(0f, -32f, lift), Lerp(10f, 112f, lift));
        Arm(p, CompanionJoint.ArmLeft, -15f, 30f);
        Head(p, 8f * lift, 0f, 10f * Wave(c.Seconds, 1.4f));
        Body(p, 0f, 0f, 5f * Wave(c.Seconds, 1.4f));
        Ears(p, 0f, 10f, 10f);
        Tail(p, 20f * Wave(c.Seconds, 0.7f), 25f);
        p.Eyes = n > 0.25f && n < 0.65f ? EyeShape.Closed : EyeShape.Happy;
        p.Mouth = MouthShape.Smile;
        p.Blush = 0.95f;
    }

    /// <summary>The teddy bear hugged to her chest, rocking side to side.</summary>
    public static void TeddyBear(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var hug = Ramp(n, 0f, 0.2f);
        var rock = Wave(c.Seconds, 0.9f);
        Arms(p, Lerp(0f, -48f, hug), Lerp(10f, 72f, hug));
        Body(p, 4f * hug, 0f, 8f * rock * hug);
        Head(p, 10f * hug, 0f, (14f * hug) + (4f * rock));
        p.RootScale = new Vector3(1f - (0.03f * hug), 1f, 1f);
        Ears(p, 12f * hug, 0f, 0f);
        Tail(p, 25f * rock, 20f);
        p.Eyes = EyeShape.Happy;
        p.Mouth = MouthShape.Smile;
        p.Blush = 1f;
    }

    /// <summary>The doll held up at face height in both paws, looked at and swung gently.</summary>
    public static void Doll(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var lift = Ramp(n, 0f, 0.25f);
        var swing = Wave(c.Seconds, 0.7f) * lift;
        Arm(p, CompanionJoint.ArmLeft, Lerp(0f, -24f, lift) + (8f * swing), Lerp(10f, 100f, lift));
        Arm(p, CompanionJoint.ArmRight, Lerp(0f, -24f, lift) - (8f * swing), Lerp(10f, 100f, lift));
        Head(p, -6f * lift, 6f * swing, 12f * lift);
        Ears(p, 0f, 12f, 12f);
        Tail(p, 20f * swing, 20f);
        p.Gaze = new Vector2(0f, 0.3f * lift);
        p.Eyes = EyeShape.Round;
        p.Mouth = MouthShape.Grin;
        p.MouthOpen = 0.35f;
        p.Blush = 0.8f;
    }

    /// <summary>Cheering with a pom-pom in each paw: arms pumping up in turn, jumping.</summary>
    public static void Pompoms(in ClipContext c, CompanionPose p)
    {
        var beat = c.Seconds / 0.3f;
        var pump = MathF.Sin(beat * MathF.PI);
        var jump = MathF.Abs(MathF.Sin(beat * MathF.PI / 2f));
        Arm(p, CompanionJoint.ArmLeft, 150f + (25f * pump), 15f);
        Arm(p, CompanionJoint.ArmRight, 150f - (25f * pump), 15f);
        p.RootOffset = new Vector3(0f, 0.06f * jump, 0f);
        p.RootScale = new Vector3(1f, 1f + (0.04f * jump), 1f);
        Head(p, -8f, 0f, 8f * pump);
        Leg(p, CompanionJoint.LegLeft, 0f, 15f * jump);
        Leg(p, CompanionJoint.LegRight, 0f, 15f * jump);
        Ears(p, 0f, 10f, 10f);
        Tail(p, 30f * pump, 30f);
        p.Eyes = EyeShape.Happy;
        p.Mouth = MouthShape.Grin;
        p.MouthOpen = 0.6f;
        p.Blush = 0.7f;
    }

    /// <summary>The phone held in front in her right paw, looking down at it, the left paw tapping.</summary>
    public static void Mobile(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var lift = Ramp(n, 0f, 0.2f);
        var tap = MathF.Abs(MathF.Sin(c.Seconds * MathF.Tau * 2.5f)) * Ramp(n, 0.25f, 0.35f);
        Arm(p, CompanionJoint.ArmRight, Lerp(0f, -22f, lift), Lerp(10f, 62f, lift));
        Arm(p, CompanionJoint.ArmLeft, Lerp(0f, -30f, lift), Lerp(10f, 58f, lift) + (10f * tap));
        Head(p, 24f * lift, 0f, 6f);
        Body(p, 5f * lift);
        Ears(p, 6f, 6f, 6f);
        Tail(p, 10f * Wave(c.Seconds, 1f), 5f);
        p.Gaze = new Vector2(-0.1f, -0.8f * lift);
        p.Eyes = EyeShape.Round;
        p.Mouth = MouthShape.Smile;
        p.Brows = 0.1f;
    }
}
