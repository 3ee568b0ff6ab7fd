/*
 * Checks how content files are read from JSON and how faults are reported to the person who edits
 * them. A correct level file is parsed and compared field by field, then broken texts must each
 * give a ContentException that names the file, the place and the expected value. Further tests
 * cover files that are not text or never end, the loading call that returns false instead of
 * throwing, and the lookup of content paths.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Tests.Level;

public class ContentJsonTests
{
    [Fact]
    public void A_level_file_reads_field_names_colours_and_vectors()
    {
        var file = ContentJson.Parse<LevelFile>("""
            {
              // comments are allowed
              "preset": { "sceneName": "Cherry", "cellSize": 1, "cellScale": 2, "borderAmount": 1, "puzzleRadius": 2,
                "puzzleSettings": [ { "pixelColor": "#D62828", "targetColor": "#E6394680", "colorAmount": 3 },
                                    { "pixelColor": "#2A9D8F" } ] },
              "scene": { "unlocked": [1], "piles": { "sides": ["Left"] },
                "obstacles": [ { "kind": "Rock", "position": [1, 0, -4.5], "destination": [3, 0, -4.5] } ] }
            }
            """, "cherry.json");
        var p = file.preset;
        Assert.Equal(("Cherry", 2), (p.sceneName, p.cellScale));
        Assert.Equal(Color.FromBytes(0xD6, 0x28, 0x28), p.puzzleSettings[0].pixelColor);
        // In eight-digit colours the last pair is alpha, so #E6394680 has alpha 0x80, about half.
        Assert.Equal(Color.FromBytes(0xE6, 0x39, 0x46, 0x80), p.puzzleSettings[0].targetColor);
        // A colour without its own display colour shows its picture colour.
        Assert.Equal(p.puzzleSettings[1].pixelColor, p.puzzleSettings[1].targetColor);
        Assert.Equal(new[] { 1 }, file.scene.unlocked);
        Assert.Equal(PileSide.Left, file.scene.piles.sides[0]);
        // The text gives only the sides of the piles, so 1.5 is the default that a missing field
        // keeps.
        Assert.Equal(1.5f, file.scene.piles.gap);
        Assert.Equal(new Vector3(3, 0, -4.5f), file.scene.obstacles[0].destination);
    }

    [Theory]
    [InlineData("""{ "preset": { "cellSize": "big" } }""", "field 'preset.cellSize'", "a number")]
    [InlineData("""{ "preset": { "cellScale": 1.5 } }""", "field 'preset.cellScale'", "a whole number")]
    [InlineData("""{ "preset": { "puzzleSettings": [ { "pixelColor": "red" } ] } }""", "field 'preset.puzzleSettings[0].pixelColor'", "#RRGGBB")]
    [InlineData("""{ "preset": { "cellsize": 1 } }""", "unknown field 'preset.cellsize'", "cellSize")]
    [InlineData("""{ "scene": { "piles": { "sides": ["Up"] } } }""", "field 'scene.piles.sides[0]'", "\"Bottom\"")]
    [InlineData("""{ "scene": { "obstacles": [ { "position": [1, 2] } ] } }""", "field 'scene.obstacles[0].position'", "3 numbers")]
    [InlineData("""{ "preset": { "puzzleSettings": null } }""", "field 'preset.puzzleSettings'", "list")]
    [InlineData("""{ "preset": { "sceneName": "A", } """, "not valid JSON", "line")]
    [InlineData("{ \"preset\": {\n  \"sceneName\": \"A\"\n  \"cellSize\": 1 } }", "(line 3, column 3): not valid JSON", "Fix the syntax")]   // a missing comma
    [InlineData("{ \"preset\": { \"sceneName\": \"A\", \"cell", "(line 1, column 38): not valid JSON", "Fix the syntax")]        // cut short
    [InlineData("{ \"preset\": { \"cellSize\": 1,\n \"cellSize\": 2 } }", "(line 2): key 'cellSize' is written twice", "keep one")]
    [InlineData("{ \"preset\": { \"sceneName\": \"\\ud800\" } }", "field 'preset.sceneName'", "wrong kind")]
    [InlineData("""{ "preset": { "cellSize": 1e39 } }""", "field 'preset.cellSize'", "beyond what the game can use")]
    [InlineData("""{ "scene": { "obstacles": [ { "position": [1e39, 0, 0] } ] } }""", "field 'scene.obstacles[0].position'", "number")]
    public void Faults_name_the_file_the_field_and_what_is_expected(string json, string where, string expected)
    {
        var e = Assert.Throws<ContentException>(() => ContentJson.Parse<LevelFile>(json, "levels/bad.json"));
        // The message has to open with the name passed to Parse, so that an editor sees first
        // which file to look at.
        Assert.StartsWith("levels/bad.json", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_file_that_is_no_text_or_endless_is_refused_with_one_line()
    {
        var path = Path.Combine(Path.GetTempPath(), $"bad-utf8-{Guid.NewGuid():N}.json");
        File.WriteAllBytes(path, [.. "{ \"levels\": [\n \"a"u8, 0xFF, .. "\" ] }"u8]);
        try
        {
            var e = Assert.Throws<ContentException>(() => ContentJson.Load<LevelIndex>(path));
            Assert.Contains("(line 2, column 4): the text is not valid UTF-8", e.Message);
            // The endless file needs /dev/zero, so other systems stop here; the finally block
            // still removes the file.
            if (!OperatingSystem.IsLinux()) return;
            // The link takes over the same path, which has to be free before it can be created.
            File.Delete(path);
            File.CreateSymbolicLink(path, "/dev/zero");
            // /dev/zero never reaches an end, so the loader has to stop at a size limit while
            // reading or this test would not finish.
            Assert.Contains("larger than", Assert.Throws<ContentException>(() => ContentJson.Load<LevelIndex>(path)).Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Try_load_reports_a_missing_file_without_throwing()
    {
        // The missing path must come back as false with a null index, and the error text must
        // still name the file.
        Assert.False(ContentJson.TryLoad<LevelIndex>(Path.Combine(Path.GetTempPath(), "missing-index-7.json"), out var index, out var error));
        Assert.Null(index);
        Assert.Contains("missing-index-7.json", error);
    }

    [Fact]
    public void Content_paths_default_next_to_the_binaries_and_can_be_pointed_elsewhere()
    {
        try
        {
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "levels", "index.json"), ContentPaths.LevelIndex);
            // The folder need not exist, as the test looks only at how the paths are put together.
            ContentPaths.Override("/tmp/other-content");
            Assert.Equal(Path.Combine("/tmp/other-content", "records", "game.json"), ContentPaths.Record("game"));
        }
        finally { ContentPaths.Override(null); }
    }
}
