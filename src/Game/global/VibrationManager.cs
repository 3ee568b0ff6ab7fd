using MosaicCrew.Engine.Services;
using MosaicCrew.Foundation;

namespace MosaicCrew.Global;

/// <summary>Short haptic pulses on request, at most one per cooldown and only while vibration is on.</summary>
public sealed class VibrationManager : Singleton<VibrationManager>
{
    public float vibrationDelay = 1.5f;

    // A time, not a timer routine: a pulse starts no routine and so makes no garbage.
    [Engine.Core.RuntimeState] double availableAt = double.NegativeInfinity;

    /// <summary>False during the cooldown after a pulse.</summary>
    public bool VibrationAvailable => Now >= availableAt;

    static double Now => Engine.Core.Runtime.Current.Clock.TimeExact;

    protected override void Created()
    {
        base.Created();
        PlatformServices.Current.Haptics.Initialize();
    }

    public void Vibrate()
    {
        if (!SettingsManager.instance!.Haptics || !VibrationAvailable) return;
        PlayPreset();
        availableAt = Now + vibrationDelay;
    }

    void PlayPreset()
    {
        PlatformServices.Current.Haptics.Play(HapticPreset.LightImpact);
        // A desktop has no motor: the view gives the pulse a small visible nudge instead.
        var camera = Cameras.CameraManager.instance;
        // Calm motion keeps the view still; the pulse itself is still counted.
        if (camera != null && camera.IsAlive && !SettingsManager.Calm) camera.Nudge();
    }
}
