using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// The game's version, set once in the build properties; the build adds the commit it was made from
/// when it knows it (a build from a git clone), and --version prints both.
/// </summary>
public static class GameVersion
{
    /// <summary>"1.2.0" and "1.2.0 (abc1234)": the version, and the short commit hash where known.</summary>
    public static string Text { get; } = Describe(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0");

    /// <summary>"1.2.0+abc1234def..." becomes "1.2.0 (abc1234)"; a version without a commit stays as it is.</summary>
    public static string Describe(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        var commit = informational[(plus + 1)..];
        var version = informational[..plus];
        return commit.Length == 0 ? version : $"{version} ({commit[..Math.Min(7, commit.Length)]})";
    }

    public static void ReplaceVersionOption(RootCommand root)
    {
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion();
    }

    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"Mosaic Crew {Text}");
            return 0;
        }
    }
}
