using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Widgets;

/// <summary>Sets a canvas group's alpha to <see cref="val"/> whenever its panel is shown.</summary>
public sealed class BottomUIHideAI : Component
{
    public CanvasGroup? cg { get; set; }

    public float val { get; set; }

    protected override void OnEnable()
    {
        if (cg is not null)
        {
            cg.Alpha = val;
        }
    }
}
