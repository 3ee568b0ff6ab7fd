/*
 * Builds a small content tree in the temp directory for tests that need levels of their own. Tests
 * take a sound level from Sound, spoil it if they wish, store it with Write or WriteJson, list it
 * with Index and then call Validate, which returns the validator's exit code and text. Dispose
 * deletes the tree.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Level;

namespace MosaicCrew.Tests.Level;

/// <summary>A throw-away content folder with levels written the way designers write them.</summary>
sealed class LevelContentFixture : IDisposable
{
    public static readonly Color Red = Color.FromBytes(214, 40, 57);
    public static readonly Color Green = Color.FromBytes(58, 157, 75);

    /// <summary>
    /// The GUID keeps fixtures that live at the same time, in parallel tests, out of each other's
    /// folders.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "mosaic-levels-" + Guid.NewGuid().ToString("N"));
    public string LevelsDir => Path.Combine(Root, "levels");

    public string RecordsDir => Path.Combine(Root, "records");

    /// <summary>An empty level folder beside a copy of the shipped records.</summary>
    public LevelContentFixture()
    {
        Directory.CreateDirectory(LevelsDir);
        Directory.CreateDirectory(RecordsDir);
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "records")))
            File.Copy(file, Path.Combine(RecordsDir, Path.GetFileName(file)));
    }

    /// <summary>A sound level: red pixels and green pixels (count of each given), laid out in one row.</summary>
    public static (LevelFile file, PixelImage picture) Sound(string scene, int reds = 2, int greens = 1)
    {
        // One extra column stays unset between the colours: with 2 reds and 1 green the width is
        // 4, red at x 0 and 1, nothing at 2, green at 3.
        var picture = new PixelImage(reds + greens + 1, 1);
        for (int x = 0; x < reds; x++) picture.SetPixel(x, 0, Red);
        for (int x = 0; x < greens; x++) picture.SetPixel(reds + 1 + x, 0, Green);
        var file = new LevelFile();
        file.preset.sceneName = scene;
        // The amounts equal the pixels drawn above, which the validator compares. A test that
        // changes one side must change the other to stay sound.
        file.preset.puzzleSettings.Add(new LevelPuzzleSettings(Red) { colorAmount = reds });
        file.preset.puzzleSettings.Add(new LevelPuzzleSettings(Green) { colorAmount = greens });
        return (file, picture);
    }

    /// <summary>
    /// A null picture writes the JSON alone, which gives a level whose picture is missing.
    /// </summary>
    public void Write(string name, LevelFile file, PixelImage? picture)
    {
        WriteJson(name, ContentJson.Serialize(file));
        if (picture != null) PictureEncoder.SavePng(picture, Path.Combine(LevelsDir, name + ".png"));
    }

    public void WriteJson(string name, string json) => File.WriteAllText(Path.Combine(LevelsDir, name + ".json"), json);

    /// <summary>
    /// Names are stored in the order given and are not compared with the files present, so a test
    /// can list a level that does not exist.
    /// </summary>
    public void Index(params string[] names) => WriteJson("index", ContentJson.Serialize(new LevelIndex { levels = names.ToList() }));

    public (int code, string output) Validate()
    {
        var writer = new StringWriter();
        int code = LevelValidator.Run(Root, writer);
        return (code, writer.ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
