using System.Numerics;
using static Whisk.Game.Presentation.Companion.Clips.ClipMath;

namespace Whisk.Game.Presentation.Companion.Clips;

/// <summary>The reactions to touch and to the light: sleep and the two wake-ups, pain, the balloon bounce, dizzy, the floor, hungry, tease.</summary>
internal static class ReactionClips
{
    public static void Register(Dictionary<string, ClipEntry> table)
    {
        table[CompanionTriggers.Sleep] = new(Sleep, 4f, 1.8f);
        table[CompanionStates.Sleeping] = new(Sleeping, 4.5f, 3f);
        table[CompanionTriggers.AngryMorning] = new(AngryMorning, 1.4f, 1.5f);
        table[CompanionTriggers.HappyMorning] = new(HappyMorning);
        table[CompanionTriggers.Pain] = new(Pain, 1.5f, 1.5f);
        table[CompanionTriggers.BalloonHit] = new(BalloonHit);
        table[CompanionTriggers.Dizzy] = new(Dizzy, 2f);
        table[CompanionTriggers.Fall] = new(Fall, 2f);
        table[CompanionStates.Lying] = new(Lying, 2.5f, 1.5f);
        table[CompanionStates.Standup] = new(Standup);
        table[CompanionTriggers.Hungry] = new(Hungry, 4f);
        table[CompanionTriggers.Tease] = new(Tease);
    }

    /// <summary>A yawn and a little stretch, then down into a ball on the floor; curled up by 0.85.</summary>
    public static void Sleep(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var yawn = Bump(n, 0f, 0.2f, 0.4f);
        var curl = Ramp(n, 0.35f, 0.85f);
        Curl(p, curl);
        Arm(p, CompanionJoint.ArmLeft, Lerp(70f * yawn, -30f, curl), 35f * curl);
        Arm(p, CompanionJoint.ArmRight, Lerp(70f * yawn, -30f, curl), 35f * curl);
        p.RootScale *= new Vector3(1f, 1f + (0.04f * yawn), 1f);
        Head(p, Lerp(-10f * yawn, 28f, curl), 0f, 18f * curl);
        p.Eyes = curl > 0.5f ? EyeShape.Closed : EyeShape.Sleepy;
        p.EyeOpen = Lerp(0.55f, 0.3f, yawn);
        p.Mouth = MouthShape.Round;
        p.MouthOpen = 0.85f * yawn;
        p.Blush = 0.45f;
    }

    /// <summary>Fast asleep in a ball: eyes shut, slow deep breaths, now and then an ear flick.</summary>
    public static void Sleeping(in ClipContext c, CompanionPose p)
    {
        Curl(p, 1f);
        var flick = Bump(Frac(c.Seconds / 8f), 0.6f, 0.62f, 0.66f);
        p[CompanionJoint.EarLeft] = Euler(0f, 20f * flick, -35f);
        Tail(p, 70f + (4f * Wave(c.Seconds, 4.5f)), 10f);
        p.Eyes = EyeShape.Closed;
        p.Mouth = MouthShape.Smile;
        p.Blush = 0.5f;
    }

    /// <summary>Woken by a touch in the dark: a jolt up out of the ball, a glare, two stamps, fists shaking.</summary>
    public static void AngryMorning(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var up = Ramp(n, 0f, 0.15f);
        Curl(p, 1f - up);
        var jolt = Bump(n, 0.05f, 0.15f, 0.3f);
        var stamp = Bump(n, 0.35f, 0.45f, 0.5f) + Bump(n, 0.62f, 0.72f, 0.77f);
        var shake = Wave(c.Seconds, 0.12f);
        p.RootOffset += new Vector3(0f, (0.09f * jolt) + (0.02f * stamp), 0f);
        Leg(p, CompanionJoint.LegRight, 45f * stamp, 5f);
        Body(p, -4f * up, 0f, 4f * stamp);
        Head(p, Lerp(28f, 6f, up), 0f, 4f * shake * up);
        Arm(p, CompanionJoint.ArmLeft, Lerp(-30f, 28f, up), Lerp(35f, 25f + (6f * shake), up));
        Arm(p, CompanionJoint.ArmRight, Lerp(-30f, 28f, up), Lerp(35f, 25f - (6f * shake), up));
        Ears(p, Lerp(35f, 28f, up), 0f, 0f, back: 30f * up);
        Tail(p, 10f * shake, 40f * up);
        p.TailCurl = 0.1f;
        p.Eyes = up > 0.3f ? EyeShape.Angry : EyeShape.Closed;
        p.Brows = -up;
        p.Mouth = MouthShape.Frown;
        p.MouthOpen = 0.25f + (0.15f * MathF.Abs(shake));
        p.Blush = 0.2f;
    }

