using System.Numerics;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Services.Widgets;

/// <summary>
/// On screens taller than 9:16 the panel takes the first scale of <see cref="v"/> when shown; 9:16 and wider
/// screens keep the scale the layout gave it.
/// </summary>
public sealed class ResolutionAI : Component
{
    // Just under 9:16 (0.5625), so an exact 9:16 screen is left alone.
    public const float TallScreenRatio = 0.56f;

    /// <summary>Scales for the screen shapes that need one; the first is for tall screens.</summary>
    public IList<Vector3> v { get; } = [];

    /// <summary>The screen size read at the last showing.</summary>
    public float width { get; set; }

    public float height { get; set; }

    public int ratioindex { get; set; }

    protected override void OnEnable()
    {
        var screen = Screen.For(Engine);
        width = screen.Width;
        height = screen.Height;
        if (width / height >= TallScreenRatio)
        {
            return;
        }

        ratioindex = 0;
        if (v.Count == 0)
        {
            Log.Warning($"ResolutionAI on '{SceneObject.Path}' has no scale for tall screens");
            return;
        }

        SceneObject.LocalScale = v[0];
    }
}
