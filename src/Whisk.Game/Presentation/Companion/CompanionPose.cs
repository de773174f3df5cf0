using System.Numerics;

namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// Everything that decides how the companion looks in one frame: a rotation per joint (relative to its parent,
/// identity at rest), offsets that move the root and the head, the squash of the whole figure, the tail's curl,
/// and the face. The animation clips write it; the renderer reads it.
/// </summary>
public sealed class CompanionPose
{
    public static readonly int JointCount = Enum.GetValues<CompanionJoint>().Length;

    private readonly Quaternion[] _rotations = new Quaternion[JointCount];

    public CompanionPose() => Reset();

    /// <summary>Moves the whole figure (jumps, bounces, the fall to the floor), in the companion's own units.</summary>
    public Vector3 RootOffset { get; set; }

    /// <summary>Squash and stretch of the whole figure about its feet; (1, 1, 1) at rest.</summary>
    public Vector3 RootScale { get; set; }

    /// <summary>Moves the head from its rest place on the neck (a bob, a nod forwards).</summary>
    public Vector3 HeadOffset { get; set; }

    /// <summary>0 a loose tail, 1 curled up tight; 0.5 at rest.</summary>
    public float TailCurl { get; set; }

    public EyeShape Eyes { get; set; }

    /// <summary>1 eyes open, 0 shut (blinks squeeze it for a moment).</summary>
    public float EyeOpen { get; set; }

    /// <summary>Where the pupils look, each axis −1..1 (x towards her left, y up).</summary>
    public Vector2 Gaze { get; set; }

    public MouthShape Mouth { get; set; }

    /// <summary>0 closed, 1 wide open.</summary>
    public float MouthOpen { get; set; }

    /// <summary>How rosy the cheeks are, 0..1; 0.35 at rest.</summary>
    public float Blush { get; set; }

    /// <summary>Brows: −1 angry (slanted in), 0 hidden, 1 worried (slanted out).</summary>
    public float Brows { get; set; }

    public Quaternion this[CompanionJoint joint]
    {
        get => _rotations[(int)joint];
        set => _rotations[(int)joint] = value;
    }

    /// <summary>The rest pose: standing upright, arms down, eyes open, a small smile.</summary>
    public void Reset()
    {
        Array.Fill(_rotations, Quaternion.Identity);
        RootOffset = Vector3.Zero;
        RootScale = Vector3.One;
        HeadOffset = Vector3.Zero;
        TailCurl = 0.5f;
        Eyes = EyeShape.Round;
        EyeOpen = 1f;
        Gaze = Vector2.Zero;
        Mouth = MouthShape.Smile;
        MouthOpen = 0f;
        Blush = 0.35f;
        Brows = 0f;
    }

    public void CopyTo(CompanionPose other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(_rotations, other._rotations, JointCount);
        other.RootOffset = RootOffset;
        other.RootScale = RootScale;
        other.HeadOffset = HeadOffset;
        other.TailCurl = TailCurl;
        other.Eyes = Eyes;
        other.EyeOpen = EyeOpen;
        other.Gaze = Gaze;
        other.Mouth = Mouth;
        other.MouthOpen = MouthOpen;
        other.Blush = Blush;
        other.Brows = Brows;
    }

    /// <summary>Becomes the mix of <paramref name="from"/> and <paramref name="to"/> at <paramref name="t"/> (0 all from, 1 all to); the eye and mouth shapes switch half way.</summary>
    public void SetBlend(CompanionPose from, CompanionPose to, float t)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        t = Math.Clamp(t, 0f, 1f);
        for (var i = 0; i < JointCount; i++)
        {
            _rotations[i] = Quaternion.Slerp(from._rotations[i], to._rotations[i], t);
        }

        RootOffset = Vector3.Lerp(from.RootOffset, to.RootOffset, t);
        RootScale = Vector3.Lerp(from.RootScale, to.RootScale, t);
        HeadOffset = Vector3.Lerp(from.HeadOffset, to.HeadOffset, t);
        TailCurl = float.Lerp(from.TailCurl, to.TailCurl, t);
        Eyes = t < 0.5f ? from.Eyes : to.Eyes;
        EyeOpen = float.Lerp(from.EyeOpen, to.EyeOpen, t);
        Gaze = Vector2.Lerp(from.Gaze, to.Gaze, t);
        Mouth = t < 0.5f ? from.Mouth : to.Mouth;
        MouthOpen = float.Lerp(from.MouthOpen, to.MouthOpen, t);
        Blush = float.Lerp(from.Blush, to.Blush, t);
        Brows = float.Lerp(from.Brows, to.Brows, t);
    }
}
