using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Physics;
using Whisk.Platform.Ui;

namespace Whisk.Game.Proximity;

/// <summary>
/// Keeps an interface element over a point of the 3D world, as the main camera sees it: a bubble over a head.
/// The element's pivot sits on the point, shifted by <see cref="offset"/> canvas pixels. Its
/// <see cref="BubbleLayer"/> moves it every frame, once everything else has moved.
/// </summary>
public sealed class WorldAnchor : Component
{
    public SceneObject? target;
    public Vector2 offset;

    /// <summary>A speech bubble, which others make room for; a name tag does not.</summary>
    public bool makesRoom;

    /// <summary>Where the point lands on the canvas (y up), as of the last frame; null when the camera cannot see it.</summary>
    public Vector2? CanvasPoint { get; private set; }

    public void Follow()
    {
        if (target is not { IsDestroyed: false } point || Engine.Physics.MainCamera is not { } camera || GetComponent<RectTransform>() is not { } rect)
        {
            CanvasPoint = null;
            return;
        }

        CanvasPoint = Project(camera, point.WorldPosition);
        if (CanvasPoint is { } at)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = at + offset;
        }
    }

    /// <summary>A world point on the 1080x1920 canvas (origin bottom-left, y up); null behind the camera.</summary>
    public static Vector2? Project(Camera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var size = Camera.ReferenceCanvasSize;
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix(size.X / size.Y));
        if (!(clip.W > 1e-4f))
        {
            return null;
        }

        return new Vector2(((clip.X / clip.W) + 1f) * 0.5f * size.X, ((clip.Y / clip.W) + 1f) * 0.5f * size.Y);
    }
}
