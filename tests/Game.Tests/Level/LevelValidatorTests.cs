using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Tests.Level;

public class LevelValidatorTests
{
    [Fact]
    public void The_shipped_levels_are_sound()
    {
        var output = new StringWriter();
        int code = LevelValidator.Run(Path.Combine(AppContext.BaseDirectory, "content"), output);
        Assert.True(code == 0, output.ToString());
        var levels = LevelContent.LoadIndex(Path.Combine(AppContext.BaseDirectory, "content")).levels;
        Assert.True(levels.Count >= 12);
    }

    [Fact]
    public void A_sound_folder_passes()
    {
        using var f = new LevelContentFixture();
        var (a, pa) = LevelContentFixture.Sound("A", 1, 1);
        var (b, pb) = LevelContentFixture.Sound("B", 3, 2);
        f.Write("a", a, pa);
        f.Write("b", b, pb);
        f.Index("a", "b");
        var (code, output) = f.Validate();
        Assert.True(code == 0, output);
        Assert.Contains("2 levels checked: no faults.", output);
    }

    public static TheoryData<string, string[]> Faults() => new()
    {
        { "unknown pixel colour", new[] { "a.png", "pixel (4, 0)", "#0000FF", "\"pixelColor\": \"#0000FF\"" } },
        { "translucent pixel", new[] { "a.png", "pixel (0, 0)", "partly transparent", "fully opaque" } },
        { "stale colour amount", new[] { "a.json", "'preset.puzzleSettings[0].colorAmount' is 7", "set it to 2" } },
        { "unused colour", new[] { "a.json", "'preset.puzzleSettings[2]'", "matches no pixel" } },
        { "missing field", new[] { "a.json", "field 'preset.cellScale' is missing" } },
        { "cell scale out of range", new[] { "a.json", "'preset.cellScale' is 0", "1 to 8" } },
        { "repeated colour", new[] { "a.json", "repeats entry 0" } },
        { "same scene name", new[] { "b.json", "\"A\" is also the scene name of level 'a'" } },
        { "out of order", new[] { "index.json", "level 'b' (CellsAmount 2) comes after 'a' (CellsAmount 6)", "small to large" } },
        { "unlisted level", new[] { "c.json", "not listed" } },
        { "broken picture", new[] { "a.png", "export" } },
        { "missing picture", new[] { "a.png", "is missing", "8-bit PNG" } },
        { "nothing unlocked", new[] { "a.json", "nothing to do" } },
        { "unlocked id out of range", new[] { "a.json", "'scene.unlocked' names colour 5" } },
        { "typo in a key", new[] { "a.json", "unknown field 'preset.cellsize'" } },
        { "16-bit picture", new[] { "a.png", "16 bits" } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported_with_its_file_and_fix(string fault, string[] expected)
    {
        using var f = new LevelContentFixture();
        var (a, pa) = LevelContentFixture.Sound("A", 2, 1);
        var (b, pb) = LevelContentFixture.Sound("B", 2, 1);
        string[] index = { "a", "b" };
        switch (fault)
        {
            case "unknown pixel colour": pa = Widen(pa, Color.FromBytes(0, 0, 255)); break;
            case "translucent pixel": pa.SetPixel(0, 0, LevelContentFixture.Red.WithAlpha(128 / 255f)); break;
            case "stale colour amount": a.preset.puzzleSettings[0].colorAmount = 7; break;
            case "unused colour": a.preset.puzzleSettings.Add(new MosaicCrew.Level.LevelPuzzleSettings(Color.FromBytes(9, 9, 9))); break;
            case "cell scale out of range": a.preset.cellScale = 0; break;
            case "repeated colour": a.preset.puzzleSettings.Add(new MosaicCrew.Level.LevelPuzzleSettings(LevelContentFixture.Red) { colorAmount = 2 }); break;
            case "same scene name": b.preset.sceneName = "A"; break;
            case "out of order": (b, pb) = LevelContentFixture.Sound("B", 0, 1); b.preset.puzzleSettings.RemoveAt(0); b.scene.unlocked = new() { 0 }; break;
            case "unlisted level": f.Write("c", b, pb); break;
            case "nothing unlocked": a.scene.unlocked.Clear(); break;
            case "unlocked id out of range": a.scene.unlocked.Add(5); break;
        }
        f.Write("a", a, pa);
        f.Write("b", b, pb);
        f.Index(index);
        var aJson = Path.Combine(f.LevelsDir, "a.json");
        var aPng = Path.Combine(f.LevelsDir, "a.png");
        switch (fault)
        {
            case "missing field": File.WriteAllText(aJson, File.ReadAllText(aJson).Replace("\"cellScale\": 1,", "")); break;
            case "typo in a key": File.WriteAllText(aJson, File.ReadAllText(aJson).Replace("\"cellSize\"", "\"cellsize\"")); break;
            case "broken picture": File.WriteAllBytes(aPng, new byte[] { 137, 80, 78, 71, 1, 2, 3 }); break;
            case "missing picture": File.Delete(aPng); break;
            case "16-bit picture": File.WriteAllBytes(aPng, Sixteen()); break;
        }

        var (code, output) = f.Validate();
        Assert.Equal(1, code);
        var line = output.Split('\n').FirstOrDefault(l => expected.All(e => l.Contains(e)));
        Assert.True(line != null, $"No line holds all of [{string.Join(" | ", expected)}]:\n{output}");
    }

    [Fact]
    public void The_game_skips_a_broken_level_with_one_line_and_keeps_the_others()
    {
        new Runtime();
        using var f = new LevelContentFixture();
        using var log = new LogCapture();
        var (a, pa) = LevelContentFixture.Sound("A", 1, 1);
        var (b, pb) = LevelContentFixture.Sound("B", 2, 1);
        f.Write("a", a, pa);
        f.Write("b", b, pb);
        f.WriteJson("broken", "{ \"preset\": { \"cellSize\": oops } }");
        f.Index("a", "broken", "b", "gone");
        var levels = LevelContent.LoadAll(f.Root);
        Assert.Equal(new[] { "a", "b" }, levels.Select(l => l.name));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken.json"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("gone"));
        Assert.Equal(LevelContentFixture.Red, levels[0].preset.texture!.GetPixel(0, 0));
    }

    static PixelImage Widen(PixelImage p, Color extra)
    {
        var wide = new PixelImage(p.Width + 1, p.Height);
        for (int x = 0; x < p.Width; x++) wide.SetPixel(x, 0, p.GetPixel(x, 0));
        wide.SetPixel(p.Width, 0, extra);
        return wide;
    }

    // A 1 x 1 16-bit RGBA PNG.
    static byte[] Sixteen() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABEAYAAABPhRjKAAAAEElEQVR4nGP4/58BCP7/BwAR9wP9pESpxAAAAABJRU5ErkJggg==");
}
