using System.Numerics;
using Whisk.Platform.Engine;
using EngineType = Whisk.Platform.Engine.Engine;

namespace Whisk.Platform.Physics;

/// <summary>
/// A perspective camera. It sits at its object's world position and looks down the object's local -Z axis
/// (right-handed, +Y up), the same convention as <see cref="Matrix4x4.CreateLookAt"/> and the desktop's 3D
/// renderer, so an unrotated camera at the origin sees objects placed at negative Z. The viewport is the
/// 1080x1920 reference canvas; the renderer draws the 3D scene with <see cref="ProjectionMatrix"/> at that
/// canvas's aspect so taps line up with <see cref="ScreenPointToRay(Vector2, Vector2)"/>.
/// </summary>
public sealed class Camera : Component
{
    public static readonly Vector2 ReferenceCanvasSize = new(1080f, 1920f);

    private float _fieldOfView = 60f;
    private float _near = 0.1f;
    private float _far = 1000f;

    /// <summary>
    /// The enabled main camera of the engine created last; a convenience for game code. Engine code asks
    /// <see cref="PhysicsWorld.MainCamera"/> of its own engine.
    /// </summary>
    public static Camera? Main => EngineType.Current?.Physics.MainCamera;

    /// <summary>Marks the camera that <see cref="PhysicsWorld.MainCamera"/> returns (the first enabled one so marked).</summary>
    public bool IsMain { get; set; }

    /// <summary>Vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    /// <summary>Distance of the near clip plane; rays from the screen start on it.</summary>
    public float Near
    {
        get => _near;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The near plane must be a positive distance.");
            }

            _near = value;
        }
    }

    public float Far
    {
        get => _far;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The far plane must be a positive distance.");
            }

            _far = value;
        }
    }

    public Vector3 Position => SceneObject.LocalToWorld.Translation;

    /// <summary>The viewing direction: local -Z carried into world space by the object's transform.</summary>
    public Vector3 Forward => Basis().Forward;

    public Vector3 Up => Basis().Up;

    public Vector3 Right => Basis().Right;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var (forward, up, _) = Basis();
            var position = Position;
            return Matrix4x4.CreateLookAt(position, position + forward, up);
        }
    }

    /// <summary>Right-handed perspective projection for a viewport of width / height <paramref name="aspect"/>.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            throw new ArgumentOutOfRangeException(nameof(aspect), "The aspect ratio must be positive.");
        }

        var far = MathF.Max(_far, _near * 1.001f);
        return Matrix4x4.CreatePerspectiveFieldOfView(_fieldOfView * MathF.PI / 180f, aspect, _near, far);
    }

    /// <summary>
    /// The ray from the camera through a point of the canvas (origin top-left, y down), starting on the near plane.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 canvasPoint, Vector2 canvasSize)
    {
        if (!(canvasSize.X > 0f) || !(canvasSize.Y > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(canvasSize), "The canvas needs a positive size.");
        }

        var (forward, up, right) = Basis();
        var tanHalf = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var aspect = canvasSize.X / canvasSize.Y;
        var x = ((2f * canvasPoint.X / canvasSize.X) - 1f) * tanHalf * aspect;
        var y = (1f - (2f * canvasPoint.Y / canvasSize.Y)) * tanHalf;

        // The forward part of the direction is 1, so scaling it by Near lands exactly on the near plane.
        var direction = forward + (right * x) + (up * y);
        return new Ray(Position + (direction * _near), direction);
    }

    /// <summary>Same as <see cref="ScreenPointToRay(Vector2, Vector2)"/> on the 1080x1920 reference canvas.</summary>
    public Ray ScreenPointToRay(Vector2 canvasPoint) => ScreenPointToRay(canvasPoint, ReferenceCanvasSize);

    protected internal override void OnEnable() => Engine.Physics.AddCamera(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveCamera(this);

    // Built from the world matrix rather than the rotation alone so the camera agrees with how colliders and
    // meshes are placed; re-orthogonalised in case a scaled parent skews the axes.
    private (Vector3 Forward, Vector3 Up, Vector3 Right) Basis()
    {
        var m = SceneObject.LocalToWorld;
        var forward = Vector3.TransformNormal(-Vector3.UnitZ, m);
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        var right = Vector3.Cross(forward, up);
        if (!(forward.LengthSquared() > 1e-12f) || !(right.LengthSquared() > 1e-12f))
        {
            return (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        }

        forward = Vector3.Normalize(forward);
        right = Vector3.Normalize(right);
        return (forward, Vector3.Cross(right, forward), right);
    }
}
