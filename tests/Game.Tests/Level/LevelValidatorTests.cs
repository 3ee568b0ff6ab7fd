/*
 * Checks the level validator's reports and the game's own loading of the same content folders.
 * Most tests fill a temporary LevelContentFixture with sound levels, spoil one thing, and run
 * Validate, which gives an exit code and a text report. A fault gives code 1 and a line naming the
 * file, the place and the remedy; a warning leaves the code at 0. Levels must be written before
 * their files are spoiled, because a later Write would replace the damage.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Level;

namespace MosaicCrew.Tests.Level;

public class LevelValidatorTests
{
    [Fact]
    public void The_shipped_levels_are_sound()
    {
        var output = new StringWriter();
        // Run writes its findings to the given writer, so the report can serve as the failure
        // message.
        int code = LevelValidator.Run(Path.Combine(AppContext.BaseDirectory, "content"), output);
        Assert.True(code == 0, output.ToString());
        var levels = LevelContent.LoadIndex(Path.Combine(AppContext.BaseDirectory, "content")).levels;
        // A lower bound on the count, because an index that lost its entries could otherwise pass
        // with little or nothing checked.
        Assert.True(levels.Count >= 12);
    }

    [Fact]
    public void A_sound_folder_passes()
    {
        using var f = new LevelContentFixture();
        var (a, pa) = LevelContentFixture.Sound("A", 1, 1);
        // B is larger than A because the index has to list levels from small to large.
        var (b, pb) = LevelContentFixture.Sound("B", 3, 2);
        f.Write("a", a, pa);
        f.Write("b", b, pb);
        f.Index("a", "b");
        var (code, output) = f.Validate();
        Assert.True(code == 0, output);
        Assert.Contains("2 levels checked: no faults.", output);
    }

    /// <summary>
    /// Pairs a fault's name with the fragments that must stand together on one report line. The
    /// name also selects the damage in the test's two switches; a name found in neither leaves the
    /// folder sound, and the test then fails on the exit code.
    /// </summary>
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
        { "a GIF renamed .png", new[] { "a.png", "a GIF picture named .png", "8-bit PNG" } },
        { "a BMP renamed .png", new[] { "a.png", "a BMP picture named .png" } },
        { "a TGA renamed .png", new[] { "a.png", "not a PNG picture" } },
        { "a vast picture", new[] { "a.png", "8192 x 8192 pixels", "at most 128" } },
        { "a picture linked to an endless device", new[] { "a.png", "not a PNG picture" } },
        { "a cut-short picture", new[] { "a.png", "damaged", "export it again" } },
        { "an obstacle far away", new[] { "a.json", "'scene.obstacles[0].position' is [10000, 0, 10000]", "outside the play area", "Fix: place it near the board" } },
        { "an obstacle pushed far away", new[] { "a.json", "'scene.obstacles[0].destination' is [-1e+38, 0, 0]".Replace("-1e+38", Num(-1e38f)), "outside the play area" } },
        { "a vast obstacle", new[] { "a.json", "'scene.obstacles[0].size' is [1000000, 1, 1000000]", "at most 12" } },
        { "an unknown obstacle kind", new[] { "a.json", "'scene.obstacles[0].kind' is \"Barrel\"", "\"Crate\", \"Rock\"" } },
        { "a scene name with a line break", new[] { "a.json", "'preset.sceneName' \"A\\nB\"", "control character" } },
        { "a scene name with NUL", new[] { "a.json", "'preset.sceneName' \"A\\u0000\"", "control character" } },
        { "a key written twice", new[] { "a.json", "key 'cellSize' is written twice" } },
        { "a missing comma", new[] { "a.json", "(line ", ", column ", "not valid JSON", "Fix the syntax" } },
        { "an index entry with NUL", new[] { "index.json", "\"b\\u0000\"", "a control character" } },
        { "no records folder", new[] { "records", "is missing, so the game cannot start" } },
        { "a broken record", new[] { "game-settings.json", "colorCost" } },
        { "a null colour entry", new[] { "a.json", "field 'preset.puzzleSettings[0]' is null" } },
        { "a null obstacle", new[] { "a.json", "field 'scene.obstacles[0]' is null" } },
    };

    /// <summary>
    /// This format writes large values as plain digits and not with an exponent, as the report does
    /// for -1e38; the invariant culture keeps the text the same on machines with other number
    /// formats.
    /// </summary>
    static string Num(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported_with_its_file_and_fix(string fault, string[] expected)
    {
        using var f = new LevelContentFixture();
        var (a, pa) = LevelContentFixture.Sound("A", 2, 1);
        var (b, pb) = LevelContentFixture.Sound("B", 2, 1);
        string[] index = { "a", "b" };
        // The first switch changes levels in memory, for faults that the normal writer can save.
        // Damage to the files themselves waits for the second switch.
        switch (fault)
        {
            // The picture is four pixels wide, so the added blue one lands at x = 4, the place the
            // report must name.
            case "unknown pixel colour": pa = Widen(pa, Color.FromBytes(0, 0, 255)); break;
            case "translucent pixel": pa.SetPixel(0, 0, LevelContentFixture.Red.WithAlpha(128 / 255f)); break;
            case "stale colour amount": a.preset.puzzleSettings[0].colorAmount = 7; break;
            case "unused colour": a.preset.puzzleSettings.Add(new MosaicCrew.Level.LevelPuzzleSettings(Color.FromBytes(9, 9, 9))); break;
            case "cell scale out of range": a.preset.cellScale = 0; break;
            // The repeated entry carries the right amount for red, 2, so that its count does not
            // disagree with the picture as well.
            case "repeated colour": a.preset.puzzleSettings.Add(new MosaicCrew.Level.LevelPuzzleSettings(LevelContentFixture.Red) { colorAmount = 2 }); break;
            case "same scene name": b.preset.sceneName = "A"; break;
            // B is rebuilt without red pixels, so its red entry is removed and the remaining
            // colour moves down to id 0, which is then the one to unlock. Only its size, smaller
            // than A's, is left out of order.
            case "out of order": (b, pb) = LevelContentFixture.Sound("B", 0, 1); b.preset.puzzleSettings.RemoveAt(0); b.scene.unlocked = new() { 0 }; break;
            // Level c is written but not added to the index, which is the whole fault.
            case "unlisted level": f.Write("c", b, pb); break;
            case "nothing unlocked": a.scene.unlocked.Clear(); break;
            case "unlocked id out of range": a.scene.unlocked.Add(5); break;
            case "an obstacle far away": a.scene.obstacles.Add(new LevelObstacleData { position = new(10000f, 0f, 10000f), destination = new(10000f, 0f, 10000f) }); break;
            // The starting position is near the board and only the destination is far off, so this
            // case proves that both points are checked.
            case "an obstacle pushed far away": a.scene.obstacles.Add(new LevelObstacleData { position = new(0f, 0f, -3f), destination = new(-1e38f, 0f, 0f) }); break;
            case "a vast obstacle": a.scene.obstacles.Add(new LevelObstacleData { position = new(0f, 0f, -3f), size = new(1e6f, 1f, 1e6f) }); break;
            case "an unknown obstacle kind": a.scene.obstacles.Add(new LevelObstacleData { kind = "Barrel", position = new(0f, 0f, -3f) }); break;
            case "a scene name with a line break": a.preset.sceneName = "A\nB"; break;
            case "a scene name with NUL": a.preset.sceneName = "A\0"; break;
            case "an index entry with NUL": index = ["a", "b\0"]; break;
        }
        f.Write("a", a, pa);
        f.Write("b", b, pb);
        f.Index(index);
        var aJson = Path.Combine(f.LevelsDir, "a.json");
        var aPng = Path.Combine(f.LevelsDir, "a.png");
        // These edits need the saved files. The text replacements rely on the exact spacing the
        // fixture writes; if that changed they would replace nothing, and the sound folder would
        // fail the test with code 0.
        switch (fault)
        {
            // The comma goes with the key, so the rest is still valid JSON and the report is about
            // the missing field, not the syntax.
            case "missing field": File.WriteAllText(aJson, File.ReadAllText(aJson).Replace("\"cellScale\": 1,", "")); break;
            // The new key differs only in the case of one letter, so keys must be matched case by
            // case to catch it.
            case "typo in a key": File.WriteAllText(aJson, File.ReadAllText(aJson).Replace("\"cellSize\"", "\"cellsize\"")); break;
            // The file begins like a PNG and then goes wrong within the signature, so looking at
            // the first few bytes alone would let it through.
            case "broken picture": File.WriteAllBytes(aPng, new byte[] { 137, 80, 78, 71, 1, 2, 3 }); break;
            case "missing picture": File.Delete(aPng); break;
            case "16-bit picture": File.WriteAllBytes(aPng, Sixteen()); break;
            case "a GIF renamed .png": File.WriteAllBytes(aPng, [.. "GIF89a"u8, 1, 0, 1, 0, 0, 0, 0, 0x3B]); break;
            case "a BMP renamed .png": File.WriteAllBytes(aPng, [.. "BM"u8, .. new byte[60]]); break;
            case "a TGA renamed .png": File.WriteAllBytes(aPng, [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 1, 0, 32, 8, 255, 0, 0, 255]); break;
            // Only the header: a decoder that read the whole picture first would fail on the missing data instead.
            case "a vast picture": File.WriteAllBytes(aPng, PngHeader(8192, 8192)); break;
            // Reading /dev/zero never reaches an end, so a check that loaded the whole file first
            // would not return. The picture is deleted beforehand because a link cannot be created
            // over an existing file.
            case "a picture linked to an endless device": File.Delete(aPng); File.CreateSymbolicLink(aPng, "/dev/zero"); break;
            case "a cut-short picture": var whole = File.ReadAllBytes(aPng); File.WriteAllBytes(aPng, whole[..(whole.Length / 2)]); break;
            case "a key written twice": File.WriteAllText(aJson, File.ReadAllText(aJson).Replace("\"cellScale\": 1,", "\"cellScale\": 1, \"cellSize\": 2,")); break;
            case "a missing comma": File.WriteAllText(aJson, File.ReadAllText(aJson).Replace("\"cellScale\": 1,", "\"cellScale\": 1")); break;
            case "no records folder": Directory.Delete(f.RecordsDir, true); break;
            // The null goes in front of the existing entries, so the report must name index 0.
            case "a null colour entry": File.WriteAllText(aJson, File.ReadAllText(aJson).Replace("\"puzzleSettings\": [", "\"puzzleSettings\": [ null,")); break;
            case "a null obstacle": File.WriteAllText(aJson, File.ReadAllText(aJson).Replace("\"obstacles\": []", "\"obstacles\": [ null ]")); break;
            case "a broken record": File.WriteAllText(Path.Combine(f.RecordsDir, "game-settings.json"), "{ \"colorCost\": \"cheap\" }"); break;
        }

        var (code, output) = f.Validate();
        Assert.Equal(1, code);
        // All fragments must be on the same line; spread over several lines they would not tell
        // the reader which file needs which remedy.
        var line = output.Split('\n').FirstOrDefault(l => expected.All(e => l.Contains(e)));
        Assert.True(line != null, $"No line holds all of [{string.Join(" | ", expected)}]:\n{output}");
        Assert.DoesNotContain(output, c => char.IsControl(c) && c is not '\n' and not '\r');
    }

    /// <summary>
    /// Builds the signature and the header chunk of a PNG and stops there. Zero bytes fill the
    /// checksum's place and no picture data follows, so the size must be judged from the header
    /// alone.
    /// </summary>
    static byte[] PngHeader(uint width, uint height)
    {
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 and colour type 6, meaning RGBA, so the format is acceptable and the size
        // remains the thing to refuse.
        ihdr[8] = 8; ihdr[9] = 6;
        return [137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, .. "IHDR"u8, .. ihdr, 0, 0, 0, 0];
    }

    [Fact]
    public void The_game_skips_a_broken_level_with_one_line_and_keeps_the_others()
    {
        new Runtime();
        using var f = new LevelContentFixture();
        // The log is captured before LoadAll, which reports the levels it skips there and does not
        // throw.
        using var log = new LogCapture();
        var (a, pa) = LevelContentFixture.Sound("A", 1, 1);
        var (b, pb) = LevelContentFixture.Sound("B", 2, 1);
        f.Write("a", a, pa);
        f.Write("b", b, pb);
        // The bare word oops is not valid JSON, so this level already fails at parsing.
        f.WriteJson("broken", "{ \"preset\": { \"cellSize\": oops } }");
        // What the check refuses the game refuses too: a preset field left out, an obstacle far off the field.
        var (c, pc) = LevelContentFixture.Sound("C", 2, 1);
        // Written whole first and then cut, so the picture and the other fields stay good and only
        // cellScale is missing.
        f.Write("unwritten", c, pc);
        f.WriteJson("unwritten", File.ReadAllText(Path.Combine(f.LevelsDir, "unwritten.json")).Replace("\"cellScale\": 1,", ""));
        // The same objects are used again for another level, under a new scene name so that it
        // does not also clash with C. The earlier level is already on disk and does not change.
        c.preset.sceneName = "D";
        c.scene.obstacles.Add(new LevelObstacleData { position = new(1e6f, 0f, 1e6f), destination = new(1e6f, 0f, 1e6f) });
        f.Write("far", c, pc);
        // Seven names are listed: two sound, four with different faults in their files or no files
        // at all, and one with a NUL in the name itself.
        f.Index("a", "broken", "b", "gone", "unwritten", "far", "nul\0");
        var levels = LevelContent.LoadAll(f.Root);
        // The sound levels come back in index order, with no gaps where the broken ones stood.
        Assert.Equal(new[] { "a", "b" }, levels.Select(l => l.name));
        // Single fails on no match and on two, so each of these faults must give exactly one error
        // line.
        foreach (var named in new[] { "broken.json", "gone", "'preset.cellScale' is missing", "outside the play area", "nul\\u0000" })
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(named));
        Assert.Equal(LevelContentFixture.Red, levels[0].preset.texture!.GetPixel(0, 0));

        var sortOutput = new StringWriter();
        // Sorting the same folder ends with code 1 and says the order was left alone, because it
        // still holds broken levels.
        Assert.Equal(1, MosaicCrew.Gameplay.ScenesManager.SortValues(f.Root, sortOutput));
        Assert.Contains("The level order was not changed.", sortOutput.ToString());
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(4f)]
    [InlineData(0.3f)]
    public void A_fix_the_check_gives_passes_the_check(float cellSize)
    {
        using var f = new LevelContentFixture();
        var (a, pa) = LevelContentFixture.Sound("A", 2, 1);
        a.preset.cellSize = cellSize;
        // A spacing of 99 is too large at each of the three cell sizes, so the validator has to
        // work out a usable value for each.
        a.scene.piles.spacing = 99f;
        f.Write("a", a, pa);
        f.Index("a");
        var (code, output) = f.Validate();
        Assert.Equal(1, code);
        // The dot in the pattern does not cross line breaks, so field and remedy must share a
        // line. The group gives back the sentence's full stop: from "use 2.5." it keeps 2.5.
        var fix = System.Text.RegularExpressions.Regex.Match(output, @"'scene\.piles\.spacing'.*Fix: use ([0-9.]+)\.");
        Assert.True(fix.Success, output);
        // The suggested number is used exactly as printed, so a value rounded to the wrong side of
        // the limit would fail the second run.
        a.scene.piles.spacing = float.Parse(fix.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        f.Write("a", a, pa);
        (code, output) = f.Validate();
        Assert.True(code == 0, output);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(7, false)]
    [InlineData(12, true)]
    [InlineData(20, true)]
    [InlineData(40, true)]
    public void A_picture_with_more_colours_than_its_pieces_pay_for_is_warned_about(int colours, bool warned)
    {
        using var f = new LevelContentFixture();
        var picture = new PixelImage(10, 10);
        var file = new LevelFile();
        file.preset.sceneName = "Many";
        // The largest id is 39, and 39 * 6 = 234 fits in a byte, so red and blue do not wrap and
        // the colours stay distinct.
        for (int id = 0; id < colours; id++) file.preset.puzzleSettings.Add(new LevelPuzzleSettings(Color.FromBytes((byte)(id * 6), 200, (byte)(255 - id * 6))));
        for (int i = 0; i < 100; i++)
        {
            // Integer division shares out the 100 pixels: with 12 colours, i = 8 gives 96 / 100 =
            // 0 and i = 9 gives 108 / 100 = 1. Bands are 8 or 9 pixels long and the last id is 11.
            int id = i * colours / 100;   // bands of nearly equal size
            // Pixel i fills the picture row by row: 37 goes to column 7, row 3.
            picture.SetPixel(i % 10, i / 10, file.preset.puzzleSettings[id].pixelColor);
            // Counting while painting keeps colorAmount equal to the picture, so no stale-amount
            // fault can change the exit code.
            file.preset.puzzleSettings[id].colorAmount++;
        }
        f.Write("many", file, picture);
        f.Index("many");
        var (code, output) = f.Validate();
        Assert.True(code == 0, output);   // a warning, not a fault: the game plays it
        var line = output.Split('\n').FirstOrDefault(l => l.Contains("more than the level's pieces pay for"));
        Assert.Equal(warned, line != null);
        // Without a warning there is no line to look into, and the checks below would be given
        // null.
        if (!warned) return;
        Assert.Contains($"{colours} colours are more than the level's pieces pay for", line);
        Assert.Contains("Fix: use fewer colours (at most ", line);
        Assert.Contains("import-image", line);
        // The closing line still says there are no faults but counts the warnings, in the singular
        // or the plural.
        Assert.Matches(@"levels checked: no faults\. \d+ warnings?\.", output);
    }

    /// <summary>
    /// Copies row 0 only, so the picture must be one pixel tall. The new pixel goes at x = the old
    /// width.
    /// </summary>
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
