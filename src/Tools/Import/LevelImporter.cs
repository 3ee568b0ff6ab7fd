/*
 * Runs a picture import from a checked request to a listed level. Import first refuses bad
 * options, name clashes and empty pictures while it only reads, then reduces the colours and
 * builds the preset and scene in memory. Only then does it take a Backup and write the picture,
 * the JSON and the index, in that order, with the level check before the index is touched. A
 * failure in that stretch restores the saved files. Once the backup is discarded the level stays,
 * and the preview is an extra whose usual failures are only reported.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using MosaicCrew.Authoring;
using MosaicCrew.Level;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Png;
using SixLabors.ImageSharp.PixelFormats;

namespace MosaicCrew.Tools.Import;

/// <summary>
/// Turns a picture into a level of a content folder: levels/NAME.png and levels/NAME.json, checked with the
/// level checks, listed in levels/index.json at the place its size gives. Nothing is left behind when a
/// step fails.
/// </summary>
public static partial class LevelImporter
{
    [GeneratedRegex("^[a-z0-9][a-z0-9_-]{0,47}$")]
    private static partial Regex NamePattern();

    public static ImportResult Import(ImportRequest request)
    {
        var name = request.name;
        // "index" fits the pattern but is refused, because its JSON file would be
        // levels/index.json, the level list itself.
        if (!NamePattern().IsMatch(name) || name == "index")
            throw new ImportException($"--name {name}: a level name is 1 to 48 lower-case letters, digits, '-' or '_' (it becomes the file name), and not 'index'. Fix: for example --name {Suggest(name)}.");
        if (request.colours < 1 || request.colours > ImportRequest.MAX_COLOURS)
            throw new ImportException($"--colours {request.colours}: must be 1 to {ImportRequest.MAX_COLOURS}. Fix: leave it out for {ImportRequest.DEFAULT_COLOURS}, which plays well.");
        if (request.cellScale < 1 || request.cellScale > LevelValidator.MAX_CELL_SCALE)
            throw new ImportException($"--cell-scale {request.cellScale}: must be 1 to {LevelValidator.MAX_CELL_SCALE}. Fix: use 1 (one tile per pixel) or 2.");
        // Needed even though --size is checked when parsed: without --size that check never runs,
        // and the default of 20 at scale 8 would ask for 160 tiles a side.
        if (Math.Max(request.maxWidth, request.maxHeight) * request.cellScale > LevelValidator.MAX_TILES_PER_SIDE)
            throw new ImportException($"--size {request.maxWidth}x{request.maxHeight} at --cell-scale {request.cellScale} makes a board over {LevelValidator.MAX_TILES_PER_SIDE} tiles wide. Fix: a smaller --size or --cell-scale.");

        var contentDir = request.contentDir;
        var levelsDir = LevelContent.LevelsDir(contentDir);
        if (!Directory.Exists(levelsDir))
            throw new ImportException($"{levelsDir}: no level folder there. Fix: point --content at the game's content folder.");
        LevelIndex index;
        try { index = LevelContent.LoadIndex(contentDir); }
        catch (ContentException e) { throw new ImportException($"{e.Message} Fix the level list first (validate-levels shows what is wrong)."); }

        var jsonPath = Path.Combine(levelsDir, name + ".json");
        var picturePath = Path.Combine(levelsDir, name + ".png");
        // Any one trace counts as existing: a stray picture, a JSON file without a listing, or a
        // listing without files. Otherwise the import would overwrite a half-present level
        // unasked.
        bool exists = File.Exists(jsonPath) || File.Exists(picturePath) || index.levels.Contains(name);
        if (exists && !request.replace)
            throw new ImportException($"{jsonPath}: a level named '{name}' is already there. Fix: choose another --name, or add --replace to overwrite it.");
        var sceneName = SceneName(name);
        foreach (var other in index.levels)
        {
            // Skips the level being replaced, which would clash with itself, and entries without a
            // file. Different file names can still share a scene name: "my-logo" and "my_logo"
            // both become "My Logo". Levels that cannot be loaded are passed over.
            if (other == name || !File.Exists(Path.Combine(levelsDir, other + ".json"))) continue;
            if (ContentJson.TryLoad<LevelFile>(Path.Combine(levelsDir, other + ".json"), out var file, out _)
                && string.Equals(file!.preset.sceneName, sceneName, StringComparison.OrdinalIgnoreCase))
                throw new ImportException($"--name {name}: its scene name \"{sceneName}\" is already the scene name of level '{other}'. Fix: choose another --name.");
        }

        PictureGrid grid;
        int sourceColours;
        using (var image = PictureReader.Load(request.file))
        {
            grid = PictureReader.ToGrid(image, request.maxWidth, request.maxHeight, request.file);
        }
        // Counted before the reduction, which changes the grid in place; afterwards the picture's
        // own number of colours is gone.
        sourceColours = grid.Histogram().Count;
        if (grid.BoardPixels == 0)
            throw new ImportException($"{request.file}: every pixel is (mostly) transparent at this size. Fix: import a picture with opaque parts, or a larger --size.");
        ColourReducer.Reduce(grid, request.colours);

        var histogram = grid.Histogram();
        // The largest colour starts open, so the first minutes pay; the rest are listed from small to large.
        var order = new List<(Rgb colour, int count)> { histogram[0] };
        // Counts of 50, 30 and 10 are thus listed as 50, 10, 30. Equal counts are ordered by hex
        // text, so the same picture gives the same list each time.
        order.AddRange(histogram.Skip(1).OrderBy(c => c.count).ThenBy(c => c.colour.ToHex(), StringComparer.Ordinal));
        // The 0 is a position in order, the largest colour. The puzzle settings, targets and pile
        // sides below follow that same order, so changing one means changing all of them.
        var scene = new LevelSceneData { unlocked = new List<int> { 0 } };
        var avoid = FieldColours(contentDir, scene);
        // Big colours pick first: the most pieces keep the picture's own colour.
        var bySize = Enumerable.Range(0, order.Count).OrderByDescending(i => order[i].count).ToList();
        // Choose receives the colours from largest to smallest and its answers are read back in
        // that order. With counts 50, 10, 30 in order, bySize is 0, 2, 1, so chosen[1] belongs to
        // targets[2].
        var chosen = TargetColours.Choose(bySize.Select(i => order[i].colour).ToList(), avoid);
        var targets = new Rgb[order.Count];
        for (int k = 0; k < bySize.Count; k++) targets[bySize[k]] = chosen[k];

        var preset = new LevelPreset
        {
            sceneName = sceneName,
            cellSize = 1f,
            cellScale = request.cellScale,
            borderAmount = 1,
            puzzleRadius = 2f,
        };
        // Each entry holds the picture's colour, the colour its pieces take, and the number of
        // pixels of it on the board.
        for (int i = 0; i < order.Count; i++)
            preset.puzzleSettings.Add(new LevelPuzzleSettings(order[i].colour.ToColor()) { targetColor = targets[i].ToColor(), colorAmount = order[i].count });
        scene.piles.sides = PileSides(order.Select(o => o.count).ToList());

        // Must come before the first write, since it reads the files as they are now. The refusals
        // above need no undo because nothing has been written by then.
        var backup = Backup.Take(jsonPath, picturePath, LevelContent.IndexPath(contentDir));
        try
        {
            WritePicture(grid, picturePath);
            File.WriteAllText(jsonPath, ContentJson.Serialize(new LevelFile { preset = preset, scene = scene }) + "\n");
            // The check gets only the folder and the name, so the picture and JSON must already be
            // on disk. A fault throws from inside the try, and the general catch below puts the
            // old files back.
            var (level, faults) = LevelValidator.CheckFile(contentDir, name);
            if (level == null || faults.Count > 0)
                throw new ImportException($"{jsonPath}: the imported level fails the level checks: {(faults.Count > 0 ? faults[0] : "it cannot be read")} Nothing was imported.");
            int position = InsertIntoIndex(contentDir, index, name, level.preset.CellsAmount());
            // From here a Restore does nothing, so even an exception the preview's filter lets
            // through leaves the finished level in place.
            backup.Discard();
            // The level stands on its own; a preview that cannot be written is said, not undone.
            string preview, previewError = "";
            try { preview = Preview.Write(level, request, contentDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                preview = request.previewPath ?? "";
                previewError = e.Message.TrimEnd('.');
            }
            // The tile count grows with the square of the scale: 100 board pixels at scale 2 make
            // 400 tiles. The index count already includes this level, as InsertIntoIndex changed
            // the same list object.
            return new ImportResult
            {
                jsonPath = jsonPath,
                picturePath = picturePath,
                previewPath = preview,
                previewError = previewError,
                sceneName = sceneName,
                width = grid.width,
                height = grid.height,
                colours = order.Count,
                tiles = grid.BoardPixels * request.cellScale * request.cellScale,
                indexPosition = position,
                indexCount = index.levels.Count,
                sourceColours = sourceColours,
                targetsMoved = Enumerable.Range(0, order.Count).Count(i => targets[i] != order[i].colour),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            backup.Restore();
            throw new ImportException($"{levelsDir}: cannot write the level ({e.Message}). Nothing was imported.");
        }
        catch
        {
            // Catches the failed level check and anything unforeseen; the exception is passed on
            // unchanged once the files are restored.
            backup.Restore();
            throw;
        }
    }

    /// <summary>"my-logo" becomes "My Logo".</summary>
    public static string SceneName(string name) =>
        string.Join(' ', name.Split(new[] { '-', '_' }, StringSplitOptions.RemoveEmptyEntries)
            .Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    static string Suggest(string name)
    {
        // Builds a name the pattern accepts: "My Logo.PNG" loses its extension, is lower-cased and
        // becomes "my-logo". If nothing usable is left, or only "index", a fixed name is offered.
        var s = Regex.Replace(Path.GetFileNameWithoutExtension(name).ToLowerInvariant(), "[^a-z0-9_-]+", "-").Trim('-', '_');
        return s.Length == 0 || s == "index" ? "my-level" : s.Length > 48 ? s[..48] : s;
    }

    /// <summary>
    /// Colours already on the field that pieces must not be mistaken for: every worker skin, the shared skin,
    /// locked pieces and the ground.
    /// </summary>
    public static List<(Rgb colour, double distance)> FieldColours(string contentDir, LevelSceneData scene)
    {
        // Skins from the records get the DISTINCT distance, while the lock and ground colours,
        // taken from the scene passed in, get APART.
        var skins = new List<Rgb>();
        var records = Path.Combine(contentDir, "records");
        AddColours(Path.Combine(records, "worker-stats.json"), "entitySkinColor", skins);
        AddColours(Path.Combine(records, "game-settings.json"), "uniformSkinColor", skins);
        var colours = skins.Select(s => (s, TargetColours.DISTINCT)).ToList();
        colours.Add((Rgb.From(scene.lockColor), TargetColours.APART));
        colours.Add((Rgb.From(scene.groundColor), TargetColours.APART));
        return colours;
    }

    static void AddColours(string path, string field, List<Rgb> into)
    {
        // A missing record adds no colours and is not an error. Parsing finishes before the walk
        // starts, so a file with broken JSON adds nothing at all instead of half its colours.
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A broken record is the game's to report; the import then keeps fewer colours apart.
        }

        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array) foreach (var item in e.EnumerateArray()) Walk(item);
            else if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject())
                {
                    // The field is found at any depth, so the records' layout does not matter. A
                    // value that is not a readable hex colour is passed over.
                    if (p.Name == field && p.Value.ValueKind == JsonValueKind.String && Engine.Mathematics.Color.TryParseHex(p.Value.GetString(), out var c))
                        into.Add(Rgb.From(c));
                    else Walk(p.Value);
                }
        }
    }

    /// <summary>
    /// Each colour's pile side: largest first onto the side with the fewest pieces, before or behind the
    /// board, where the portrait opening view shows them (piles beside a board stand outside it).
    /// </summary>
    public static List<PileSide> PileSides(List<int> counts)
    {
        var sides = new[] { PileSide.Bottom, PileSide.Top };
        // Indexed by the numeric value of PileSide, which must stay below 4; only the Bottom and
        // Top slots are used.
        var load = new int[4];
        var result = new PileSide[counts.Count];
        foreach (int id in Enumerable.Range(0, counts.Count).OrderByDescending(i => counts[i]).ThenBy(i => i))
        {
            // The sort is stable, so a tie goes to Bottom. Counts 50, 10, 30: the 50 goes to
            // Bottom, the 30 to Top, and the 10 to Top as well, since 30 is less than 50. The
            // result keeps the order of counts.
            var side = sides.OrderBy(s => load[(int)s]).First();
            result[id] = side;
            load[(int)side] += counts[id];
        }
        return result.ToList();
    }

    static void WritePicture(PictureGrid grid, string path)
    {
        using var image = new Image<Rgba32>(grid.width, grid.height);
        for (int y = 0; y < grid.height; y++)
            for (int x = 0; x < grid.width; x++)
                image[x, y] = grid[x, y] is Rgb c ? new Rgba32(c.R, c.G, c.B, 255) : new Rgba32(0, 0, 0, 0);
        // Written beside the target and then moved over it, so a failed save does not leave a
        // half-written picture under the level's name. SaveAsPng fixes the format, so the .tmp
        // ending does not matter.
        var temp = path + ".tmp";
        image.SaveAsPng(temp, new PngEncoder { ColorType = PngColorType.RgbWithAlpha, BitDepth = PngBitDepth.Bit8 });
        File.Move(temp, path, true);
    }

    /// <summary>Lists the level before the first larger one (after those of equal size); its position from 0.</summary>
    static int InsertIntoIndex(string contentDir, LevelIndex index, string name, int cells)
    {
        // A replaced level leaves its old place first; otherwise it would be listed twice and its
        // old version would be weighed in the search.
        index.levels.Remove(name);
        int position = index.levels.Count;
        for (int i = 0; i < index.levels.Count; i++)
        {
            LevelDefinition other;
            // A level that cannot be loaded has no known size, so it is passed over but stays
            // listed.
            try { other = LevelContent.Load(contentDir, index.levels[i]); }
            catch (ContentException) { continue; }
            // A new level of 200 cells among 100, 200, 200, 400 gets position 3. If none is larger
            // it goes to the end.
            if (other.preset.CellsAmount() > cells) { position = i; break; }
        }
        index.levels.Insert(position, name);
        var path = LevelContent.IndexPath(contentDir);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(index, ContentJson.Options) + "\n");
        File.Move(temp, path, true);
        return position;
    }

    /// <summary>The files an import may overwrite, kept until it has succeeded.</summary>
    sealed class Backup
    {
        /// <summary>
        /// Null bytes mean the file did not exist, so restoring it means deleting it; an empty
        /// array would stand for an empty file.
        /// </summary>
        readonly List<(string path, byte[]? bytes)> files = new();

        public static Backup Take(params string[] paths)
        {
            var b = new Backup();
            foreach (var p in paths) b.files.Add((p, File.Exists(p) ? File.ReadAllBytes(p) : null));
            return b;
        }

        public void Restore()
        {
            foreach (var (path, bytes) in files)
            {
                // The try is inside the loop so that one file that cannot be restored does not
                // stop the others, and so the error that caused the restore still reaches the
                // caller.
                try
                {
                    if (bytes == null) File.Delete(path);
                    else File.WriteAllBytes(path, bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }

        public void Discard() => files.Clear();
    }
}
