/*
 * Plays damaged files through the game's readers and sorts each case into accepted, refused or
 * fault. The constructor loads undamaged seeds into memory and sets up a private work folder. Run
 * then draws a target for each case and hands it to OneLevel or OnePreferences, which damage a
 * seed, write it to the work folder and read it back. A returned true or false counts as accepted
 * or refused, while an escaping exception of whatever type becomes a Fault with its files kept.
 * Cases reuse the same folders, so each one clears them before writing and a fault's files are
 * copied before the next case starts.
 */
using System.Diagnostics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Storage;

namespace MosaicCrew.Tools.Fuzz;

/// <summary>
/// Feeds damaged copies of real files to the game's own readers: the level loader (a level's JSON and
/// picture, the level list) and the player's preferences file. Every reader must answer with a level,
/// a refusal naming the file, or a store that starts; any other exception is a fault and is reported.
/// </summary>
public sealed class FuzzRun
{
    /// <summary>
    /// Run casts random.Next(4) to this type, so the bound has to change along with the members.
    /// </summary>
    public enum Target { LevelJson, LevelPicture, LevelIndex, Preferences }

    public readonly record struct Fault(Target target, int caseNumber, string exception, string path);

    /// <summary>
    /// After each finished case this equals Accepted + Refused + Faults.Count, and also the sum
    /// over CasesByTarget.
    /// </summary>
    public long Cases { get; private set; }
    public long Accepted { get; private set; }
    public long Refused { get; private set; }
    public readonly List<Fault> Faults = new();
    public readonly Dictionary<Target, long> CasesByTarget = new();

    readonly string work;
    readonly string levelsDir;
    readonly string prefsPath;
    /// <summary>
    /// The mutators do not write into the arrays they are given, so each case starts from undamaged
    /// bytes however many came before.
    /// </summary>
    readonly (string name, byte[] json, byte[] png)[] seeds;
    readonly byte[] preferencesSeed;
    readonly string keepFaultsIn;

    public FuzzRun(string contentDir, string workDir)
    {
        work = workDir;
        levelsDir = Path.Combine(work, "content", "levels");
        keepFaultsIn = Path.Combine(work, "faults");
        Directory.CreateDirectory(levelsDir);
        // Copied once and not rewritten by the cases, so the levels are read beside intact
        // records.
        CopyFolder(Path.Combine(contentDir, "records"), Path.Combine(work, "content", "records"));
        var index = LevelContent.LoadIndex(contentDir);
        // Each listed level needs both its JSON and its PNG; a missing one throws here, before any
        // case is played.
        seeds = index.levels.Select(n => (n,
            File.ReadAllBytes(Path.Combine(LevelContent.LevelsDir(contentDir), n + ".json")),
            File.ReadAllBytes(Path.Combine(LevelContent.LevelsDir(contentDir), n + ".png")))).ToArray();
        prefsPath = Path.Combine(work, "profile", PreferencesStore.FileName);
        // The seed file has its own folder, because OnePreferences empties the profile folder for
        // each case.
        preferencesSeed = RealPreferences(Path.Combine(work, "seed", PreferencesStore.FileName));
    }

    /// <summary>A file with the kinds of entry the game keeps: money, stage, upgrades, settings and a level in progress.</summary>
    static byte[] RealPreferences(string path)
    {
        // The store is closed before the file is read, so the bytes returned are those it left on
        // disk.
        using (var store = PreferencesStore.Open(path))
        {
            store.SetFloat("PLAYER_COIN", 1234.5f);
            store.SetString("LEVEL_CURRENT", "Fox");
            store.SetInt("LEVEL_INDEX", 7);
            store.SetInt("LEVEL_ATTEMPT", 2);
            store.SetInt("MOVE_SPEED_LEVEL", 12);
            store.SetInt("SAVE_AUDIO", 1);
            store.SetInt("SAVE_HAPTICS", 0);
            store.SetString("LEVEL_PROGRESS", "C:[#D62839,#3A9D4B]\nT:[0,1,2,3,5,8,13]\nE:[0-3,1-1]");
        }
        return File.ReadAllBytes(path);
    }

