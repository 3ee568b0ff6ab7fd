namespace MosaicCrew.Engine.Storage;

/// <summary>
/// Where the game keeps the player's files. A profile folder (the host's --profile DIR, or the
/// MOSAIC_CREW_PROFILE environment variable) holds everything in one place; otherwise each kind of file
/// goes where the platform expects it.
/// </summary>
public sealed class UserFolders
{
    public const string ProfileVariable = "MOSAIC_CREW_PROFILE";
    const string AppFolder = "mosaic-crew";
    const string AppFolderTitle = "MosaicCrew";

    public UserFolders(string config, string data, string state, bool isProfile)
    {
        Config = config;
        Data = data;
        State = state;
        IsProfile = isProfile;
    }

    /// <summary>Preferences.</summary>
    public string Config { get; }

    /// <summary>Analytics and other records the game keeps for itself.</summary>
    public string Data { get; }

    /// <summary>Logs.</summary>
    public string State { get; }

    /// <summary>True when all three are one profile folder.</summary>
    public bool IsProfile { get; }

    /// <summary>Everything in one folder.</summary>
    public static UserFolders InProfile(string folder)
    {
        var full = Path.GetFullPath(folder);
        return new UserFolders(full, full, full, true);
    }

    /// <summary>
    /// The folders for this run: <paramref name="profileOverride"/> first, then the environment variable,
    /// then the platform's usual places.
    /// </summary>
    public static UserFolders Resolve(string? profileOverride = null)
    {
        if (!string.IsNullOrWhiteSpace(profileOverride)) return InProfile(profileOverride);
        var fromEnvironment = Environment.GetEnvironmentVariable(ProfileVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return InProfile(fromEnvironment);
        return Platform();
    }

    static UserFolders Platform()
    {
        if (OperatingSystem.IsWindows())
        {
            var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new UserFolders(Path.Combine(roaming, AppFolderTitle), Path.Combine(local, AppFolderTitle),
                Path.Combine(local, AppFolderTitle, "Logs"), false);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            var support = Path.Combine(home, "Library", "Application Support", AppFolderTitle);
            return new UserFolders(support, support, Path.Combine(home, "Library", "Logs", AppFolderTitle), false);
        }
        return new UserFolders(
            Path.Combine(Xdg("XDG_CONFIG_HOME", home, ".config"), AppFolder),
            Path.Combine(Xdg("XDG_DATA_HOME", home, Path.Combine(".local", "share")), AppFolder),
            Path.Combine(Xdg("XDG_STATE_HOME", home, Path.Combine(".local", "state")), AppFolder),
            false);
    }

    // The XDG rules: a variable that is unset, empty or not absolute is ignored.
    static string Xdg(string variable, string home, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(home, fallback);
    }
}
