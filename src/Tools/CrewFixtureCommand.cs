/*
 * Builds the starting point for a performance run in one pass: a content copy whose crew cap
 * admits the crew asked for, and a player file that puts that crew on one level. Build binds the
 * command line to Run, which checks its arguments and the target folders before it writes
 * anything. Run then copies the content, raises the cap, paints and imports a board unless a level
 * was named, and loads that level from the copy to learn its colours and scene name. The worker
 * type returned by RaiseCrewCap ties the record, the saved crew and the purchase count together. A
 * handled failure after copying starts goes through TryDelete for both folders and ends in Refuse
 * with exit code 1.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json.Nodes;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Gameplay;
using MosaicCrew.Save;
using MosaicCrew.Tools.Import;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace MosaicCrew.Tools;

/// <summary>
/// `crew-fixture --out DIR`: what a measurement of a big board with a big crew starts from, made the same
/// way every time. A copy of the content with the crew cap raised, a square board of rings imported into it
/// (or a level of its own named), and a player file with that many level-0 workers on it and every colour open.
/// </summary>
public static class CrewFixtureCommand
{
    /// <summary>
    /// The three defaults serve both the options and the example values in Run's refusals, so each
    /// has to stay inside the range that Run checks.
    /// </summary>
    public const int DEFAULT_SIDE = 128;
    public const int DEFAULT_CREW = 300;
    public const int DEFAULT_COLOURS = 8;

    // Far apart from each other; the import moves any that stand too near the workers or the ground.
    static readonly Rgb24[] Palette =
    [
        new(0xD6, 0x28, 0x39), new(0x3A, 0x9D, 0x4B), new(0x2E, 0x78, 0xD2), new(0xFA, 0xDC, 0x5A),
        new(0x8C, 0x3C, 0xB4), new(0xF0, 0x8C, 0x28), new(0x28, 0xB4, 0xB4), new(0x78, 0x46, 0x1E),
        new(0xF0, 0x78, 0xB4), new(0x14, 0x32, 0x64), new(0xA0, 0xC8, 0x28), new(0x64, 0x64, 0x6E),
    ];

    public static Command Build()
    {
        var output = new Option<string>("--out") { Description = "Folder to write into: DIR/content and DIR/profile (it must not hold them yet).", Required = true };
        var side = new Option<int>("--side") { Description = $"Side of the square board of rings, in tiles, 2 to {LevelValidator.MAX_TILES_PER_SIDE}.", DefaultValueFactory = _ => DEFAULT_SIDE };
        var crew = new Option<int>("--crew") { Description = $"Level-0 workers in the player file, 1 to {LevelProgressFormat.MAX_COUNT}.", DefaultValueFactory = _ => DEFAULT_CREW };
        var colours = new Option<int>("--colours") { Description = $"Colours of the board of rings, 2 to {Palette.Length}.", DefaultValueFactory = _ => DEFAULT_COLOURS };
        colours.Aliases.Add("--colors");
        var level = new Option<string?>("--level") { Description = "Put the crew on this level of the content (its file name, such as castle) instead of a board of rings." };
        var content = new Option<string?>("--content") { Description = "Content folder to copy (default: ./content when there is one, else the one next to the program)." };
        var command = new Command("crew-fixture", "Write a content copy with the crew cap raised and a big board, and a player file with a big crew on it, for --stats runs.")
            { output, side, crew, colours, level, content };
        // The content default is worked out when the command runs, not when it is built, so it
        // depends on the current directory at that moment.
        command.SetAction(r => Run(r.GetValue(output)!, r.GetValue(side), r.GetValue(crew), r.GetValue(colours), r.GetValue(level),
            r.GetValue(content) ?? DefaultContent(), Console.Out));
        return command;
    }

    /// <summary>
    /// Looks for the level list rather than just the folder, so a content folder in the current
    /// directory that has no list is passed over for the one at ContentPaths.Root.
    /// </summary>
    static string DefaultContent() =>
        File.Exists(LevelContent.IndexPath(ContentPaths.FOLDER_NAME)) ? ContentPaths.FOLDER_NAME : ContentPaths.Root;

    /// <summary>0 and what was written, else 1 and one line naming the fault and the fix (nothing is left half made).</summary>
    public static int Run(string outDir, int side, int crew, int colours, string? levelName, string sourceContent, TextWriter output)
    {
        // The checks up to the copy write nothing to disk, so a refusal here needs no clean-up.
        if (side < 2 || side > LevelValidator.MAX_TILES_PER_SIDE)
            return Refuse(output, $"--side {side}: a board side is 2 to {LevelValidator.MAX_TILES_PER_SIDE} tiles. Fix: for example --side {DEFAULT_SIDE}.");
        if (crew < 1 || crew > LevelProgressFormat.MAX_COUNT)
            return Refuse(output, $"--crew {crew}: a crew is 1 to {LevelProgressFormat.MAX_COUNT} workers. Fix: for example --crew {DEFAULT_CREW}.");
        // The upper bound keeps PaintRings inside the palette: its index is a remainder modulo
        // colours, so 12 colours give indexes 0 to 11.
        if (colours < 2 || colours > Palette.Length)
            return Refuse(output, $"--colours {colours}: the board of rings takes 2 to {Palette.Length} colours. Fix: for example --colours {DEFAULT_COLOURS}.");
        if (!File.Exists(LevelContent.IndexPath(sourceContent)))
            return Refuse(output, $"{LevelContent.IndexPath(sourceContent)}: no level list there. Fix: give --content the game's content folder.");
        var contentDir = Path.Combine(outDir, ContentPaths.FOLDER_NAME);
        var profileDir = Path.Combine(outDir, "profile");
        // The clean-up below deletes both folders whole. Refusing when either exists means it can
        // remove only what this run made, never a player's earlier profile.
        if (Directory.Exists(contentDir) || Directory.Exists(profileDir))
            return Refuse(output, $"{outDir}: it already holds a content or profile folder. Fix: give --out a new folder, or remove those two.");

        try
        {
            // A named level is read first, so a wrong name leaves nothing behind.
            if (levelName != null) LevelContent.Load(sourceContent, levelName);
        }
        catch (ContentException e)
        {
            return Refuse(output, e.Message);
        }

        try
        {
            CopyFolder(sourceContent, contentDir);
            var setupPath = Path.Combine(contentDir, "records", "worker-setup.json");
            // Done on the copy, so the source content keeps its own cap. The returned type name is
            // needed below for the crew group and the purchase key.
            string workerType = RaiseCrewCap(setupPath, crew);
            output.WriteLine($"{contentDir}: a copy of {sourceContent}, the crew cap raised to at least {crew} ({setupPath}).");

            // A painted board is named after its side, so side 128 gives rings-128; a named level
            // keeps its own name and skips painting and import.
            string name = levelName ?? $"rings-{side}";
            if (levelName == null)
            {
                // The picture lies beside the content folder, not in it, and is deleted once
                // imported, so it does not become part of the content copy.
                var picture = Path.Combine(outDir, name + "-source.png");
                PaintRings(side, colours, picture);
                // The picture is exactly side by side pixels, which equals both size limits passed
                // here.
                var imported = LevelImporter.Import(new ImportRequest
                {
                    file = picture, name = name, contentDir = contentDir, maxWidth = side, maxHeight = side, colours = colours,
                    windowPreview = false, previewPath = Path.Combine(outDir, name + "-preview.png"),
                });
                File.Delete(picture);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{imported.jsonPath}: \"{imported.sceneName}\", {imported.width} x {imported.height} pixels, {imported.tiles} tiles, {imported.colours} colours, the level checks pass."));
            }

            // Read back from the copy, because a freshly imported board exists only there. The
            // colours also have to come from the loaded level and not from Palette, since the
            // import may have moved some of them.
            var level = LevelContent.Load(contentDir, name);
            var progress = new LevelProgress();
            foreach (var s in level.preset.puzzleSettings) progress.colors.Add(s.pixelColor);
            var group = new LevelProgress.EntityGroup(workerType);
            // The pair is worker level, then count: (0, 300) stands for 300 workers of level 0.
            group.levels.Add((0, crew));
            progress.entities.Add(group);
            Directory.CreateDirectory(profileDir);
            var prefsPath = Path.Combine(profileDir, PreferencesStore.FileName);
            // Nothing here calls Save, so the player file depends on the store being disposed at
            // the end of this block, before its path is reported.
            using (var store = PreferencesStore.Open(prefsPath))
            {
                // The saved level is identified by its scene name, which is a separate value from
                // the file name held in name.
                store.SetString(ScenesManager.SAVE_CURRENT_LEVEL, level.preset.sceneName);
                store.SetString(SaveManager.SAVE_NAME, LevelProgressFormat.Write(progress));
                // The purchase count equals the crew saved above and its key ends in the same
                // worker type; change the two together, or the file disagrees with itself about
                // how many workers were bought.
                store.SetInt(SaveManager.SAVE_BOUGHT + workerType, crew);
            }
            output.WriteLine($"{prefsPath}: {crew} level-0 workers on \"{level.preset.sceneName}\" with every colour open, no tile laid.");
            output.WriteLine($"Run: MosaicCrew.Desktop --headless --frames 3600 --stats --seed 1 --content {contentDir} --profile COPY (a copy of {profileDir} for each run: the game saves into it).");
            return 0;
        }
        catch (Exception e) when (e is ImportException or ContentException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // Either folder may be missing here, for instance when the import fails before the
            // profile is created; TryDelete accepts that.
            TryDelete(contentDir);
            TryDelete(profileDir);
            return Refuse(output, e.Message);
        }
    }

    /// <summary>
    /// Returns the exit code as well as writing the line, so a caller can refuse in a single return
    /// statement.
    /// </summary>
    static int Refuse(TextWriter output, string line)
    {
        output.WriteLine(line);
        return 1;
    }

    /// <summary>Sets the purchase cap to at least <paramref name="crew"/>, keeping the record's other fields; returns the worker type's name.</summary>
    static string RaiseCrewCap(string path, int crew)
    {
        // Valid JSON that is not an object, such as a list or a bare null, becomes a
        // ContentException, which Run reports as a refusal.
        var record = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
            ?? throw new ContentException($"{path}: not a record object. Fix: copy it again from the game's content.");
        // A missing cap counts as 0. The larger value wins, so a cap of 20 with a crew of 300
        // becomes 300, while a cap of 500 stays 500.
        int cap = record["maxAmount"]?.GetValue<int>() ?? 0;
        record["maxAmount"] = Math.Max(cap, crew);
        File.WriteAllText(path, record.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        return record["entityType"]?.GetValue<string>() ?? "Worker";
    }

    // Rings about the centre, each colour a band eight tiles wide (at most a tenth of the side): every colour
    // on every side of the board, so the crew spreads over all of it.
    static void PaintRings(int side, int colours, string path)
    {
        using var image = new Image<Rgb24>(side, side);
        // Side 128 gives bands 8 wide, side 50 gives 5, and side 2 would give 0.2 but is held at
        // 1. The lower bound keeps the ring number from outgrowing the distance on tiny boards.
        float band = MathF.Max(1f, MathF.Min(8f, side / 10f));
        // The centre in pixel coordinates: 63.5 for side 128, between the two middle pixels, which
        // keeps the rings symmetrical on even sides too.
        float centre = (side - 1) / 2f;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                // The cast drops the fraction to give the ring number, and the remainder starts
                // the colours again. With side 128 and 8 colours a corner is about 89.8 from the
                // centre, so it falls in ring 11 and takes colour 3.
                image[x, y] = Palette[(int)(d / band) % colours];
            }
        image.SaveAsPng(path);
    }

    /// <summary>
    /// Copies the whole tree, empty folders included. File.Copy does not overwrite here, so an
    /// existing target file throws; Run has already made sure the target folder is new.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    static void TryDelete(string dir)
    {
        // Failures to delete are swallowed so that Run can still report the fault that led here,
        // instead of a second one from the clean-up.
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
