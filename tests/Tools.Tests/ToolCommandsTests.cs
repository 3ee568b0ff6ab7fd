/*
 * Registers the tools beside a validate-levels command and compares the count of names with the
 * distinct count, so any repeated name fails.
 */
using System.CommandLine;
using MosaicCrew.Tools;

namespace MosaicCrew.Tools.Tests;

public class ToolCommandsTests
{
    [Fact]
    public void Tools_never_shadow_each_other_or_the_games_own_subcommands()
    {
        var root = new RootCommand();
        root.Subcommands.Add(new Command("validate-levels"));
        ToolCommands.AddTo(root);
        var names = root.Subcommands.Select(c => c.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
