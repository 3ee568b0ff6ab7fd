/*
 * Runs the level-sorting tool on a private copy of four levels in a temporary folder, so the
 * default content is only read. The constructor builds that folder and its index, the tests call
 * ScenesManager on it, and Dispose deletes it. xUnit makes a new instance for each test, so the
 * damage one test does to a level or an index never reaches the other.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;

namespace MosaicCrew.Tests.Flow;

public sealed class SortValuesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "mosaic-sort-" + Guid.NewGuid().ToString("N"));

    public SortValuesTests()
    {
        new Runtime();
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        foreach (var name in new[] { "sailboat", "heart", "fish", "cherries" })
            foreach (var ext in new[] { ".json", ".png" })
                File.Copy(Path.Combine(ContentPaths.DefaultRoot, "levels", name + ext), Path.Combine(dir, "levels", name + ext));
        File.WriteAllText(LevelContent.IndexPath(dir), "{ \"levels\": [\"sailboat\", \"heart\", \"fish\", \"cherries\"] }");
    }

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_tool_prints_each_size_and_rewrites_the_index_smallest_first()
    {
        var output = new StringWriter();
        Assert.Equal(0, ScenesManager.SortValues(dir, output));
        // The expected order is worked out from the loaded levels, so editing a level does not
        // break the test. OrderBy is stable, so levels of equal size are expected in the order
        // listed here.
        var sizes = new[] { "sailboat", "heart", "fish", "cherries" }
            .Select(n => LevelContent.Load(dir, n)).ToDictionary(l => l.name, l => l.preset.CellsAmount());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Splitting on \n leaves a \r behind where the writer ends lines with \r\n, hence the
        // trim.
        Assert.Equal($"{LevelContent.Load(dir, "sailboat").preset.sceneName} - {sizes["sailboat"]}", lines[0].TrimEnd('\r'));
        var order = LevelContent.LoadIndex(dir).levels;
        Assert.Equal(sizes.OrderBy(p => p.Value).Select(p => p.Key), order);
    }

    [Fact]
    public void Equal_sizes_keep_their_order_and_a_broken_level_changes_nothing()
    {
        var a = new LevelPreset { sceneName = "A", texture = new Engine.Imaging.PixelImage(2, 1) };
        var b = new LevelPreset { sceneName = "B", texture = new Engine.Imaging.PixelImage(1, 1) };
        var c = new LevelPreset { sceneName = "C", texture = new Engine.Imaging.PixelImage(2, 1) };
        // Each picture gets one white pixel and each must report 2, though B is 1 by 1 and the
        // others 2 by 1: the size does not follow the picture's area.
        a.texture.SetPixel(0, 0, Engine.Mathematics.Color.white);
        b.texture.SetPixel(0, 0, Engine.Mathematics.Color.white);
        c.texture.SetPixel(1, 0, Engine.Mathematics.Color.white);
        var lines = new List<string>();
        Assert.Equal(new[] { a, b, c }, ScenesManager.BySize(new[] { a, b, c }, lines.Add));
        Assert.Equal(new[] { "A - 2", "B - 2", "C - 2" }, lines);

        // Fish is third in the index, so two good levels come before the failure; the index text
        // must still be unchanged afterwards.
        File.WriteAllText(Path.Combine(dir, "levels", "fish.json"), "{ broken");
        var before = File.ReadAllText(LevelContent.IndexPath(dir));
        var output = new StringWriter();
        Assert.Equal(1, ScenesManager.SortValues(dir, output));
        Assert.Contains("fish.json", output.ToString());
        Assert.Equal(before, File.ReadAllText(LevelContent.IndexPath(dir)));
    }
}
