using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Proximity;

/// <summary>Walks its object over the ground with the arrow keys or WASD; a diagonal is no faster than straight on.</summary>
public sealed class CharacterMovement : Component
{
    /// <summary>World units per second.</summary>
    public float speed = 5f;

    /// <summary>The last direction walked in (unit length), for turning the figure; zero until it first moves.</summary>
    public Vector3 Heading { get; private set; }

    /// <summary>Whether it moved this frame.</summary>
    public bool IsWalking { get; private set; }

    protected override void Update()
    {
        // Letters typed into a field are words, not steps.
        var keys = Engine.Ui.Keyboard;
        var move = Engine.Ui.Focused is null
            ? new Vector3(keys.GetAxis("Horizontal"), 0f, keys.GetAxis("Vertical"))
            : Vector3.Zero;

        // The vertical axis is "up the screen", which is away from the camera: along -z.
        move.Z = -move.Z;
        if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }

        IsWalking = move != Vector3.Zero;
        if (IsWalking)
        {
            Heading = Vector3.Normalize(move);
            SceneObject.LocalPosition += move * speed * Time.DeltaTime;
        }
    }
}
