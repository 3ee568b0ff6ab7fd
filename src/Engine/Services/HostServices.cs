using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Storage;

namespace MosaicCrew.Engine.Services;

/// <summary>
/// What a host gives a runtime before booting the game: the player's preferences file (driven by the
/// frame, saved on pause and quit) and outside services that keep their files in the player's folders.
/// Without this, a runtime keeps everything in memory, as tests want.
/// </summary>
public static class HostServices
{
    /// <param name="profileDirectory">The --profile folder, or null for the environment variable or the platform folders.</param>
    public static UserFolders Install(Runtime runtime, string? profileDirectory)
    {
        var folders = UserFolders.Resolve(profileDirectory);
        Preferences.Attach(runtime, PreferencesStore.Open(folders));
        PlatformServices.Use(runtime, PlatformServices.Local(folders));
        return folders;
    }
}
