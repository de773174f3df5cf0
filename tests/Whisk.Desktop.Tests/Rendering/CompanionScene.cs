using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Platform.Engine;
using UiColor = Whisk.Platform.Ui.Color;

namespace Whisk.Desktop.Tests.Rendering;

/// <summary>
/// The main-screen framing with the posed companion ("Whisk" with a rig) in a room; a frame can be drawn with
/// the pose changed after the clips wrote it, the way a clip would change it.
/// </summary>
internal sealed class CompanionScene : IDisposable
{
    private CompanionScene(RenderingSession session, SceneObject whisk, SceneObject room)
    {
        Session = session;
        Whisk = whisk;
        Room = room;
        Rig = whisk.GetComponent<CompanionRig>()!;
    }

    public RenderingSession Session { get; }

    public SceneObject Whisk { get; }

    public SceneObject Room { get; }

    public CompanionRig Rig { get; }

    /// <summary>Where the shots of a test run go, to look at.</summary>
    public static string ShotFolder
    {
        get
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "rendering-shots");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    public static CompanionScene Start(int roomIndex = 0)
    {
        var session = RenderingSession.Start();
        SceneObject? whisk = null;
        SceneObject? room = null;
        session.Host.LoadScene("Companion", scene =>
        {
            room = new SceneObject("Room", scene);
            new SceneObject("Room0", room).SetActive(roomIndex == 0);
            new SceneObject("Room1", room).SetActive(roomIndex == 1);
            room.Children[0].AddComponent<RoomTint>();
            room.Children[1].AddComponent<RoomTint>();
            _ = new SceneObject("Directional Light", room);
            RenderingScenes.CameraAndCompanion(scene);
            whisk = scene.Roots.First(o => o.Name == "Whisk");
            whisk.Children[0].Destroy();
            whisk.AddComponent<CompanionRig>();
        });
        return new CompanionScene(session, whisk!, room!);
    }

    /// <summary>Switches the room's light the way the game does: the light object off, the rooms tinted.</summary>
    public void SetLight(bool on)
    {
        Room.Find("Directional Light")!.SetActive(on);
        var tint = on ? UiColor.White : new UiColor(0.48f, 0.48f, 0.48f);
        Room.Find("Room0")!.GetComponent<RoomTint>()!.Color = tint;
        Room.Find("Room1")!.GetComponent<RoomTint>()!.Color = tint;
    }

    /// <summary>Runs a frame, changes the pose as <paramref name="pose"/> says, and returns the canvas (the caller unloads it).</summary>
    public Image Canvas(Action<CompanionPose>? pose = null)
    {
        Session.Host.Step();
        if (pose is not null)
        {
            pose(Rig.Pose);
            var joints = Rig.Joints;
            CompanionSkeleton.Compute(Rig.Pose, MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(joints), joints.Length));
        }

        Raylib.BeginDrawing();
        Session.Renderer.Draw(RenderingWindowFixture.Width, RenderingWindowFixture.Height);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndDrawing();
        return Session.Renderer.CaptureCanvas();
    }

    /// <summary>Where a world point lands on the 1080×1920 canvas, seen by the scene's camera.</summary>
    public static Vector2 OnCanvas(Vector3 world)
    {
        var camera = new Camera3D
        {
            Position = new Vector3(0f, 1.05f, 4.6f),
            Target = new Vector3(0f, 1.05f, 4.6f) + Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -4.5f * MathF.PI / 180f)),
            Up = Vector3.UnitY,
            FovY = 40f,
            Projection = CameraProjection.Perspective,
        };
        return Raylib.GetWorldToScreenEx(world, camera, 1080, 1920);
    }

    /// <summary>Keeps <paramref name="canvas"/> as a PNG in <see cref="ShotFolder"/> and returns its path.</summary>
    public static string Save(Image canvas, string name)
    {
        var path = Path.Combine(ShotFolder, name + ".png");
        Raylib.ExportImage(canvas, path);
        return path;
    }

    public void Dispose() => Session.Dispose();
}
