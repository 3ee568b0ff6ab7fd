namespace MosaicCrew.Desktop.Hosting;

/// <summary>Where the game keeps files of its own on this machine.</summary>
public static class UserFolders
{
    const string AppFolder = "MosaicCrew";

    /// <summary>Logs and other state: $XDG_STATE_HOME (or ~/.local/state) on Linux, local app data elsewhere.</summary>
    public static string State(LaunchOptions options)
    {
        if (options.ProfileDirectory != null) return Path.GetFullPath(options.ProfileDirectory);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
            return Path.Combine(baseDir, AppFolder);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
    }
}
