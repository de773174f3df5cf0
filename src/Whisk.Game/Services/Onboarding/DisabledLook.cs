using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Onboarding;

/// <summary>Greys a pill button out while it cannot be pressed, so "not yet" reads at a glance.</summary>
public sealed class DisabledLook : Component
{
    public Button? Button { get; set; }

    public Color Normal { get; set; } = Color.White;

    public Color Off { get; set; } = Color.White;

    public Color OffInk { get; set; } = Color.White;

    protected override void LateUpdate()
    {
        if (Button?.TargetGraphic is not Image pill)
        {
            return;
        }

        var on = Button.Interactable;
        pill.Color = on ? Normal : Off;
        if (Button.SceneObject.GetComponentInChildren<Text>() is { } caption)
        {
            caption.Color = on ? Color.White : OffInk;
        }
    }
}
