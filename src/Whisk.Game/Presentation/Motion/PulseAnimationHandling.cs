using System.Numerics;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Tweening;
using Whisk.Platform.Ui;

namespace Whisk.Game.Presentation.Motion;

/// <summary>
/// Makes an image breathe: from 0.75 up to 1.25 on the main screen (0.8 elsewhere) and back, <see cref="loopCount"/>
/// times, each half taking <see cref="pulseSpeed"/> seconds.
/// </summary>
public sealed class PulseAnimationHandling : Component
{
    public const float RestScale = 0.75f;

    public const float MainScreenScale = 1.25f;

    public const float OtherScreenScale = 0.8f;

    /// <summary>The element that pulses; this object's image when not set.</summary>
    public Image? image { get; set; }

    /// <summary>Selects the larger pulse of the main screen.</summary>
    public bool mainScreen { get; set; }

    /// <summary>Seconds per half pulse.</summary>
    public float pulseSpeed { get; set; } = 1.5f;

    /// <summary>Full pulses (there and back).</summary>
    public int loopCount { get; set; } = 100;

    /// <summary>The running pulse, if any.</summary>
    public Tween? Pulse { get; private set; }

    /// <summary>The pulse's completion callback.</summary>
    public void AnimationComplete() => Log.Info("Pulse animation complete");

    protected override void Start()
    {
        var target = image ?? GetComponent<Image>();
        if (target is null)
        {
            Log.Warning($"PulseAnimationHandling on '{SceneObject.Path}' has no image to pulse");
            return;
        }

        target.SceneObject.LocalScale = new Vector3(RestScale);
        Pulse = target.SceneObject.TweenScale(mainScreen ? MainScreenScale : OtherScreenScale, pulseSpeed)
            .SetLoops(Math.Max(1, loopCount) * 2, LoopType.Yoyo)
            .OnComplete(AnimationComplete);
    }
}
