using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Level;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace MosaicCrew.Tools.Import;

/// <summary>
/// The preview of an imported level: its first frame from the game's window when a display is there, else
/// a flat picture of the field seen from above (board, frame and piles), drawn without any window.
/// </summary>
public static class Preview
{
    public static string Write(LevelDefinition level, ImportRequest request, string contentDir)
    {
        var path = request.previewPath ?? Path.Combine(Path.GetTempPath(), "mosaic-crew-import", level.name + "-preview.png");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (request.windowPreview && HostProgram.HasDisplay() && FirstFrame(level.name, contentDir, path)) return path;
        DrawFlat(level, path);
        return path;
    }

    /// <summary>Starts the game on the level with a throw-away profile and keeps a screenshot of its first second.</summary>
    static bool FirstFrame(string name, string contentDir, string path)
    {
        var profile = Path.Combine(Path.GetTempPath(), "mosaic-crew-import", "profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = HostProgram.Run(new[] { "--level", name, "--content", Path.GetFullPath(contentDir), "--profile", profile, "--screenshot", Path.GetFullPath(path), "--frames", "60" }, TimeSpan.FromSeconds(60));
            return run == 0 && File.Exists(path);
        }
        finally
        {
            try { Directory.Delete(profile, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Pixels per world unit of the flat picture, so that small boards still show their tiles.</summary>
    static float Scale(float extent) => Math.Clamp(900f / extent, 6f, 40f);

    public static void DrawFlat(LevelDefinition level, string path)
    {
        var preset = level.preset;
        var scene = level.scene;
        var layout = LevelLayout.Plan(preset, scene);
        var min = layout.playMin;
        var max = layout.playMax;
        float scale = Scale(MathF.Max(max.X - min.X, max.Y - min.Y));
        int w = (int)MathF.Ceiling((max.X - min.X) * scale), h = (int)MathF.Ceiling((max.Y - min.Y) * scale);
        using var image = new Image<Rgba32>(w, h, Pixel(scene.groundColor));
        // Ground x to the right, z going away (up in the picture): the board reads like its picture.
        (int x, int y) ToPixel(float wx, float wz) => ((int)MathF.Round((wx - min.X) * scale), (int)MathF.Round((max.Y - wz) * scale));
        void Fill(float x0, float z0, float x1, float z1, Rgba32 colour)
        {
            var (ax, ay) = ToPixel(x0, z1);
            var (bx, by) = ToPixel(x1, z0);
            for (int y = Math.Max(0, ay); y < Math.Min(h, by); y++)
                for (int x = Math.Max(0, ax); x < Math.Min(w, bx); x++)
                    image[x, y] = colour;
        }

        float cs = preset.cellSize;
        float frame = preset.borderAmount * cs;
        Fill(layout.boardMin.X - frame, layout.boardMin.Y - frame, layout.boardMax.X + frame, layout.boardMax.Y + frame, Pixel(Shade(scene.tileColor, 0.85f)));
        var t = preset.texture!;
        int sc = preset.cellScale;
        float gap = MathF.Max(1f / scale, cs * 0.06f);
        for (int py = 0; py < t.Height; py++)
            for (int px = 0; px < t.Width; px++)
            {
                var c = t.GetPixel(px, py);
                if (LevelPreset.IsClear(c)) continue;
                int id = preset.IndexOfColor(c);
                var colour = Pixel(id >= 0 ? preset.puzzleSettings[id].targetColor : c);
                for (int i = 0; i < sc; i++)
                    for (int j = 0; j < sc; j++)
                    {
                        // Tile (x, y) centres at cs * index from the corner tile, picture y along +z.
                        float x0 = layout.boardMin.X + cs * (px * sc + j), z0 = layout.boardMin.Y + cs * (py * sc + i);
                        Fill(x0 + gap, z0 + gap, x0 + cs - gap, z0 + cs - gap, colour);
                    }
            }
        var unlocked = new HashSet<int>(scene.unlocked);
        float piece = BoardShapes.PieceWorldWidth(cs);
        foreach (var pile in layout.piles)
        {
            var target = preset.puzzleSettings[pile.presetID].targetColor;
            var colour = Pixel(unlocked.Contains(pile.presetID) ? target : scene.lockColor);
            var rim = Pixel(Shade(target, 0.8f));
            foreach (var p in pile.positions)
            {
                float half = piece * 0.5f;
                Fill(p.X - half, p.Z - half, p.X + half, p.Z + half, rim);
                Fill(p.X - half * 0.7f, p.Z - half * 0.7f, p.X + half * 0.7f, p.Z + half * 0.7f, colour);
            }
        }
        image.SaveAsPng(path);
    }

    static Engine.Mathematics.Color Shade(Engine.Mathematics.Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    static Rgba32 Pixel(Engine.Mathematics.Color c) =>
        new(Engine.Mathematics.Color.ToByte(c.r), Engine.Mathematics.Color.ToByte(c.g), Engine.Mathematics.Color.ToByte(c.b), 255);
}
