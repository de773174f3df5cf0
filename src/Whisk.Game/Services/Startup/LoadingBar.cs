using Whisk.Platform.Engine;
using Whisk.Platform.Tweening;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Startup;

/// <summary>
/// The loading screen's animation: fills the bar from empty to full while it is enabled. It ends by setting the
/// fill to exactly full, so a tween that lands a hair short never leaves the player on a loading screen.
/// </summary>
public sealed class LoadingBar : Component
{
    public const float FillSeconds = 1.2f;

    public Image? bar;

    private Tween? _tween;

    protected override void OnEnable()
    {
        if (bar is null || _tween is not null)
        {
            return;
        }

        bar.FillAmount = 0f;
        _tween = bar.TweenFill(1f, FillSeconds);
        _tween.OnComplete(() => bar.FillAmount = 1f);
    }
}
