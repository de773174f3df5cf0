using System.Collections;
using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Widgets;

/// <summary>
/// Keeps a content area's lower-left corner at its anchor and the area opaque for the first 1.7 s after its panel
/// is shown, so layout changes while the panel settles cannot push it out of place.
/// </summary>
public sealed class contntAi : Component
{
    public const float FirstHoldSeconds = 1f;

    public const float SecondHoldSeconds = 0.7f;

    private Coroutine? _holding;

    /// <summary>The content area whose lower-left offset is pinned.</summary>
    public RectTransform? rt { get; set; }

    public CanvasGroup? cg { get; set; }

    /// <summary>True while the offset is being pinned.</summary>
    public bool bye { get; set; }

    protected override void OnEnable()
    {
        // A fresh showing gets the whole hold, not what is left of an earlier one.
        StopCoroutine(_holding);
        _holding = StartCoroutine(Hold());
    }

    protected override void LateUpdate()
    {
        if (bye)
        {
            Pin();
        }
    }

    private IEnumerator Hold()
    {
        bye = true;
        Pin();
        Opaque();
        yield return new WaitForSeconds(FirstHoldSeconds);
        Opaque();
        Pin();
        yield return new WaitForSeconds(SecondHoldSeconds);
        bye = false;
        _holding = null;
    }

    private void Pin()
    {
        if (rt is not null)
        {
            rt.OffsetMin = Vector2.Zero;
        }
    }

    private void Opaque()
    {
        if (cg is not null)
        {
            cg.Alpha = 1f;
        }
    }
}
