using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Motion;

/// <summary>Turns its element backwards about its own X axis, <see cref="speed"/> degrees per second.</summary>
public sealed class RotateAnim : Component
{
    public float speed { get; set; } = 1f;

    protected override void Update()
    {
        var radians = -speed * Time.DeltaTime * (MathF.PI / 180f);

        // Multiplying on the right turns about the element's own axis rather than its parent's.
        SceneObject.LocalRotation = Quaternion.Normalize(SceneObject.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians));
    }
}
