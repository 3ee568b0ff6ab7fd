namespace MosaicCrew.Engine.Services;

public enum HapticPreset { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact }

public interface IHaptics
{
    void Initialize();
    void Play(HapticPreset preset);
}

/// <summary>
/// Counts the pulses. A desktop has no vibration motor: the host listens to <see cref="Pulsed"/> and gives
/// the camera a brief nudge instead.
/// </summary>
public sealed class LocalHaptics : IHaptics
{
    readonly int[] counts = new int[Enum.GetValues<HapticPreset>().Length];
    readonly ServiceJournal? journal;

    public LocalHaptics(ServiceJournal? journal = null) => this.journal = journal;

    public bool IsInitialized { get; private set; }
    public int PulseCount { get; private set; }

    /// <summary>Raised on every pulse, on the main thread.</summary>
    public event Action<HapticPreset>? Pulsed;

    public int Count(HapticPreset preset) => counts[(int)preset];

    public void Initialize()
    {
        IsInitialized = true;
        journal?.Record("Haptics", "initialize");
    }

    public void Play(HapticPreset preset)
    {
        counts[(int)preset]++;
        PulseCount++;
        Pulsed?.Invoke(preset);
    }
}
