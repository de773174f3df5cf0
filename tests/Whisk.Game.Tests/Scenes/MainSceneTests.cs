using System.Numerics;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Scenes;
using Whisk.Platform.Physics;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Scenes;

public class MainSceneTests
{
    [Fact]
    public void MainSceneHasTheRoomCameraCompanionAndAnEmptyCanvas()
    {
        using var host = GameHost.Start();

        Assert.Equal(MainScene.Name, host.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(GameScenes.MainBuildIndex, host.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.True(host.Get("Room/Room0").ActiveInHierarchy);
        Assert.False(host.Get("Room/Room1").ActiveInHierarchy);
        Assert.False(host.Get("Room/DarkTint").ActiveInHierarchy);
        Assert.NotNull(host.Get("Whisk").GetComponent<CompanionRig>());
        Assert.NotNull(host.Get("Canvas").GetComponent<Canvas>());
        Assert.Same(host.Get("Main Camera").GetComponent<Camera>(), host.Engine.Physics.MainCamera);
        host.RunFor(1);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void CompanionFeetLandNearTheStyleLineAndItsHeadInTheMiddleThird()
    {
        using var host = GameHost.Start();
        var camera = host.Engine.Physics.MainCamera!;

        var feet = ToCanvas(camera, MainScene.CompanionFeet);
        var head = ToCanvas(camera, MainScene.CompanionFeet + new Vector3(0f, 1.1f, 0f));

        Assert.InRange(feet.Y, 1300f, 1400f);
        Assert.InRange(feet.X, 530f, 550f);
        Assert.InRange(head.Y, 640f, 1000f);
    }

    [Fact]
    public void RoomSwitchesAndLightFollowTheBackground()
    {
        using var host = GameHost.Start();
        var room = host.Get("Room").GetComponent<RoomBackground>()!;

        room.ShowRoom(1);
        room.SetLight(false);

        Assert.Equal(1, room.RoomIndex);
        Assert.False(room.LightOn);
        Assert.True(host.Get("Room/Room1").ActiveInHierarchy);
        Assert.False(host.Get("Room/Room0").ActiveInHierarchy);
        Assert.True(host.Get("Room/DarkTint").ActiveInHierarchy);
    }

    private static Vector2 ToCanvas(Camera camera, Vector3 world)
    {
        var size = Camera.ReferenceCanvasSize;
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix(size.X / size.Y));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f * size.X, (1f - ndc.Y) * 0.5f * size.Y);
    }
}
