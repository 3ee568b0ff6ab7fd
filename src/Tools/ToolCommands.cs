using System.CommandLine;

namespace MosaicCrew.Tools;

/// <summary>Every designer and tester tool, as subcommands added to the program's root command.</summary>
public static class ToolCommands
{
    public static void AddTo(RootCommand root)
    {
        // One line per tool; each tool's command is built in its own file.
        root.Subcommands.Add(Fuzz.FuzzCommand.Build());
        root.Subcommands.Add(Import.ImportImageCommand.Build());
        root.Subcommands.Add(Balance.BalanceCommand.Build());
        root.Subcommands.Add(SoakCommand.Build());
        root.Subcommands.Add(SoundsCommand.Create());
        root.Subcommands.Add(KillTestCommand.Build());
        root.Subcommands.Add(LookBook.LookBookCommand.Build());
        root.Subcommands.Add(CrewFixtureCommand.Build());
    }
}
