using MosaicCrew.Engine.Core;
using MosaicCrew.Gameplay;
using MosaicCrew.Player;

namespace MosaicCrew.Global;

/// <summary>
/// Puts the service managers on the global object the authoring code builds, and the economy managers on
/// a level scene's manager object.
/// </summary>
public static class GlobalServices
{
    /// <summary>Start-up, settings, vibration, sound (the given sounds, else made now by the synthesiser) and floating texts.</summary>
    public static void AddTo(SceneObject global, GameSettings gameSettings, AudioPreset[]? sounds = null)
    {
        global.AddComponent<GameManager>().gameSettings = gameSettings;
        global.AddComponent<SettingsManager>();
        global.AddComponent<VibrationManager>();
        global.AddComponent<AudioManager>().SetPresets(sounds ?? GameSounds.CreatePresets());
        global.AddComponent<MusicPlayer>();
        var texts = global.IsTemplate
            ? SceneObject.CreateTemplate("Floating Texts", global.Transform)
            : SceneObject.Create("Floating Texts", global.Transform);
        texts.AddComponent<FloatingTextManager>().Setup(FloatingText.CreateTemplate());
    }

    /// <summary>The wallet and the inventory; in a level scene, so the wallet announces the balance to that level's labels.</summary>
    public static void AddEconomyTo(SceneObject managers, PlayerUpgradeFloat moveSpeedUpgrade)
    {
        managers.AddComponent<PlayerWallet>();
        managers.AddComponent<PlayerInventory>().moveSpeedUpgrade = moveSpeedUpgrade;
    }
}
