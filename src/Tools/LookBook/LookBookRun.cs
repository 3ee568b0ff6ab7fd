/*
 * Draws the chosen moments at the chosen sizes, one PNG apiece, and reports through text lines and
 * an exit code. Run checks names, window factory and output folder before any drawing, then opens
 * one window per size and passes it to Render for one moment after another. Render boots a game,
 * lets the moment's script steer it through a MomentDriver and has the window write the final
 * frame; Filter may then rewrite that file.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Tools.LookBook;

/// <summary>
/// Renders the moments into PNGs named MOMENT-WIDTHxHEIGHT.png in the output folder, each from a fresh
/// runtime on a throw-away profile, so the pictures are the same from run to run.
/// </summary>
public static class LookBookRun
{
    public static readonly (int width, int height)[] Sizes = { (540, 960), (1080, 1920) };

    /// <summary>
    /// Returns 0 when done, 2 for an unknown moment, 3 without a window, 5 when the folder cannot
    /// be made. A null or empty name list means all moments; null sizes mean the default ones, but
    /// an empty size list draws nothing and still returns 0.
    /// </summary>
    public static int Run(string outDir, string? contentDir, IReadOnlyList<string>? only, IReadOnlyList<(int, int)>? sizes, TextWriter output)
    {
        // Filtering the full list keeps its order, and a name given twice is drawn once.
        var moments = LookBookMoments.All.Where(m => only == null || only.Count == 0 || only.Contains(m.name)).ToList();
        if (only != null && only.Count > 0)
            foreach (var name in only)
                if (!LookBookMoments.All.Any(m => m.name == name))
                {
                    output.WriteLine($"look-book: no moment '{name}'. Moments: {string.Join(", ", LookBookMoments.All.Select(m => m.name))}.");
                    return 2;
                }
        if (PictureWindows.Open == null)
        {
            output.WriteLine("look-book: this program has no window to draw into; run it from the desktop program.");
            return 3;
        }
        var content = contentDir ?? ContentPaths.Root;
        try { Directory.CreateDirectory(outDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"look-book: cannot make the folder {outDir} ({e.Message}). Pick a writable folder with --out.");
            return 5;
        }
        foreach (var (width, height) in sizes ?? Sizes)
        {
            // A failure at a later size leaves the pictures of earlier sizes on disk.
            using var window = PictureWindows.Open(width, height, content, out var failure);
            if (window == null)
            {
                output.WriteLine($"look-book: {failure}");
                return 3;
            }
            foreach (var moment in moments)
            {
                var path = Path.Combine(outDir, $"{moment.name}-{width}x{height}.png");
                Render(moment, window, width, height, content, path);
                output.WriteLine(path);
            }
        }
        return 0;
    }

    static void Filter(string path, Func<Color, Color> filter)
    {
        var picture = Engine.Imaging.PictureDecoder.Load(path);
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++) picture.SetPixel(x, y, filter(picture.GetPixel(x, y)));
        Engine.Imaging.PictureEncoder.SavePng(picture, path);
    }

    static void Render(LookBookMoment moment, IPictureWindow window, int width, int height, string content, string path)
    {
        var profile = Directory.CreateTempSubdirectory("mosaic-crew-look-book-").FullName;
        try
        {
            // Seeded before the boot, so random draws made while the level is built follow the
            // moment's seed too.
            Rng.Seed(moment.seed);
            var runtime = new Runtime();
            runtime.Input.ScreenWidth = width;
            runtime.Input.ScreenHeight = height;
            Engine.Services.HostServices.Install(runtime, profile);
            runtime.Boot(GameAuthoring.Boot(runtime, content, moment.level));
            var driver = new MomentDriver(runtime, window);
            // The level's first frames: the board is built and the crew starts.
            driver.Show(2);
            moment.script(driver);
            // One more step carries the script's last changes through a frame: a script that only
            // calls Play(60) is pictured after 2 + 60 + 1 = 63 steps.
            runtime.Step(MomentDriver.FRAME);
            window.Draw(runtime, path);
            // Has to follow the draw, because it loads the PNG just written and saves over it.
            if (moment.filter != null) Filter(path, moment.filter);
            runtime.Quit();
        }
        finally
        {
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }
}
