using System.CommandLine;
using MosaicCrew.Desktop.Hosting;

namespace MosaicCrew.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = LaunchCommand.Build();
        // Content tools: each subcommand calls a plain static method of the game that returns an exit code.
        return root.Parse(args).Invoke();
    }
}
