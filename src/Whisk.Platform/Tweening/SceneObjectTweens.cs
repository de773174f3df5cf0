using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Tweening;

/// <summary>
/// Tweens of a scene object's transform, run by the object's engine. The object is the tween's target, so
/// <c>engine.Tweens.Kill(obj)</c> (or <see cref="KillTweens"/>) stops them, and destroying the object ends them.
/// </summary>
public static class SceneObjectTweens
{
    public static Tween TweenScale(this SceneObject obj, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Engine.Tweens.To(obj, () => obj.LocalScale, v => obj.LocalScale = v, to, duration);
    }

    /// <summary>Scales to <paramref name="uniform"/> on all three axes.</summary>
    public static Tween TweenScale(this SceneObject obj, float uniform, float duration) =>
        obj.TweenScale(new Vector3(uniform), duration);

    public static Tween TweenLocalMove(this SceneObject obj, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Engine.Tweens.To(obj, () => obj.LocalPosition, v => obj.LocalPosition = v, to, duration);
    }

    public static Tween TweenLocalMoveX(this SceneObject obj, float to, float duration) => obj.TweenLocalAxis(0, to, duration);

    public static Tween TweenLocalMoveY(this SceneObject obj, float to, float duration) => obj.TweenLocalAxis(1, to, duration);

    public static Tween TweenLocalMoveZ(this SceneObject obj, float to, float duration) => obj.TweenLocalAxis(2, to, duration);

    /// <summary>Kills the object's tweens; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Engine.Tweens.Kill(obj, complete);
    }

    // A single-axis move writes only its own axis each frame, so another tween (or game code) may drive the others.
    private static Tween TweenLocalAxis(this SceneObject obj, int axis, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Engine.Tweens.To(
            obj,
            () => obj.LocalPosition[axis],
            v =>
            {
                var p = obj.LocalPosition;
                p[axis] = v;
                obj.LocalPosition = p;
            },
            to,
            duration);
    }
}
