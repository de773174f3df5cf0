/*
 * Evaluates the companion's procedural clips directly, without a scene, and checks the poses that
 * come out. Pose turns a state name and a normalized time into a ClipContext, using the state
 * lengths read once from the controller. Distance boils two poses down to one number, which the
 * tests compare with thresholds; CompanionSceneTests uses it too for its blending checks.
 */
using System.Numerics;
using Whisk.Game.Presentation.Companion;

namespace Whisk.Game.Tests.Presentation.Companion;

/// <summary>The procedural clips as the renderer sees them: each state its own silhouette and face, and the always-on motion on top.</summary>
public sealed class CompanionClipsTests
{
    private static readonly IReadOnlyDictionary<string, float> Lengths = BuildLengths();

    public static TheoryData<string> States => new(CompanionClips.States.Order(StringComparer.Ordinal));

    public static TheoryData<string> StatesButIdle => new(CompanionClips.States.Where(s => s != "Idle").Order(StringComparer.Ordinal));

    /// <summary>
    /// Both sides are sorted before comparing, so order is ignored but a state without a clip, or a
    /// clip without a state, fails.
    /// </summary>
    [Fact]
    public void EveryStateOfTheControllerHasAClip() =>
        Assert.Equal(
            CompanionAnimatorController.Create().States.Select(s => s.Name).Order(StringComparer.Ordinal),
            CompanionClips.States.Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(StatesButIdle))]
    public void EveryStateLooksClearlyUnlikeIdle(string state)
    {
        // Half way through a one-shot; a quarter, half and three quarters of a loop.
        foreach (var at in IsLooping(state) ? new[] { 0.25f, 0.5f, 0.75f } : [0.5f])
        {
            // Both poses use the same clock, so breathing and blinking, which run on the clock, do
            // not add to the difference.
            var pose = Pose(state, at, clock: 10.0);
            var idle = Pose("Idle", at, clock: 10.0);
            Assert.True(Distance(pose, idle) >= 3f, $"{state} at {at} is only {Distance(pose, idle):0.00} from idle");
        }
    }

    [Theory]
    [MemberData(nameof(States))]
    public void TheMouthFollowsTheVoiceInEveryState(string state)
    {
        // A quiet and a loud voice are tried, because the mouth must open by exactly the voice
        // level and a tongue or chewing shape must give way to speech.
        foreach (var voice in new[] { 0.15f, 0.8f })
        {
            var pose = Pose(state, 0.5f, clock: 10.0, voice);
            Assert.Equal(voice, pose.MouthOpen);
            Assert.DoesNotContain(pose.Mouth, new[] { MouthShape.Tongue, MouthShape.Chew });
        }
    }

    [Theory]
    [MemberData(nameof(States))]
    public void BreathingAndBlinkingGoOnInEveryStateEvenWithItsClipHeldStill(string state)
    {
        var heights = new List<float>();
        var eyes = new List<float>();
        // Normalized time stays at 0.5 while the clock covers 8 s at 60 frames a second, so any
        // change seen comes from the clock and not from the clip.
        for (var clock = 0.0; clock < 8.0; clock += 1.0 / 60.0)
        {
            var pose = Pose(state, 0.5f, clock);
            heights.Add(pose.RootScale.Y);
            eyes.Add(pose.EyeOpen);
        }

        Assert.True(heights.Max() - heights.Min() > 0.008f, $"{state} does not breathe");
        // The eyes must close to under a quarter of that state's own widest opening, so states
        // with half-shut eyes are judged on their own scale.
        Assert.True(eyes.Min() < 0.25f * eyes.Max(), $"{state} does not blink");
    }

    [Theory]
    [InlineData(CompanionJoint.LegLeft)]
    [InlineData(CompanionJoint.LegRight)]
    public void AtRestTheSolesStandOnTheFloor(CompanionJoint leg)
    {
        var joints = new Matrix4x4[CompanionPose.JointCount];
        // A newly made pose is the rest pose; the foot point is carried through the leg's matrix
        // and must end within 5 mm of floor height.
        CompanionSkeleton.Compute(new CompanionPose(), joints);
        var sole = Vector3.Transform(CompanionSkeleton.FootInLeg, joints[(int)leg]);
        Assert.InRange(sole.Y, -0.005f, 0.005f);
    }

    [Fact]
    public void AnUnknownStateIsPosedAsIdle()
    {
        var unknown = new CompanionPose();
        var idle = new CompanionPose();
        CompanionClips.Evaluate(new ClipContext("NoSuchState", 1.2f, 0.3f, 5.0, 0f), unknown);
        CompanionClips.Evaluate(new ClipContext("Idle", 1.2f, 0.3f, 5.0, 0f), idle);
        Assert.InRange(Distance(unknown, idle), 0f, 0.01f);
    }

    internal static CompanionPose Pose(string state, float normalized, double clock, float voice = 0f)
    {
        var pose = new CompanionPose();
        // A name the controller does not know gets length 1, so its time in seconds equals its
        // normalized time.
        var length = Lengths.GetValueOrDefault(state, 1f);
        CompanionClips.Evaluate(new ClipContext(state, normalized * length, normalized, clock, voice), pose);
        return pose;
    }

    /// <summary>How far apart two poses look: joint turns in 15° steps, moves in 3 cm, face values in quarters, a changed shape 1.</summary>
    internal static float Distance(CompanionPose a, CompanionPose b)
    {
        var d = 0f;
        foreach (var joint in Enum.GetValues<CompanionJoint>())
        {
            // A quaternion and its negative are the same rotation, hence the absolute value; the
            // clamp keeps rounding above 1 from making Acos return NaN.
            var dot = Math.Clamp(MathF.Abs(Quaternion.Dot(a[joint], b[joint])), 0f, 1f);
            // The turn angle is twice the arccosine: joints 30° apart have a dot of cos 15°,
            // giving 30° and so 2 points.
            d += 2f * MathF.Acos(dot) * 180f / MathF.PI / 15f;
        }

        // Scale differences share the 3 cm divisor with the moves, so a root scale change of 0.03
        // counts as 1.
        d += (Vector3.Distance(a.RootOffset, b.RootOffset) + Vector3.Distance(a.RootScale, b.RootScale) + Vector3.Distance(a.HeadOffset, b.HeadOffset)) / 0.03f;
        d += (MathF.Abs(a.EyeOpen - b.EyeOpen) + Vector2.Distance(a.Gaze, b.Gaze) + MathF.Abs(a.MouthOpen - b.MouthOpen)
            + MathF.Abs(a.Brows - b.Brows) + MathF.Abs(a.Blush - b.Blush) + MathF.Abs(a.TailCurl - b.TailCurl)) / 0.25f;
        d += (a.Eyes != b.Eyes ? 1f : 0f) + (a.Mouth != b.Mouth ? 1f : 0f);
        return d;
    }

    private static bool IsLooping(string state) => CompanionAnimatorController.Create().FindState(state)!.IsLooping;

    private static Dictionary<string, float> BuildLengths() =>
        CompanionAnimatorController.Create().States.ToDictionary(s => s.Name, s => s.Length, StringComparer.Ordinal);
}
