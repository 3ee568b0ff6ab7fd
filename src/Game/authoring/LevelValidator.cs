/*
 * Runs a whole content folder through a series of checks and turns the result into printed lines
 * and an exit code. The index decides which levels are loaded; each loaded one is checked alone,
 * first its fields, then its pixels, then its scene, and each stage runs only when the earlier
 * ones left values it can work with. Levels that could be loaded are then compared with one
 * another, even if they have faults. The checks share no static state: they append text to a list
 * handed down by the caller. Faults decide the exit code, while warnings are printed but leave it
 * unchanged.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>
/// Checks every level of a content folder against what the game relies on, and reports each fault on one
/// line with the file, the pixel or field, and the fix. Exit code 0 when every level is sound, 1 otherwise.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// Upper end of the accepted 'preset.cellScale' range, which starts at 1; the fault message
    /// prints the same constant, so the text follows a change here.
    /// </summary>
    public const int MAX_CELL_SCALE = 8;
    /// <summary>
    /// Limit on picture pixels times cellScale, applied to width and height separately: 64 pixels
    /// at scale 2 give 128 and pass, 65 give 130 and fail.
    /// </summary>
    public const int MAX_TILES_PER_SIDE = 128;
    /// <summary>
    /// Caps the coordinates written out in one message, not the count: the remaining pixels are
    /// still reported as a number.
    /// </summary>
    const int PIXELS_LISTED = 5;

    /// <summary>
    /// Collects all messages first and writes them at the end, faults before warnings and the
    /// summary last. A missing level folder is the exception: it prints one line and returns at
    /// once, without a summary.
    /// </summary>
    public static int Run(string contentDir, TextWriter output)
    {
        var faults = new List<string>();
        var indexPath = LevelContent.IndexPath(contentDir);
        var levelsDir = LevelContent.LevelsDir(contentDir);
        // This has to come before the folder scan further down, because Directory.EnumerateFiles
        // throws when the directory does not exist.
        if (!Directory.Exists(levelsDir))
        {
            output.WriteLine($"{levelsDir}: the level folder is missing. Fix: point --content at the game's content folder.");
            return 1;
        }
        // Stays null when the index cannot be read. The pass over listed levels is then skipped,
        // but the folder scan and the records check still run, so one bad file does not end the
        // report.
        LevelIndex? index = null;
        try { index = LevelContent.LoadIndex(contentDir); }
        catch (ContentException e) { faults.Add($"{e.Message} Fix: list the level files as {{ \"levels\": [\"name\", ...] }}."); }

        // Keeps the order of the index, which the size comparison between neighbouring levels
        // depends on. A level enters once it can be loaded, whether or not it has faults.
        var checkedLevels = new List<LevelDefinition>();
        // Serves two purposes: Add returning false reveals a repeated entry, and the folder scan
        // below uses the set to find files the index does not name. The comparison is
        // case-sensitive.
        var listed = new HashSet<string>(StringComparer.Ordinal);
        if (index != null)
        {
            if (index.levels.Count == 0) faults.Add($"{indexPath}: field 'levels' is empty. Fix: list at least one level.");
            foreach (var name in index.levels)
            {
                // The name is checked before it becomes part of a path. Each failed step skips the
                // rest for that entry, so one bad entry gives one message here rather than a chain
                // of them.
                if (LevelContent.NameFault(name) is { } nameFault) { faults.Add($"{indexPath}: {nameFault}"); continue; }
                if (!listed.Add(name)) { faults.Add($"{indexPath}: level '{name}' is listed twice. Fix: remove the second entry."); continue; }
                if (!File.Exists(Path.Combine(levelsDir, name + ".json")))
                {
                    faults.Add($"{indexPath}: level '{name}' has no file {Path.Combine(levelsDir, name + ".json")}. Fix: add the file or remove the entry.");
                    continue;
                }
                var (level, levelFaults) = CheckFile(contentDir, name);
                faults.AddRange(levelFaults);
                if (level != null) checkedLevels.Add(level);
            }
        }
        // The file system promises no order for enumerated files, so they are sorted to give the
        // same report on each machine.
        foreach (var file in Directory.EnumerateFiles(levelsDir, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // A file called index is not treated as a level, so it is not reported as unlisted.
            if (name == "index" || listed.Contains(name)) continue;
            faults.Add($"{file}: level '{name}' is not listed in {indexPath}. Fix: add it to 'levels' or delete the file.");
        }

        CheckAcrossLevels(indexPath, checkedLevels, faults);
        var warnings = new List<string>();
        var records = CheckRecords(contentDir, faults);
        // The pattern matches only when the tuple is not null, so the colour budget is worked out
        // only if both the settings and a starting worker were read.
        if (records is var (settings, starter))
            foreach (var level in checkedLevels) CheckColourBudget(level, settings, starter, warnings);
        SkinContrast.Warn(contentDir, checkedLevels, warnings);
        warnings.AddRange(ColourVisionCheck.Warnings(checkedLevels));

        foreach (var f in faults) output.WriteLine(f);
        foreach (var w in warnings) output.WriteLine(w);
        // Counts the entries of the index, including repeated ones and those without a file; it is
        // 0 when the index could not be read.
        int levels = index?.levels.Count ?? 0;
        string warned = warnings.Count == 0 ? "" : $" {warnings.Count} warning{(warnings.Count == 1 ? "" : "s")}.";
        // With three entries, one fault and two warnings this prints "3 levels checked: 1 fault. 2
        // warnings."
        output.WriteLine(faults.Count == 0
            ? $"{levels} levels checked: no faults.{warned}"
            : $"{levels} levels checked: {faults.Count} fault{(faults.Count == 1 ? "" : "s")}.{warned}");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>The tuning records, read as the game reads them at start: one it cannot read stops the game, so it is a fault here.</summary>
    static (GameSettings settings, Entities.WorkerStats starter)? CheckRecords(string contentDir, List<string> faults)
    {
        var recordsDir = Path.Combine(contentDir, "records");
        if (!Directory.Exists(recordsDir))
        {
            faults.Add($"{recordsDir}: the records folder is missing, so the game cannot start. Fix: copy content/records (game-settings.json, worker-setup.json, worker-stats.json, move-speed-upgrade.json) into the content folder.");
            return null;
        }
        // Both variables are assigned inside the lambdas below and stay null when the load throws,
        // which is how the return line recognises a failure.
        GameSettings? settings = null;
        Entities.WorkerStats[]? stats = null;
        // Each record is loaded in its own Try, so a broken one does not hide faults in the
        // others.
        Try(() => settings = ContentJson.Load<GameSettings>(Path.Combine(recordsDir, GameSettings.RECORD_NAME + ".json")));
        // The loaded value is dropped on purpose: reading the record is itself the check.
        Try(() => ContentJson.Load<Player.PlayerUpgradeFloat>(Path.Combine(recordsDir, Player.PlayerUpgradeFloat.MOVE_SPEED_RECORD_NAME + ".json")));
        Try(() => stats = WorkerContent.LoadRecords(recordsDir).stats);
        // The first entry of the worker stats is taken as the starting worker. An empty array
        // gives null as well, since there is no worker to plan a budget with.
        return settings != null && stats is { Length: > 0 } ? (settings, stats[0]) : null;

        void Try(Action load)
        {
            // Turns a ContentException into a fault line and carries on; an exception of another
            // type still ends the run.
            try { load(); }
            catch (ContentException e) { faults.Add(e.Message); }
        }
    }

    static void CheckColourBudget(LevelDefinition level, GameSettings settings, Entities.WorkerStats starter, List<string> warnings)
    {
        // The plan tells how many colours can be opened with the starting worker's earnings. With
        // 6 colours and 4 payable the level gets a warning that suggests at most 4; with 6 payable
        // it gets none.
        var o = ColourBudget.Plan(level.preset, level.scene, settings, starter);
        if (o.Payable >= o.Colours) return;
        warnings.Add($"{level.jsonPath}: warning: {o.Colours} colours are more than the level's pieces pay for: with the starting worker alone, {o.Payable} colours open and then {Num(o.Money)} coins are left for a colour that costs {Num(o.Price)} (records/{GameSettings.RECORD_NAME}.json 'colorCost' {Num(settings.colorCost)}, a first worker earns {Num(starter.moneyEarn)} a piece), so a player can lose for good. Fix: use fewer colours (at most {o.Payable} for this picture), or reduce the picture's colours with the import-image tool.");
    }

    /// <summary>One level: the file's fields, the picture and the scene data. The level is null when it cannot be read at all.</summary>
    public static (LevelDefinition? level, List<string> faults) CheckFile(string contentDir, string name)
    {
        var faults = new List<string>();
        LevelDefinition level;
        try { level = LevelContent.Load(contentDir, name); }
        catch (ContentException e)
        {
            // A file that cannot be loaded yields just the loader's message, as there is no level
            // object for the further checks to look at.
            faults.Add(e.Message);
            return (null, faults);
        }
        faults.AddRange(CheckLevel(level));
        return (level, faults);
    }

    /// <summary>The checks of one loaded level; each message names the file and the fix.</summary>
    public static List<string> CheckLevel(LevelDefinition level)
    {
        // Starts from a copy of the fields the loader found missing, so the level's own list does
        // not grow. Those entries count as faults below, and so also hold back the scene checks.
        var faults = new List<string>(level.missingFields);
        var p = level.preset;
        // A level without stored paths is reported under its name plus the extension, so messages
        // still point to a file.
        string json = level.jsonPath.Length > 0 ? level.jsonPath : level.name + ".json";
        string png = level.picturePath.Length > 0 ? level.picturePath : level.name + ".png";

        // One chain, so a name gets at most one of these messages. Control characters are tested
        // before outer spaces because a trailing line break would also fail the Trim comparison,
        // and the message prints the name escaped to stay on one line.
        if (string.IsNullOrWhiteSpace(p.sceneName))
            faults.Add($"{json}: field 'preset.sceneName' is empty. Fix: give the level a unique scene name.");
        else if (p.sceneName.Any(char.IsControl))
            faults.Add($"{json}: field 'preset.sceneName' \"{Shown(p.sceneName)}\" holds a control character (a line break, a tab or NUL). Fix: write the name on one line with letters, digits and spaces.");
        else if (p.sceneName.Trim() != p.sceneName)
            faults.Add($"{json}: field 'preset.sceneName' \"{p.sceneName}\" starts or ends with spaces. Fix: remove them.");
        // The range is written as a negated "inside" test because comparisons with NaN are false:
        // NaN is reported here, while "<= 0 or > 10" would let it pass. The other float ranges in
        // these checks follow the same form.
        if (!(p.cellSize > 0f && p.cellSize <= 10f))
            faults.Add($"{json}: field 'preset.cellSize' is {Num(p.cellSize)}; it must be above 0 and at most 10. Fix: use 1 unless the level needs other tile sizes.");
        if (p.cellScale < 1 || p.cellScale > MAX_CELL_SCALE)
            faults.Add($"{json}: field 'preset.cellScale' is {p.cellScale}; it must be 1 to {MAX_CELL_SCALE}. Fix: use 1 (one tile per pixel) or 2.");
        if (p.borderAmount < 0 || p.borderAmount > 10)
            faults.Add($"{json}: field 'preset.borderAmount' is {p.borderAmount}; it must be 0 to 10. Fix: use 1.");
        if (!(p.puzzleRadius > 0f && p.puzzleRadius <= 100f))
            faults.Add($"{json}: field 'preset.puzzleRadius' is {Num(p.puzzleRadius)}; it must be above 0 and at most 100. Fix: use 2.");
        if (p.puzzleSettings.Count == 0)
            faults.Add($"{json}: field 'preset.puzzleSettings' is empty. Fix: add one entry per colour of the picture.");

        for (int i = 0; i < p.puzzleSettings.Count; i++)
        {
            var s = p.puzzleSettings[i];
            if (s.pixelColor.a != 1f)
                faults.Add($"{json}: field 'preset.puzzleSettings[{i}].pixelColor' {s.pixelColor.ToHex()} is not opaque. Fix: board colours are opaque; use \"#RRGGBB\".");
            if (s.targetColor.a != 1f)
                faults.Add($"{json}: field 'preset.puzzleSettings[{i}].targetColor' {s.targetColor.ToHex()} is not opaque. Fix: pieces are drawn opaque; use \"#RRGGBB\".");
            // Compares each entry with all earlier ones and reports every matching pair: the same
            // colour at 0, 1 and 2 gives three faults, for 1-0, 2-0 and 2-1.
            for (int j = 0; j < i; j++)
                if (p.puzzleSettings[j].pixelColor == s.pixelColor)
                    faults.Add($"{json}: field 'preset.puzzleSettings[{i}].pixelColor' {s.pixelColor.ToHex()} repeats entry {j}. Fix: keep one entry per colour.");
            // Zero passes here; the comparison with the picture's real pixel count follows in
            // CheckPixels.
            if (s.colorAmount < 0)
                faults.Add($"{json}: field 'preset.puzzleSettings[{i}].colorAmount' is {s.colorAmount}. Fix: set it to the colour's pixel count.");
        }

        // The pixel and scene checks need a picture, so the method ends here and returns the field
        // faults found so far.
        var t = p.texture;
        if (t == null)
        {
            faults.Add($"{png}: the level has no picture. Fix: add {png}.");
            return faults;
        }
        // A cellScale below 1 was already reported above and would make the product meaningless,
        // so the size test is left out for it.
        if (p.cellScale >= 1 && (t.Width * p.cellScale > MAX_TILES_PER_SIDE || t.Height * p.cellScale > MAX_TILES_PER_SIDE))
            faults.Add($"{png}: {t.Width} x {t.Height} pixels at cellScale {p.cellScale} make a board over {MAX_TILES_PER_SIDE} tiles wide. Fix: use a smaller picture or cellScale.");

        CheckPixels(level, json, png, faults);
        // Scene limits are derived from the cell size, the colours and the picture, so they are
        // tested only when all of those are sound. A maintainer will therefore see scene faults
        // only after the earlier ones are gone.
        if (faults.Count == 0) CheckScene(level, json, faults);
        return faults;
    }

    /// <summary>
    /// Puts each pixel in exactly one class: clear, not opaque, opaque but unlisted, or counted for
    /// its colour. The faults are built after the scan, so a colour used by hundreds of pixels
    /// gives one message. The caller must have made sure that the texture is not null.
    /// </summary>
    static void CheckPixels(LevelDefinition level, string json, string png, List<string> faults)
    {
        var p = level.preset;
        var t = p.texture!;
        // Indexed by colour id, the position of the entry in puzzleSettings.
        var pixelCounts = new int[p.puzzleSettings.Count];
        var translucent = new List<(int x, int y, Color c)>();
        var unknown = new Dictionary<Color, List<(int x, int y)>>();
        int boardPixels = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                // Clear pixels are holes in the board and take no part in any count.
                if (LevelPreset.IsClear(c)) continue;
                boardPixels++;
                // Leaving here keeps a translucent pixel from being reported a second time as an
                // unlisted colour.
                if (c.a != 1f) { translucent.Add((x, y, c)); continue; }
                int id = p.IndexOfColor(c);
                if (id < 0)
                {
                    // Groups the positions by exact colour, creating the list when a colour is
                    // first met.
                    if (!unknown.TryGetValue(c, out var list)) unknown[c] = list = new();
                    list.Add((x, y));
                }
                else pixelCounts[id]++;
            }
        if (boardPixels == 0)
            faults.Add($"{png}: every pixel is clear, so the board is empty. Fix: paint the picture.");
        if (translucent.Count > 0)
        {
            // An eraser that keeps the colour leaves alpha 0 behind: invisible in a paint program, yet a board pixel.
            var how = translucent.All(q => q.c.a == 0f) ? "transparent but not clear (a colour is kept, so it still counts as board)" : "partly transparent";
            faults.Add($"{png}: {Pixels(translucent.Select(q => (q.x, q.y)).ToList())} {(translucent.Count == 1 ? "is" : "are")} {how} (first {translucent[0].c.ToHex()}); board pixels must be opaque. Fix: make {(translucent.Count == 1 ? "it" : "them")} fully opaque, or fully clear (#00000000) for a hole.");
        }
        foreach (var (color, where) in unknown)
            faults.Add($"{png}: {Pixels(where)} {(where.Count == 1 ? "is" : "are")} {color.ToHex()}, which no entry of 'preset.puzzleSettings' in {json} lists. Fix: repaint {(where.Count == 1 ? "it" : "them")} in a listed colour, or add an entry with \"pixelColor\": \"{color.ToHex()}\".");
        for (int i = 0; i < pixelCounts.Length; i++)
        {
            var s = p.puzzleSettings[i];
            // An entry that is not opaque has its own fault from CheckLevel; a second message
            // about its pixel count would only distract from it.
            if (s.pixelColor.a != 1f) continue;
            // No pixels is reported ahead of a wrong amount, because the remedy differs. An entry
            // with colorAmount 12 and 10 matching pixels is told to use 10; the amount counts
            // picture pixels, without cellScale.
            if (pixelCounts[i] == 0)
                faults.Add($"{json}: field 'preset.puzzleSettings[{i}]' ({s.pixelColor.ToHex()}) matches no pixel of {png}, so its group would be empty. Fix: remove the entry or paint the colour.");
            else if (s.colorAmount != pixelCounts[i])
                faults.Add($"{json}: field 'preset.puzzleSettings[{i}].colorAmount' is {s.colorAmount}, but {png} has {pixelCounts[i]} pixels of {s.pixelColor.ToHex()}. Fix: set it to {pixelCounts[i]}.");
        }
    }

    /// <summary>
    /// Works in two stages: first the plain values of the scene, then, if those are sound, the
    /// layout planned from them. The caller passes a list that is still empty, so a count above
    /// zero means a scene fault.
    /// </summary>
    static void CheckScene(LevelDefinition level, string json, List<string> faults)
    {
        var p = level.preset;
        var s = level.scene;
        int colours = p.puzzleSettings.Count;
        // Holds only valid, distinct ids. A list with nothing but out-of-range ids therefore also
        // counts as "nothing unlocked" below.
        var seen = new HashSet<int>();
        foreach (var id in s.unlocked)
        {
            if (id < 0 || id >= colours) faults.Add($"{json}: field 'scene.unlocked' names colour {id}, but the colour ids are 0 to {colours - 1}. Fix: use the index of a 'preset.puzzleSettings' entry.");
            else if (!seen.Add(id)) faults.Add($"{json}: field 'scene.unlocked' names colour {id} twice. Fix: remove the repeat.");
        }
        if (seen.Count == 0 && !s.unlockRandom)
            faults.Add($"{json}: no colour starts unlocked and 'scene.unlockRandom' is false, so the level starts with nothing to do. Fix: list a colour id in 'scene.unlocked'.");
        if (seen.Count >= colours && colours > 0 && s.unlockRandom)
            faults.Add($"{json}: every colour starts unlocked, so 'scene.unlockRandom' has nothing to unlock. Fix: set it to false or lock a colour.");
        if (s.piles.layers < 0 || s.piles.layers > 4)
            faults.Add($"{json}: field 'scene.piles.layers' is {s.piles.layers}; it must be 0 (automatic) to 4. Fix: use 0.");
        float minSpacing = BoardShapes.PieceWorldWidth(p.cellSize);
        // For pieces 1 unit wide the limit is 5, since 4 is less; from a width of 1.25 upwards the
        // factor takes over, so a width of 2 allows 8.
        float maxSpacing = MathF.Max(5f, minSpacing * 4f);   // large tiles have large pieces: the fix must fit too
        if (!(s.piles.spacing >= minSpacing && s.piles.spacing <= maxSpacing))
            faults.Add($"{json}: field 'scene.piles.spacing' is {Num(s.piles.spacing)}; pieces of this level are {Num(minSpacing)} wide, so it must be {Num(minSpacing)} to {Num(maxSpacing)}. Fix: use {Num(minSpacing + 0.1f)}.");
        if (!(s.piles.gap >= 0.5f && s.piles.gap <= 20f))
            faults.Add($"{json}: field 'scene.piles.gap' is {Num(s.piles.gap)}; it must be 0.5 to 20 so workers can walk between the piles. Fix: use 1.5.");
        // Only surplus entries are faults; a shorter list is allowed, because colours without an
        // entry get a side automatically.
        if (s.piles.sides.Count > colours)
            faults.Add($"{json}: field 'scene.piles.sides' has {s.piles.sides.Count} entries for {colours} colours. Fix: give one side per colour id.");
        if (!(s.tileHint >= 0f && s.tileHint <= 1f))
            faults.Add($"{json}: field 'scene.tileHint' is {Num(s.tileHint)}; it must be 0 to 1. Fix: use 0.35.");
        for (int i = 0; i < s.obstacles.Count; i++)
        {
            var o = s.obstacles[i];
            if (o.seats < 1) faults.Add($"{json}: field 'scene.obstacles[{i}].seats' is {o.seats}. Fix: at least 1 worker must be able to push it.");
            if (!(o.pushMultiplier > 0f)) faults.Add($"{json}: field 'scene.obstacles[{i}].pushMultiplier' is {Num(o.pushMultiplier)}. Fix: use a number above 0, normally 1.");
            const float most = LevelLayout.MAX_OBSTACLE_SIZE;
            if (!(o.size.X > 0f && o.size.Y > 0f && o.size.Z > 0f && o.size.X <= most && o.size.Y <= most && o.size.Z <= most))
                faults.Add($"{json}: field 'scene.obstacles[{i}].size' is {Vec(o.size)}; each of x, y and z must be above 0 and at most {Num(most)}. Fix: for example [1.5, 1, 1.5].");
            // Any finite turn is accepted, including negative ones and those over 360; NaN and
            // both infinities are refused.
            if (!float.IsFinite(o.angle)) faults.Add($"{json}: field 'scene.obstacles[{i}].angle' is not a number. Fix: a turn in degrees, for example 0.");
            if (string.IsNullOrWhiteSpace(o.kind)) faults.Add($"{json}: field 'scene.obstacles[{i}].kind' is empty. Fix: name the obstacle model, for example \"Crate\".");
            else if (!ObstacleAuthoring.IsKnownKind(o.kind))
                faults.Add($"{json}: field 'scene.obstacles[{i}].kind' is \"{Shown(o.kind)}\", which is no obstacle model. Fix: use one of {string.Join(", ", ObstacleAuthoring.KINDS.Select(k => $"\"{k}\""))}.");
        }
        // The planner is given only values that passed the checks above; planning from a bad
        // spacing or size would produce follow-on messages that hide the cause.
        if (faults.Count > 0) return;

        // The constructed groups: one per colour, as many pieces as tiles of the colour, clear of the board.
        var layout = LevelLayout.Plan(p, s);
        CheckObstaclesInField(json, s, layout, faults);
        for (int id = 0; id < colours; id++)
        {
            // Each colour id must own exactly one pile with one piece for each of its tiles. The
            // group count is tested first, so plans[0] is read only when it exists.
            var plans = layout.piles.Where(g => g.presetID == id).ToList();
            if (plans.Count != 1)
                faults.Add($"{json}: colour {id} ({p.puzzleSettings[id].pixelColor.ToHex()}) would get {plans.Count} piece groups instead of one. Fix: check 'scene.piles'.");
            else if (plans[0].positions.Count != layout.tileCounts[id])
                faults.Add($"{json}: colour {id} would get {plans[0].positions.Count} pieces for {layout.tileCounts[id]} tiles. Fix: check 'scene.piles'.");
        }
    }

    // Far obstacles would stretch the walkable grid over the empty distance, and a worker would walk there.
    static void CheckObstaclesInField(string json, LevelSceneData s, LevelLayout layout, List<string> faults)
    {
        // The field is a two-dimensional rectangle on the ground: its Y is the world's Z. The
        // reach is added on all four sides, so an obstacle may stand somewhat outside the field
        // itself.
        var min = layout.fieldMin - new System.Numerics.Vector2(LevelLayout.OBSTACLE_REACH);
        var max = layout.fieldMax + new System.Numerics.Vector2(LevelLayout.OBSTACLE_REACH);
        for (int i = 0; i < s.obstacles.Count; i++)
        {
            var o = s.obstacles[i];
            // Start and destination are tested separately, so one obstacle can give two faults,
            // each naming its own field.
            foreach (var (field, point) in new[] { ("position", o.position), ("destination", o.destination) })
            {
                // A NaN coordinate makes a comparison false and so counts as outside.
                bool inside = point.X >= min.X && point.X <= max.X && point.Z >= min.Y && point.Z <= max.Y
                    && point.Y >= -LevelLayout.MAX_OBSTACLE_SIZE && point.Y <= LevelLayout.MAX_OBSTACLE_SIZE;
                // The suggested point lies at the middle of the field in x and one unit before its
                // lower z edge.
                if (!inside)
                    faults.Add($"{json}: field 'scene.obstacles[{i}].{field}' is {Vec(point)}, outside the play area (x {Num(min.X)} to {Num(max.X)}, z {Num(min.Y)} to {Num(max.Y)}, y -{Num(LevelLayout.MAX_OBSTACLE_SIZE)} to {Num(LevelLayout.MAX_OBSTACLE_SIZE)}). Fix: place it near the board, for example [{Num((layout.fieldMin.X + layout.fieldMax.X) * 0.5f)}, 0, {Num(layout.fieldMin.Y - 1f)}].");
            }
        }
    }

    /// <summary>
    /// Written as a bracketed list like the examples in the messages, so a value can be compared
    /// with the level file directly.
    /// </summary>
    static string Vec(System.Numerics.Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

    /// <summary>
    /// Escapes quotes and control characters as JSON does, so text from a level file cannot break a
    /// message over several lines; a tab appears as \t.
    /// </summary>
    static string Shown(string text) => System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping.Encode(text);

    static void CheckAcrossLevels(string indexPath, List<LevelDefinition> levels, List<string> faults)
    {
        // Maps a scene name to the first level that uses it, so a third level with the same name
        // is also reported against the first. Names that differ only in case are distinct.
        var byScene = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var level in levels)
        {
            var scene = level.preset.sceneName;
            if (string.IsNullOrEmpty(scene)) continue;
            if (byScene.TryGetValue(scene, out var other))
                faults.Add($"{level.jsonPath}: field 'preset.sceneName' \"{scene}\" is also the scene name of level '{other}'. Fix: give every level its own scene name.");
            else byScene[scene] = level.name;
        }
        // Compares direct neighbours only, and equal sizes pass. Sizes 100, 400, 200, 300 give one
        // fault, at 200, because 300 is again larger than the level before it. Levels that failed
        // to load are absent, so neighbours here need not be neighbours in the index.
        for (int i = 1; i < levels.Count; i++)
        {
            if (levels[i].preset.texture == null || levels[i - 1].preset.texture == null) continue;
            int a = levels[i - 1].preset.CellsAmount(), b = levels[i].preset.CellsAmount();
            if (b < a)
                faults.Add($"{indexPath}: level '{levels[i].name}' (CellsAmount {b}) comes after '{levels[i - 1].name}' (CellsAmount {a}). Fix: order 'levels' from small to large (the sort-levels command does it).");
        }
    }

    /// <summary>
    /// Expects at least one position. Seven positions give the first five and then "and 2 more".
    /// </summary>
    static string Pixels(List<(int x, int y)> where)
    {
        var shown = string.Join(", ", where.Take(PIXELS_LISTED).Select(q => $"({q.x}, {q.y})"));
        var noun = where.Count == 1 ? "pixel" : "pixels";
        var more = where.Count > PIXELS_LISTED ? $" and {where.Count - PIXELS_LISTED} more" : "";
        return $"{noun} {shown}{more} (x, y from the lower left)";
    }

    /// <summary>
    /// At most three decimals and always a point as separator, whatever the machine's language, so
    /// numbers can be copied into JSON: 1 prints as "1" and 0.35 as "0.35".
    /// </summary>
    static string Num(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
