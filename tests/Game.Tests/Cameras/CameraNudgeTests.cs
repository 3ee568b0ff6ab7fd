/*
 * Checks in a full game world that a vibration shakes the camera a little when haptics are on and
 * not at all when they are off, by tracking the largest distance from its resting place.
 */
using System.Numerics;
using MosaicCrew.Cameras;
using MosaicCrew.Global;
using MosaicCrew.Tests.Flow;

namespace MosaicCrew.Tests.Cameras;

public sealed class CameraNudgeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_haptic_pulse_nudges_the_view_briefly_only_while_vibration_is_on(bool vibration)
    {
        using var w = new FlowWorld();
        w.FreezeWorkers();
        w.Step(30);
        SettingsManager.instance!.Haptics = vibration;
        var camera = CameraManager.instance!.cameraTransform!;
        var rest = camera.LocalPosition;
        VibrationManager.instance!.Vibrate();
        float largest = 0f;
        for (int i = 0; i < 12; i++)
        {
            w.Step();
            largest = MathF.Max(largest, Vector3.Distance(camera.LocalPosition, rest));
        }
        if (vibration) Assert.InRange(largest, 0.01f, 0.5f);
        else Assert.Equal(0f, largest);
        // Gone again within a fraction of a second, back where the zoom put it.
        w.Run(0.3f);
        // Compared exactly: the nudge must leave no remainder in the camera's position.
        Assert.Equal(rest, camera.LocalPosition);
    }
}
