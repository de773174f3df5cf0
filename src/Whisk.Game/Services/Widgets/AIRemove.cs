using Whisk.Platform.Engine;

namespace Whisk.Game.Services.Widgets;

/// <summary>Hides <see cref="ok"/> whenever its panel is shown.</summary>
public sealed class AIRemove : Component
{
    public SceneObject? ok { get; set; }

    protected override void OnEnable() => ok?.SetActive(false);
}
