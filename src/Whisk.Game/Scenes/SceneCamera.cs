using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Physics;

namespace Whisk.Game.Scenes;

/// <summary>The one camera a scene of this game looks through: placed, tilted about its horizontal axis, and main.</summary>
internal static class SceneCamera
{
    public static Camera Add(Scene scene, Vector3 position, float pitchDegrees, float fieldOfView)
    {
        var cameraObject = new SceneObject("Main Camera", scene)
        {
            LocalPosition = position,
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f),
        };
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = fieldOfView;
        return camera;
    }
}
