/*
 * Checks the order in which UserFolders.Resolve picks its folders: an explicit argument, then the
 * profile variable, then the platform's own place. The test walks down that order by taking away
 * one source at a time. It edits environment variables, which the whole process shares, so it
 * restores them at the end even when an assertion fails.
 */
using MosaicCrew.Engine.Storage;

namespace MosaicCrew.Engine.Tests.Storage;

public sealed class UserFoldersTests
{
    [Fact]
    public void The_profile_option_wins_over_the_variable_which_wins_over_the_platform_folders()
    {
        var saved = (Environment.GetEnvironmentVariable(UserFolders.ProfileVariable), Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));
        try
        {
            var fromEnv = Path.Combine(Path.GetTempPath(), "from-env");
            var fromOption = Path.Combine(Path.GetTempPath(), "from-option");
            Environment.SetEnvironmentVariable(UserFolders.ProfileVariable, fromEnv);
            Assert.Equal(fromOption, UserFolders.Resolve(fromOption).Config);
            Assert.Equal(fromEnv, UserFolders.Resolve().Data);

            // Null deletes the variable, so Resolve falls through to the platform folders.
            Environment.SetEnvironmentVariable(UserFolders.ProfileVariable, null);
            var platform = UserFolders.Resolve();
            Assert.False(platform.IsProfile);
            if (OperatingSystem.IsLinux())
            {
                var xdg = Path.Combine(Path.GetTempPath(), "xdg-config");
                Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdg);
                Assert.Equal(Path.Combine(xdg, "mosaic-crew"), UserFolders.Resolve().Config);
                Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/path"); // not absolute: ignored
                // Only the ending is compared, because the home folder before it differs by
                // machine.
                Assert.EndsWith(Path.Combine(".config", "mosaic-crew"), UserFolders.Resolve().Config);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(UserFolders.ProfileVariable, saved.Item1);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved.Item2);
        }
    }
}
