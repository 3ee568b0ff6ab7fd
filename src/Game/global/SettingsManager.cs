using MosaicCrew.Engine.Storage;
using MosaicCrew.Foundation;

namespace MosaicCrew.Global;

/// <summary>The player's sound and vibration switches, kept in the preferences store (absent means on).</summary>
public sealed class SettingsManager : Singleton<SettingsManager>
{
    public const string SAVE_AUDIO = "SAVE_AUDIO";
    public const string SAVE_HAPTICS = "SAVE_HAPTICS";

    public bool Audio
    {
        get => Preferences.GetInt(SAVE_AUDIO, 1) == 1;
        set => Preferences.SetInt(SAVE_AUDIO, value ? 1 : 0);
    }

    public bool Haptics
    {
        get => Preferences.GetInt(SAVE_HAPTICS, 1) == 1;
        set => Preferences.SetInt(SAVE_HAPTICS, value ? 1 : 0);
    }
}
