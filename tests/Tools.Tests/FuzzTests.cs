/*
 * Runs the fuzz command on the content beside the test program and checks the two mutators it can
 * draw on directly. Fixed seeds make each set of damage repeatable, so a failing seed can be run
 * again. Exit code 0 goes with a run free of unhandled exceptions, and 2 with a run that could not
 * start.
 */
using MosaicCrew.Tools.Fuzz;

namespace MosaicCrew.Tools.Tests;

public class FuzzTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void Damaged_level_and_preferences_files_never_raise_an_unhandled_exception(int seed)
    {
        var output = new StringWriter();
        int code = FuzzCommand.Run(Content, 600, seed, output);
        Assert.True(code == 0, output.ToString());
        Assert.Contains("0 unhandled exceptions", output.ToString());
    }

    [Fact]
    public void The_damage_both_breaks_the_bytes_and_keeps_files_well_formed()
    {
        var random = new Random(3);
        var json = "{ \"preset\": { \"cellSize\": 1, \"puzzleSettings\": [ { \"pixelColor\": \"#FF0000\" } ] } }"u8.ToArray();
        int parsed = 0, changed = 0;
        for (int i = 0; i < 200; i++)
        {
            // Both mutators draw from the same Random in turn, so adding or removing a call
            // changes all later damage.
            var a = FileMutator.Mutate(json, random);
            var b = ContentMutator.MutateJson(json, random);
            if (!a.AsSpan().SequenceEqual(json)) changed++;
            try { System.Text.Json.JsonDocument.Parse(b).Dispose(); parsed++; } catch (System.Text.Json.JsonException) { }
        }
        // A byte mutation may happen to leave the file equal, so up to 9 of the 200 may be
        // unchanged; the JSON mutations must parse every time.
        Assert.True(changed > 190, $"{changed} of 200 byte mutations changed the file");
        Assert.Equal(200, parsed);
    }

    [Fact]
    public void A_run_without_cases_or_content_says_so_in_one_line()
    {
        var output = new StringWriter();
        Assert.Equal(2, FuzzCommand.Run(Content, 0, 1, output));
        Assert.Single(output.ToString().Trim().Split('\n'));
        output = new StringWriter();
        Assert.Equal(2, FuzzCommand.Run(Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid().ToString("N")), 10, 1, output));
        Assert.Contains("needs a readable content folder", output.ToString());
    }
}
