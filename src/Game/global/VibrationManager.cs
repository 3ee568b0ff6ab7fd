using MosaicCrew.Engine.Services;
using MosaicCrew.Foundation;

namespace MosaicCrew.Global;

/// <summary>Short haptic pulses on request, at most one per cooldown and only while vibration is on.</summary>
public sealed class VibrationManager : Singleton<VibrationManager>
{
    public float vibrationDelay = 1.5f;
    public bool vibrationAvailable = true;
    readonly Action endCooldown;

    public VibrationManager() => endCooldown = EndCooldown;

    protected override void Created()
    {
        base.Created();
        PlatformServices.Current.Haptics.Initialize();
    }

    public void Vibrate()
    {
        if (!SettingsManager.instance!.Haptics || !vibrationAvailable) return;
        PlayPreset();
        vibrationAvailable = false;
        StartRoutine(Invoker.WaitAndInvoke(endCooldown, vibrationDelay));
    }

    void EndCooldown() => vibrationAvailable = true;

    void PlayPreset()
    {
        PlatformServices.Current.Haptics.Play(HapticPreset.LightImpact);
        // A desktop has no motor: the view gives the pulse a small visible nudge instead.
        var camera = Cameras.CameraManager.instance;
        // Calm motion keeps the view still; the pulse itself is still counted.
        if (camera != null && camera.IsAlive && !SettingsManager.Calm) camera.Nudge();
    }
}