    /// <summary>The light comes on: up out of the ball into a big stretch with a yawn, then happy eyes and a hop.</summary>
    public static void HappyMorning(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var up = Ramp(n, 0f, 0.2f);
        Curl(p, 1f - up);
        var stretch = Bump(n, 0.12f, 0.3f, 0.5f);
        var hop = Bump(n, 0.62f, 0.72f, 0.82f);
        p.RootScale *= new Vector3(1f - (0.03f * stretch), 1f + (0.07f * stretch), 1f - (0.03f * stretch));
        p.RootOffset += new Vector3(0f, 0.07f * hop, 0f);
        var wave = n > 0.55f ? Wave(c.Seconds, 0.5f) : 0f;
        Arm(p, CompanionJoint.ArmLeft, Lerp(Lerp(-30f, 0f, up), 165f, stretch) + (n > 0.55f ? 60f + (20f * wave) : 0f), 10f);
        Arm(p, CompanionJoint.ArmRight, Lerp(Lerp(-30f, 0f, up), 165f, stretch) + (n > 0.55f ? 60f - (20f * wave) : 0f), 10f);
        Head(p, Lerp(28f, -12f * stretch, up), 0f, 8f * hop);
        Ears(p, Lerp(35f, 0f, up), 15f * hop, 15f * hop);
        Tail(p, 20f * wave, 25f * up);
        p.Eyes = n < 0.5f ? EyeShape.Closed : EyeShape.Happy;
        p.Mouth = n < 0.5f ? MouthShape.Round : MouthShape.Grin;
        p.MouthOpen = n < 0.5f ? 0.9f * stretch : 0.4f;
        p.Blush = 0.6f;
    }

    /// <summary>Hit in the body: a flinch back, then doubled over with both paws on her belly, eyes squeezed.</summary>
    public static void Pain(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var flinch = Bump(n, 0f, 0.08f, 0.2f);
        var hunch = Ramp(n, 0.1f, 0.25f) * (1f - Ramp(n, 0.75f, 1f));
        p.RootOffset = new Vector3(0f, 0f, -0.05f * flinch);
        p.RootScale = new Vector3(1f + (0.04f * hunch), 1f - (0.06f * hunch), 1f);
        Body(p, (-12f * flinch) + (22f * hunch), 0f, 3f * Wave(c.Seconds, 0.2f) * hunch);
        Head(p, (-10f * flinch) + (16f * hunch), 0f, 0f);
        Arms(p, Lerp(30f * flinch, -32f, hunch), Lerp(20f * flinch, 48f, hunch));
        Ears(p, 35f * Math.Max(flinch, hunch), 0f, 0f, back: 15f);
        Tail(p, 0f, -15f * hunch);
        p.TailCurl = 0.9f;
        p.Eyes = EyeShape.Squeezed;
        p.Mouth = MouthShape.Frown;
        p.MouthOpen = 0.35f + (0.2f * flinch);
        p.Brows = 0.9f;
        p.Blush = 0.2f;
    }

    /// <summary>A tap on the face: a springy squash-and-stretch bounce, like a balloon, in 0.8 s.</summary>
    public static void BalloonHit(in ClipContext c, CompanionPose p)
    {
        var t = c.Normalized * 0.8f;
        var spring = MathF.Exp(-4.5f * t) * MathF.Cos(t * 22f);
        p.RootScale = new Vector3(1f + (0.16f * spring), 1f - (0.24f * spring), 1f + (0.16f * spring));
        p.RootOffset = new Vector3(0f, 0.1f * Bump(c.Normalized, 0.15f, 0.4f, 0.7f), 0f);
        Head(p, -8f * spring, 0f, 10f * MathF.Exp(-4f * t) * MathF.Sin(t * 18f));
        Arms(p, 55f * MathF.Max(0f, spring) + 20f, 20f);
        Ears(p, -10f * spring, 0f, 0f);
        Tail(p, 25f * spring, 20f);
        p.Eyes = c.Normalized < 0.3f ? EyeShape.Squeezed : EyeShape.Round;
        p.Mouth = MouthShape.Round;
        p.MouthOpen = 0.5f;
        p.Blush = 0.7f;
    }

    /// <summary>The fourth tap: wobbling round in circles with spiral eyes for 2.4 s, then toppling to the floor by 2.55 s.</summary>
    public static void Dizzy(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var s = c.Seconds;
        var topple = EaseIn((n - 0.92f) / 0.06f);
        var wobble = (1f - topple) * Ramp(n, 0f, 0.15f);
        var a = s * MathF.Tau * 1.2f;
        Lie(p, topple);
        p[CompanionJoint.Root] = Euler(7f * wobble * MathF.Sin(a), 0f, (7f * wobble * MathF.Cos(a)) + (90f * topple));
        p.RootOffset += new Vector3(0.03f * wobble * MathF.Cos(a), 0f, 0.03f * wobble * MathF.Sin(a));
        Head(p, 10f * wobble * MathF.Sin(a + 1f), 0f, (12f * wobble * MathF.Cos(a + 1f)) - (12f * topple));
        if (topple <= 0f)
        {
            Arms(p, 35f + (12f * MathF.Sin(a * 0.5f)), 15f);
            Ears(p, 25f + (10f * MathF.Sin(a)));
            Tail(p, 20f * MathF.Cos(a), 0f);
        }

        p.Eyes = EyeShape.Dizzy;
        p.Mouth = MouthShape.Round;
        p.MouthOpen = 0.3f;
        p.Brows = 0.7f;
    }

