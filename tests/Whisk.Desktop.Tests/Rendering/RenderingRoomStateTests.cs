using Whisk.Desktop.Rendering;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Tests.Rendering;

public sealed class RenderingRoomStateTests
{
    [Theory]
    [InlineData(null, 1, true, 1, 1f)]
    [InlineData(null, 1, false, 1, 0.48f)]
    [InlineData(0, 1, false, 0, 0.48f)] // the override picks the room, the light still follows the game
    [InlineData(null, 7, true, 0, 1f)] // anything but the bedroom is the living room
    public void RoomInfoDecidesWhenGiven(int? overrideIndex, int room, bool lightOn, int expectedRoom, float expectedBrightness)
    {
        using var host = new HeadlessHost();
        var scan = new SceneScan();
        scan.Run(host.Engine);

        var state = RoomState.Resolve(scan, overrideIndex, new Info(room, lightOn, 0.48f));

        Assert.Equal(new RoomState(expectedRoom, expectedBrightness), state);
    }

    [Theory]
    [InlineData(true, false, false, false, 0, 1f)]
    [InlineData(false, true, false, false, 1, 1f)]
    [InlineData(false, true, true, false, 1, 0.48f)]
    [InlineData(true, false, true, true, 0, 1f)] // a tint with its own image is the interface's to draw
    [InlineData(false, false, false, false, 0, 1f)]
    public void TheSceneDecidesOtherwise(bool livingRoom, bool bedroom, bool dark, bool tintHasImage, int expectedRoom, float expectedBrightness)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Room", scene =>
        {
            var room = new SceneObject("Room", scene);
            new SceneObject("Room0", room).SetActive(livingRoom);
            new SceneObject("Room1", room).SetActive(bedroom);
            var tint = new SceneObject("DarkTint", room);
            if (tintHasImage)
            {
                tint.AddComponent<Image>();
            }

            tint.SetActive(dark);
        });
        var scan = new SceneScan();
        scan.Run(host.Engine);

        Assert.Equal(new RoomState(expectedRoom, expectedBrightness), RoomState.Resolve(scan, null, null));
    }

    [Fact]
    public void OnlyPlaceholdersShownInTheHierarchyAreFound()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Companions", scene =>
        {
            _ = new SceneObject("WhiskPlaceholder", new SceneObject("Shown", scene));
            var hidden = new SceneObject("Hidden", scene);
            _ = new SceneObject("WhiskPlaceholder", hidden);
            hidden.SetActive(false);
        });
        var scan = new SceneScan();

        scan.Run(host.Engine);

        var found = Assert.Single(scan.Placeholders);
        Assert.Equal("Shown/WhiskPlaceholder", found.Path);
    }

    [Theory]
    [InlineData(true, 1f, 1f, 1f, true, 1f)]
    [InlineData(false, 0.48f, 0.48f, 0.48f, false, 0.48f)]
    [InlineData(false, 1f, 1f, 1f, false, 0.48f)] // the light off with no tint of its own dims to the usual tint
    [InlineData(true, 0.6f, 0.5f, 0.4f, false, 0.6f)]
    public void TheRoomLightAndTintDecideTheLight(bool lightActive, float r, float g, float b, bool expectedOn, float expectedBrightness)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Room", scene =>
        {
            var room = new SceneObject("Room", scene);
            new SceneObject("Room0", room).SetActive(false);
            var bedroom = new SceneObject("Room1", room);
            bedroom.AddComponent<RoomTint>().Color = new Color(r, g, b);
            new SceneObject("Directional Light", room).SetActive(lightActive);
        });
        var scan = new SceneScan();
        scan.Run(host.Engine);

        var state = RoomState.Resolve(scan, null, null);

        Assert.Equal(1, state.Index);
        Assert.Equal(expectedOn, state.LightOn);
        Assert.Equal(expectedBrightness, state.Brightness, 3);
        if (expectedBrightness < 1f && r == g && g == b)
        {
            Assert.Equal(new System.Numerics.Vector3(expectedBrightness), state.Tint);
        }
    }

    [Fact]
    public void PosedCompanionsAreFoundAndTheirStandInsAreNot()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Companions", scene =>
        {
            var whisk = new SceneObject("Whisk", scene);
            whisk.AddComponent<CompanionRig>();
            _ = new SceneObject("WhiskPlaceholder", whisk);
            var prop = new SceneObject("Prop", whisk);
            prop.AddComponent<CompanionProp>();
            var hidden = new SceneObject("Hidden", whisk);
            hidden.AddComponent<CompanionProp>();
            hidden.SetActive(false);
            _ = new SceneObject("WhiskPlaceholder", scene);
        });
        var scan = new SceneScan();

        scan.Run(host.Engine);

        Assert.Single(scan.Rigs);
        Assert.Equal("Prop", Assert.Single(scan.Props).SceneObject.Name);
        Assert.Equal("WhiskPlaceholder", Assert.Single(scan.Placeholders).Path);
    }

    private sealed record Info(int RoomIndex, bool LightOn, float DarkTint) : IRoomInfo;
}
