/*
 * Plays a content copy whose cherries level has a wrong pixel count and checks that the report
 * names the refused level and its file, with zeros for its figures. The content override is
 * cleared in a finally block, so a failed assertion can't leave it set for later tests.
 */
using System.Text.RegularExpressions;
using MosaicCrew.Authoring;
using MosaicCrew.Gameplay;

namespace MosaicCrew.Tools.Tests;

public sealed class AutoPlayReportTests
{
    [Fact]
    public void A_level_the_game_refuses_is_reported_as_refused_not_timed_on_another_board()
    {
        using var content = new TempContent("heart", "cherries");
        var json = content.File("levels/cherries.json");
        // One pixel too many for the first colour: the game leaves the level out and would start the heart.
        var text = File.ReadAllText(json);
        var amount = Regex.Match(text, "\"colorAmount\"\\s*:\\s*(\\d+)");
        // Only the digits of the first colorAmount are replaced, so the rest of the JSON stays as
        // it was: 12 would become 13.
        File.WriteAllText(json, text.Remove(amount.Groups[1].Index, amount.Groups[1].Length).Insert(amount.Groups[1].Index, (int.Parse(amount.Groups[1].Value) + 1).ToString()));
        var output = new StringWriter();
        try
        {
            Assert.Equal(1, AutoPlayReport.Run(content.dir, "cherries", output));
        }
        finally { ContentPaths.Override(null); }
        var shown = output.ToString();
        Assert.Contains("Level 'cherries' is refused and was not played", shown);
        Assert.Contains("cherries.json", shown);
        Assert.Contains("| cherries | 0 x 0 | 0 | 0 | refused by the level checks |", shown);
        Assert.DoesNotContain("Playing the saved level instead", shown);
    }
}
