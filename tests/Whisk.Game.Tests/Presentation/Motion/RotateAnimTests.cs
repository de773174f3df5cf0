/*
 * Checks that a spinner turns at a steady rate about its own X axis, whatever its starting yaw, by
 * comparing its rotation after ten seconds with one computed directly.
 */
using System.Numerics;
using Whisk.Game.Presentation.Motion;
using Whisk.Platform.Engine;

namespace Whisk.Game.Tests.Presentation.Motion;

public class RotateAnimTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(3f, 0f)]
    public void TurnsBackwardsAboutItsOwnXAxisBySpeedDegreesPerSecond(float speed, float startYaw)
    {
        using var host = GameHost.Start();
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Radians(startYaw));
        var spinner = new SceneObject("Spinner", host.Engine.Scenes.ActiveScene!) { LocalRotation = start };
        spinner.AddComponent<RotateAnim>().speed = speed;

        host.Step();
        host.RunFor(10);

        // The first frame starts it, so ten seconds of turning follow it.
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Radians(-speed * 10f));
        // A quaternion and its negation are the same rotation, so only the size of the dot product
        // counts, and 1 means equal.
        var dot = MathF.Abs(Quaternion.Dot(expected, spinner.LocalRotation));
        Assert.InRange(dot, 0.99999f, 1.00001f);
    }

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;
}