    /// <summary>Slipping: arms flung up, then down on her side with a thump at 0.55 s.</summary>
    public static void Fall(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var slip = Ramp(n, 0f, 0.15f);
        var down = EaseIn((n - 0.2f) / 0.35f);
        var thump = Bump(n, 0.55f, 0.6f, 0.75f);
        Lie(p, down);
        if (down < 1f)
        {
            Arms(p, Lerp(120f * slip, 70f, down), 15f);
            Body(p, -10f * slip * (1f - down));
        }

        p.RootScale = new Vector3(1f + (0.1f * thump), 1f - (0.15f * thump), 1f);
        p.Eyes = n < 0.55f ? EyeShape.Round : n < 0.8f ? EyeShape.Squeezed : EyeShape.Dizzy;
        p.Mouth = MouthShape.Round;
        p.MouthOpen = n < 0.55f ? 0.7f : 0.3f;
        p.Brows = 0.8f;
    }

    /// <summary>Flat out on the floor, seeing stars: limbs twitching, head lolling, until she gets up.</summary>
    public static void Lying(in ClipContext c, CompanionPose p)
    {
        var s = c.Seconds;
        Lie(p, 1f);
        var twitch = Bump(Frac(s / 1.5f), 0.4f, 0.45f, 0.55f);
        Arm(p, CompanionJoint.ArmLeft, 70f + (15f * twitch), 15f);
        Head(p, 3f * Wave(s, 2.5f), 0f, -12f + (4f * Wave(s, 2.5f, 0.3f)));
        Tail(p, 10f * twitch, 0f);
        p.Eyes = EyeShape.Dizzy;
        p.Mouth = MouthShape.Round;
        p.MouthOpen = 0.2f;
        p.Brows = 0.7f;
    }

    /// <summary>Getting up from the floor: pushing up on her paws, a shake of the head, a little hop.</summary>
    public static void Standup(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var lie = 1f - Ramp(n, 0f, 0.6f);
        var shake = Bump(n, 0.55f, 0.75f, 0.95f);
        var hop = Bump(n, 0.75f, 0.85f, 1f);
        Lie(p, lie);
        Arms(p, Lerp(10f, 70f, lie), Lerp(30f, 15f, lie) + (40f * Bump(n, 0.2f, 0.4f, 0.6f)));
        Head(p, 0f, 25f * shake * Wave(c.Seconds, 0.2f), -12f * lie);
        p.RootOffset += new Vector3(0f, 0.05f * hop, 0f);
        Ears(p, 30f * lie, 15f * shake, 15f * shake);
        p.Eyes = n < 0.6f ? EyeShape.Squeezed : EyeShape.Round;
        p.Mouth = n < 0.8f ? MouthShape.Frown : MouthShape.Smile;
        p.Brows = 0.5f * lie;
    }

    /// <summary>Hungry: a paw rubbing her belly, the other at her mouth, sad eyes turned up at the player.</summary>
    public static void Hungry(in ClipContext c, CompanionPose p)
    {
        var s = c.Seconds;
        var rub = s * MathF.Tau / 0.9f;
        Arm(p, CompanionJoint.ArmRight, -30f + (8f * MathF.Cos(rub)), 45f + (8f * MathF.Sin(rub)));
        Arm(p, CompanionJoint.ArmLeft, -28f, 118f);
        Head(p, 10f, 0f, 12f + (3f * Wave(s, 2f)));
        Body(p, 6f, 0f, -3f * Wave(s, 2f));
        p.RootScale = new Vector3(1f, 0.97f, 1f);
        Ears(p, 38f);
        Tail(p, 6f * Wave(s, 2f), -10f);
        p.TailCurl = 0.3f;
        p.Eyes = EyeShape.Round;
        p.EyeOpen = 0.85f;
        p.Gaze = new Vector2(0f, 0.35f);
        p.Brows = 1f;
        p.Mouth = MouthShape.Frown;
        p.MouthOpen = 0.15f;
        p.Blush = 0.25f;
    }

    /// <summary>Tease: tongue out, a paw waggling at her cheek, the other on her hip, a little hop.</summary>
    public static void Tease(in ClipContext c, CompanionPose p)
    {
        var n = c.Normalized;
        var hop = Bump(n, 0.25f, 0.4f, 0.55f);
        var waggle = Wave(c.Seconds, 0.25f);
        p.RootOffset = new Vector3(0f, 0.07f * hop, 0f);
        Arm(p, CompanionJoint.ArmRight, -10f + (10f * waggle), 135f, 20f * waggle);
        Arm(p, CompanionJoint.ArmLeft, 45f, -10f);
        Head(p, -4f, -12f, -15f);
        Body(p, 0f, -8f, -4f);
        Ears(p, 0f, 15f, 15f);
        Tail(p, 30f * waggle, 30f);
        p.Eyes = EyeShape.Happy;
        p.Mouth = MouthShape.Tongue;
        p.MouthOpen = 0.6f;
        p.Blush = 0.7f;
    }
}