    public void Run(long cases, int seed, Action<string>? progress = null)
    {
        // One generator decides the target, the level and the damage. The same seed and content
        // thus repeat the same cases, and a short run matches the start of a longer one; adding or
        // moving a draw changes the cases after it.
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < cases; i++)
        {
            var target = (Target)random.Next(4);
            CasesByTarget[target] = CasesByTarget.GetValueOrDefault(target) + 1;
            Cases++;
            try
            {
                if (target == Target.Preferences ? OnePreferences(random) : OneLevel(target, random)) Accepted++;
                else Refused++;
            }
            catch (Exception e)
            {
                // KeepFault runs while this case's files are still in place; the next case on the
                // same target would delete them.
                Faults.Add(new Fault(target, (int)i, $"{e.GetType().Name}: {e.Message} at {FirstFrame(e)}", KeepFault(target, i)));
            }
            // Checked between cases, so a line appears at most about every 10 seconds, and a slow
            // case delays it.
            if (progress != null && clock.ElapsedMilliseconds > 10_000)
            {
                progress($"{Cases} cases, {Faults.Count} faults");
                clock.Restart();
            }
        }
    }

    bool OneLevel(Target target, Random random)
    {
        var (name, json, png) = seeds[random.Next(seeds.Length)];
        // The list names only the drawn level, so a case reads one level and not the whole
        // content.
        byte[] index = System.Text.Encoding.UTF8.GetBytes($"{{ \"levels\": [\"{name}\"] }}");
        switch (target)
        {
            // Half the cases break the bytes, half keep the file well-formed and break what it says.
            case Target.LevelJson: json = random.Next(2) == 0 ? FileMutator.Mutate(json, random) : ContentMutator.MutateJson(json, random); break;
            case Target.LevelPicture: png = random.Next(2) == 0 ? FileMutator.Mutate(png, random) : ContentMutator.MutatePicture(png, random); break;
            // Reached only for LevelIndex, since Run sends Preferences to OnePreferences.
            default: index = random.Next(2) == 0 ? FileMutator.Mutate(index, random) : ContentMutator.MutateJson(index, random); break;
        }
        // Without this, files from an earlier case would stay beside the new ones, where a damaged
        // list could still name them, and would end up among a fault's kept files.
        foreach (var file in Directory.GetFiles(levelsDir)) File.Delete(file);
        File.WriteAllBytes(Path.Combine(levelsDir, "index.json"), index);
        File.WriteAllBytes(Path.Combine(levelsDir, name + ".json"), json);
        File.WriteAllBytes(Path.Combine(levelsDir, name + ".png"), png);
        // The game's own path: the list, each level, and the checks it refuses a level by.
        var levels = LevelContent.LoadAll(Path.Combine(work, "content"));
        foreach (var level in levels) LevelLayout.Plan(level.preset, level.scene);
        // An empty list means the loader turned the level down without throwing, which Run counts
        // as refused.
        return levels.Count > 0;
    }

    bool OnePreferences(Random random)
    {
        var folder = Path.GetDirectoryName(prefsPath)!;
        Directory.CreateDirectory(folder);
        // Clears whatever the previous case left in the folder, so the store opens only this
        // case's damaged file.
        foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
        File.WriteAllBytes(prefsPath, random.Next(2) == 0 ? FileMutator.Mutate(preferencesSeed, random) : ContentMutator.MutateJson(preferencesSeed, random));
        var store = PreferencesStore.Open(prefsPath);
        store.SetInt("after", 1);   // the game goes on using and saving it
        store.Save();
        // Opening the file again checks that the new entry survived the save. The first store
        // already holds that entry, so a count above 1 means something was also read from the
        // damaged file; a store that started empty counts as refused.
        return PreferencesStore.Open(prefsPath).GetInt("after") == 1 && store.Count > 1;
    }

    /// <summary>
    /// Gives the first non-blank line of the stack trace, the place nearest the throw, or a
    /// question mark when there is no trace.
    /// </summary>
    static string FirstFrame(Exception e) =>
        e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "?";

    /// <summary>
    /// Copies the folder as it stands when the fault is caught, into faults/case-17 for case number
    /// 17. The source may not exist yet if the fault came before it was created, so the copy is
    /// conditional while the path is returned either way.
    /// </summary>
    string KeepFault(Target target, long caseNumber)
    {
        Directory.CreateDirectory(keepFaultsIn);
        var source = target == Target.Preferences ? Path.GetDirectoryName(prefsPath)! : levelsDir;
        var into = Path.Combine(keepFaultsIn, $"case-{caseNumber}");
        if (Directory.Exists(source)) CopyFolder(source, into);
        return into;
    }

    /// <summary>
    /// Takes only the files directly in the folder, not its subfolders, and overwrites files of the
    /// same name.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }
}
