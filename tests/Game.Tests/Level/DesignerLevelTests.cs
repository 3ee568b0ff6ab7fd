/*
 * Copies the shipped content into a temporary folder, adds a level called "sun" there, and runs
 * the level sorting, the validator and the game itself against that copy. AddLevel writes the
 * picture, the JSON and the index entry before it sorts, and Validate then reads the same folder,
 * so the two are called in that order. One test boots the sound level and plays it to the victory
 * screen. The other spoils one detail per case and looks for the matching line in the validator's
 * report.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Tests.Playthrough;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.Level;

/// <summary>
/// A level designer's round: a new 10 x 10 picture and its file beside the shipped levels, the level order
/// and the checks run as the README says, then the level played; and the usual slips, each explained.
/// </summary>
public sealed class DesignerLevelTests : IDisposable
{
    /// <summary>
    /// Base name of the PNG and JSON files and the entry in the index. The scene name in the JSON
    /// is "Sun" with a capital, and that is what the running scene is compared with.
    /// </summary>
    const string NAME = "sun";
    static readonly Color Yellow = Color.FromBytes(0xFF, 0xC8, 0x3D);
    static readonly Color Orange = Color.FromBytes(0xE8, 0x70, 0x2A);

    // Y yellow (72 pixels), O orange (16), . clear.
    static readonly string[] Rows =
    {
        "..YYYYYY..",
        ".YYYYYYYY.",
        "YYOOYYOOYY",
        "YYOOYYOOYY",
        "YYYYYYYYYY",
        "YYYYYYYYYY",
        "YOYYYYYYOY",
        "YYOOOOOOYY",
        ".YYYYYYYY.",
        "..YYYYYY..",
    };

    // Written by hand, as the README describes the fields.
    const string JSON = """
        {
          "preset": {
            "sceneName": "Sun",
            "cellSize": 1,
            "cellScale": 1,
            "borderAmount": 1,
            "puzzleRadius": 2,
            "puzzleSettings": [
              { "pixelColor": "#FFC83D", "targetColor": "#FFC83D", "colorAmount": 72 },
              { "pixelColor": "#E8702A", "targetColor": "#E8702A", "colorAmount": 16 }
            ]
          },
          "scene": {
            "unlocked": [0]
          }
        }
        """;

    /// <summary>
    /// The initialiser runs before the constructor body, so the folder exists when Copy fills it.
    /// xUnit creates the test class anew for each test case, which gives each case its own folder.
    /// </summary>
    readonly string content = Directory.CreateTempSubdirectory("mosaic-designer-").FullName;

    public DesignerLevelTests() => Copy(ContentPaths.DefaultRoot, content);

    public void Dispose()
    {
        ContentPaths.Override(null);
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // leaves the folder behind in the temp directory.
        try { Directory.Delete(content, true); } catch (IOException) { }
    }

    string LevelsDir => LevelContent.LevelsDir(content);

    [Fact]
    public void A_new_ten_by_ten_level_is_ordered_checked_and_played_to_victory()
    {
        // The sort's own output serves as the failure message, so a nonzero exit code comes with
        // its explanation.
        var (sorted, order) = AddLevel(JSON, Picture());
        Assert.True(sorted == 0, order);
        var index = LevelContent.LoadIndex(content).levels;
        int at = index.IndexOf(NAME);
        // AddLevel inserts the name at position 0, so a position above 0 shows that the sort moved
        // it. The upper bound shows that it was not simply sent to the end.
        Assert.True(at > 0 && at < index.Count - 1, $"the level takes its place by size among the others: {string.Join(", ", index)}");

        var (code, report) = Validate();
        Assert.True(code == 0, report);
        Assert.Contains($"{index.Count} levels checked: no faults.", report);

        // This switch is static and shared with other tests, so its value is kept here and put
        // back in the finally block, even when an assertion fails.
        bool rethrow = Runtime.RethrowHookExceptions;
        Runtime.RethrowHookExceptions = false;
        // Declared outside the try block so that its lines can still be read after the clean-up,
        // in the last assertion.
        using var log = new LogCapture();
        var runtime = new Runtime();
        try
        {
            GameAuthoring.Boot(runtime, content, NAME);
            runtime.Boot();
            var host = new HeadlessHost(runtime, 5f / 60f);
            // The pattern is false while instance is still null, so the wait covers the time
            // before the manager exists as well as the time before the game starts.
            Assert.True(host.RunUntil(() => GameplayManager.instance is { gameStarted: true }, 5f), "the level starts");
            Assert.Equal("Sun", runtime.Scenes.ActiveScene!.Name);
            int tiles = 0;
            foreach (var tile in LevelTilesManager.instance!.GetGridTiles()) if (tile != null) tiles++;
            // The grid has 100 cells and the picture 12 clear corner pixels, whose cells are null:
            // 100 - 12 = 88, which is 72 yellow plus 16 orange.
            Assert.Equal(88, tiles);
            // The JSON unlocks only entry 0, yellow, so orange is the one colour still locked.
            Assert.Equal(1, LevelPuzzlesManager.instance!.LockedColorsAmount());

            PanelPlayer.PlayToTheEnd(host);
            Assert.Equal(ScreenType.Victory, ScreenManager.instance!.currentScreen);
        }
        finally
        {
            // The runtime is made current again first, so that the empty scene replaces the level
            // in this game and not in another that became current meanwhile.
            runtime.MakeCurrent();
            runtime.Scenes.Register("Empty", _ => { });
            runtime.Scenes.LoadNow("Empty");
            Runtime.RethrowHookExceptions = rethrow;
        }
        // A played level may write Info lines only; a line of another level fails the test even
        // though victory was reached.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Each row holds the slip's name, which the switch in the test matches on, the file the report
    /// line must begin with, and the fragments that must all occur in that one line.
    /// </summary>
    public static TheoryData<string, string, string[]> Slips() => new()
    {
        { "a wrong colour count", "sun.json", new[] { "field 'preset.puzzleSettings[0].colorAmount' is 70", "has 72 pixels of #FFC83D", "Fix: set it to 72" } },
        { "a transparent pixel that is not clear", "sun.png", new[] { "pixel (0, 9)", "transparent but not clear", "#FFC83D00", "Fix:", "fully clear (#00000000)" } },
        { "a missing field", "sun.json", new[] { "field 'preset.cellScale' is missing", "Fix: add it" } },
    };

    [Theory]
    [MemberData(nameof(Slips))]
    public void A_slip_in_the_new_level_is_reported_with_its_file_its_field_or_pixel_and_the_fix(string slip, string file, string[] expected)
    {
        // Strings are immutable and Picture builds a new image per call, so spoiling these does
        // not reach the other cases.
        var json = JSON;
        var picture = Picture();
        switch (slip)
        {
            // Replace matches the text exactly, spaces included. If JSON is laid out differently
            // and this no longer matches, the level stays sound and the test fails for want of a
            // fault.
            case "a wrong colour count": json = json.Replace("\"colorAmount\": 72", "\"colorAmount\": 70"); break;
            // Erased to no opacity, but the colour kept: a board pixel, not a hole.
            case "a transparent pixel that is not clear": picture.SetPixel(0, 9, Yellow.WithAlpha(0f)); break;
            case "a missing field": json = json.Replace("\"cellScale\": 1,", ""); break;
        }
        // The result of the sort is not looked at here, since the case is about what the validator
        // says of the spoiled level.
        AddLevel(json, picture);

        var (code, report) = Validate();
        Assert.Equal(1, code);
        var lines = report.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var path = Path.Combine(LevelsDir, file);
        Assert.True(lines.Any(l => l.StartsWith(path, StringComparison.Ordinal) && expected.All(e => l.Contains(e, StringComparison.Ordinal))),
            $"No line names {path} with [{string.Join(" | ", expected)}]:\n{report}");
        // The total must be exactly one, so a slip that sets off a second fault fails too. Trim
        // removes a carriage return that splitting on the line feed leaves behind.
        Assert.EndsWith("levels checked: 1 fault.", lines[^1].Trim());
    }

    /// <summary>
    /// Characters other than Y and O become the all-zero colour, which counts as a hole in the
    /// board.
    /// </summary>
    static PixelImage Picture() => PixelImage.FromRows(Rows.Select(row => row.Select(c => c switch
    {
        'Y' => Yellow,
        'O' => Orange,
        _ => new Color(0f, 0f, 0f, 0f),
    }).ToArray()).ToArray());

    /// <summary>The picture and the file next to the others, the name at the end of the list, then the sort-levels command.</summary>
    (int code, string output) AddLevel(string json, PixelImage picture)
    {
        PictureEncoder.SavePng(picture, Path.Combine(LevelsDir, NAME + ".png"));
        File.WriteAllText(Path.Combine(LevelsDir, NAME + ".json"), json);
        var indexPath = LevelContent.IndexPath(content);
        var index = File.ReadAllText(indexPath);
        // Puts the name first in the list by editing the text: a list starting with "a" becomes
        // "sun", "a". It relies on this exact spelling of the key and bracket in the index file.
        File.WriteAllText(indexPath, index.Replace("\"levels\": [", $"\"levels\": [\n    \"{NAME}\","));
        var output = new StringWriter();
        int code = ScenesManager.SortValues(content, output);
        return (code, output.ToString());
    }

    (int code, string output) Validate()
    {
        var output = new StringWriter();
        int code = LevelValidator.Run(content, output);
        return (code, output.ToString());
    }

    static void Copy(string from, string to)
    {
        // Directories come first because File.Copy does not create the folder it copies into.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
