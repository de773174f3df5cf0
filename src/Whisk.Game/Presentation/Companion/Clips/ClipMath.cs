using System.Numerics;

namespace Whisk.Game.Presentation.Companion.Clips;

/// <summary>Small pieces the clips are written with: angles in degrees, eases, waves and the limbs' turns.</summary>
internal static class ClipMath
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>A turn of x (nod forwards / arm backwards), then y (turn to her left), then z (tilt to her right), in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z) => Quaternion.CreateFromYawPitchRoll(y * Deg, x * Deg, z * Deg);

    public static float Wave(float seconds, float period, float phase = 0f) => MathF.Sin(((seconds / period) + phase) * MathF.Tau);

    public static float Frac(float x) => x - MathF.Floor(x);

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>0 before <paramref name="start"/>, easing to 1 at <paramref name="end"/>.</summary>
    public static float Ramp(float t, float start, float end) => Smooth((t - start) / (end - start));

    /// <summary>0 outside [start, end], 1 at <paramref name="peak"/>, eased both ways.</summary>
    public static float Bump(float t, float start, float peak, float end) =>
        t < peak ? Ramp(t, start, peak) : 1f - Ramp(t, peak, end);

    public static float EaseIn(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t;
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// An arm: <paramref name="raise"/> degrees out to her side (180 straight up), then <paramref name="forward"/>
    /// degrees towards the camera (90 pointing at it). A negative raise brings the paw in across the body.
    /// </summary>
    public static void Arm(CompanionPose pose, CompanionJoint arm, float raise, float forward, float twist = 0f)
    {
        var side = arm == CompanionJoint.ArmLeft ? 1f : -1f;

        // The forward swing turns about the shoulders' axis after the raise; past the horizontal that axis sees
        // the arm from the other side, so the swing flips to keep bringing the paw towards the camera.
        var swing = raise > 90f ? forward : -forward;
        pose[arm] = Euler(swing, twist * side, raise * side);
    }

    public static void Arms(CompanionPose pose, float raise, float forward)
    {
        Arm(pose, CompanionJoint.ArmLeft, raise, forward);
        Arm(pose, CompanionJoint.ArmRight, raise, forward);
    }

    /// <summary>Ears: <paramref name="droop"/> degrees out and down; turns (degrees) swing the openings outwards.</summary>
    public static void Ears(CompanionPose pose, float droop, float turnLeft = 0f, float turnRight = 0f, float back = 0f)
    {
        pose[CompanionJoint.EarLeft] = Euler(-back, turnLeft, -droop);
        pose[CompanionJoint.EarRight] = Euler(-back, -turnRight, droop);
    }

    /// <summary>The head: nod forwards (down), turn to her left, tilt to her right, in degrees.</summary>
    public static void Head(CompanionPose pose, float nod, float turn = 0f, float tilt = 0f) =>
        pose[CompanionJoint.Head] = Euler(nod, turn, tilt);

    public static void Body(CompanionPose pose, float lean, float turn = 0f, float tilt = 0f) =>
        pose[CompanionJoint.Body] = Euler(lean, turn, tilt);

    /// <summary>A leg swung forwards (degrees) and out to her side.</summary>
    public static void Leg(CompanionPose pose, CompanionJoint leg, float forward, float outwards = 0f)
    {
        var side = leg == CompanionJoint.LegLeft ? 1f : -1f;
        pose[leg] = Euler(-forward, 0f, outwards * side);
    }

    /// <summary>The tail swung sideways (degrees, to her left) and lifted.</summary>
    public static void Tail(CompanionPose pose, float sway, float lift = 0f) =>
        pose[CompanionJoint.Tail] = Euler(-lift, sway, 0f);

    /// <summary>Curled up in a ball on the floor, by <paramref name="w"/> (0 standing, 1 curled); squashed about her feet, so she stays on the floor.</summary>
    public static void Curl(CompanionPose pose, float w)
    {
        pose.RootScale = new Vector3(1f + (0.06f * w), 1f - (0.16f * w), 1f + (0.06f * w));
        Body(pose, 18f * w);
        Head(pose, 28f * w, 0f, 18f * w);
        Arms(pose, -30f * w, 35f * w);
        Leg(pose, CompanionJoint.LegLeft, 70f * w, 10f * w);
        Leg(pose, CompanionJoint.LegRight, 70f * w, 10f * w);
        Ears(pose, 35f * w);
        Tail(pose, 70f * w, 10f * w);
        pose.TailCurl = 0.5f + (0.5f * w);
    }

    /// <summary>Lying on her side on the floor, by <paramref name="w"/> (0 standing, 1 flat out).</summary>
    public static void Lie(CompanionPose pose, float w)
    {
        pose[CompanionJoint.Root] = Euler(0f, 0f, 90f * w);

        // Lifted while she tips so the round body rests on the floor instead of sinking into it.
        pose.RootOffset += new Vector3(0.45f * w, 0.34f * MathF.Sin(w * MathF.PI / 2f), 0f);
        Arms(pose, 70f * w, 15f * w);
        Leg(pose, CompanionJoint.LegLeft, 25f * w, 15f * w);
        Leg(pose, CompanionJoint.LegRight, -15f * w, 10f * w);
        Ears(pose, 40f * w);
        Head(pose, 0f, 0f, -12f * w);
        pose.TailCurl = Lerp(0.5f, 0.15f, w);
    }
}
