using System.Numerics;
using System.Runtime.InteropServices;
using MosaicCrew.Desktop.Rendering;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Rendering;
using Raylib_cs;
using Color = MosaicCrew.Engine.Mathematics.Color;
using Material = MosaicCrew.Engine.Rendering.Material;

namespace MosaicCrew.Desktop.Tests;

/// <summary>
/// A batch's copies drawn a row at a time in a real window: every copy shows at its own place in its own
/// colour, whether it falls in a whole row or the short one after, in every batch of the frame.
/// </summary>
public sealed unsafe class InstancedCopiesWindowTests
{
    const int Width = 540, Height = 960;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    public static TheoryData<int, int> Counts() => new()
    {
        // Cubes and spheres in one frame: fewer than a row, exactly a row, rows and a short one, many rows.
        { 1, 3 },
        { GpuMesh.MaxCopiesPerRow, 2 * GpuMesh.MaxCopiesPerRow + 5 },
        { 3 * GpuMesh.MaxCopiesPerRow + 7, 1 },
        { 150, 90 },
    };

    [WindowTheory]
    [MemberData(nameof(Counts))]
    public void Every_copy_of_every_batch_is_drawn_where_it_stands_in_its_own_colour(int cubes, int spheres)
    {
        var rt = new Runtime();
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
        rt.Input.ScreenWidth = Width;
        rt.Input.ScreenHeight = Height;
        var cam = SceneObject.Create("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 30f, -12f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 2f));
        SceneObject.Create("sun").AddComponent<DirectionalLight>();

        // A grid of small shapes, each of a colour of its own, unlit so the colour reaches the screen as it is.
        var placed = new List<(Vector3 top, Color color)>();
        int total = cubes + spheres;
        const int across = 16;
        for (int i = 0; i < total; i++)
        {
            var color = new Color((i % 7 + 1) / 8f, (i / 7 % 7 + 1) / 8f, (i / 49 % 7 + 1) / 8f, 1f);
            var r = ShapeParts.Create($"shape {i}", i < cubes ? PrimitiveType.Cube : PrimitiveType.Sphere, new Material(color) { unlit = true });
            var at = new Vector3((i % across - across / 2 + 0.5f) * 1.2f, 0f, (i / across) * 1.2f - 6f);
            r.Transform.Position = at;
            r.Transform.LocalScale = new Vector3(0.7f);
            placed.Add((at + new Vector3(0f, 0.35f, 0f), color));
        }

        SetEnv("DISPLAY", XServer.Display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "instanced copies test");
        Assert.True(Raylib.IsWindowReady(), "a window under Xvfb");
        try
        {
            using var textures = new TextureCache(Path.Combine(AppContext.BaseDirectory, "content"));
            using var fonts = new FontAtlases(Path.Combine(AppContext.BaseDirectory, "content"));
            using var scene = new SceneRenderer(textures, fonts);
            byte[] pixels = [];
            // The second frame draws from textures and buffers the first one made.
            for (int frame = 0; frame < 2; frame++)
            {
                Raylib.BeginDrawing();
                scene.Draw(rt, Width, Height);
                Rlgl.DrawRenderBatchActive();
                byte* read = Rlgl.ReadScreenPixels(Width, Height);
                try { pixels = new ReadOnlySpan<byte>(read, Width * Height * 4).ToArray(); }
                finally { Raylib.MemFree(read); }
                Raylib.EndDrawing();
            }
            Assert.Equal(total, scene.Frame.InstanceCount);
            for (int i = 0; i < total; i++)
            {
                var (top, color) = placed[i];
                var s = cam.WorldToScreenPoint(top);
                int x = (int)s.X, y = Height - 1 - (int)s.Y;
                Assert.True(x is >= 0 and < Width && y is >= 0 and < Height, $"shape {i} is on screen");
                int at = (y * Width + x) * 4;
                var want = new[] { Color.ToByte(color.r), Color.ToByte(color.g), Color.ToByte(color.b) };
                for (int c = 0; c < 3; c++)
                    Assert.True(Math.Abs(pixels[at + c] - want[c]) <= 1,
                        $"shape {i} of {total} ({(i < cubes ? "cube" : "sphere")}) shows {pixels[at]}, {pixels[at + 1]}, {pixels[at + 2]} at ({x}, {y}) instead of {want[0]}, {want[1]}, {want[2]}");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
