using System.Numerics;
using System.Runtime.InteropServices;
using MosaicCrew.Desktop.Rendering;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Rendering;
using Raylib_cs;
using Color = MosaicCrew.Engine.Mathematics.Color;
using Material = MosaicCrew.Engine.Rendering.Material;
using Mesh = MosaicCrew.Engine.Rendering.Mesh;

namespace MosaicCrew.Desktop.Tests;

/// <summary>
/// Resting copies baked into chunks in a real window: the baked picture is the one the copies alone draw,
/// pixel for pixel, at rest and after each kind of change, both in the frame the change is seen and once
/// what changed has come to rest again (so a chunk that is not baked again shows the old picture).
/// </summary>
public sealed unsafe class RestingChunksWindowTests
{
    const int Width = 540, Height = 960;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    sealed class Board
    {
        public readonly List<MeshRenderer> tiles = new();
        public readonly List<MeshRenderer> marks = new();
        public MeshRenderer ground = null!;
    }

    public static TheoryData<string> Changes() => new()
    {
        "a piece is laid on a tile",
        "a hint square is hidden",
        "a tile is switched off",
        "the marks are switched to another shape",
        "a tile's tint changes",
        "a tile's shared material changes colour",
        "a tile is moved",
        "a mark is unlit",
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void The_baked_picture_is_the_copies_picture_after_every_change(string change)
    {
        var rt = new Runtime();
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
        rt.Input.ScreenWidth = Width;
        rt.Input.ScreenHeight = Height;
        var cam = SceneObject.Create("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 14f, -9f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 1f));
        var sun = SceneObject.Create("sun").AddComponent<DirectionalLight>();
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, 0.6f));
        var board = Build();

        SetEnv("DISPLAY", XServer.Display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "resting chunks test");
        Assert.True(Raylib.IsWindowReady(), "a window under Xvfb");
        try
        {
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            using var textures = new TextureCache(content);
            using var fonts = new FontAtlases(content);
            using var baked = new SceneRenderer(textures, fonts);
            using var copies = new SceneRenderer(textures, fonts);
            copies.Frame.BakeResting = false;

            Settle(rt, baked, copies, "at rest");
            Assert.True(baked.Frame.Chunks.Count > 1, "the board lies in several chunks");
            Assert.Equal(board.tiles.Count + board.marks.Count + 6, baked.Frame.RestingCount);

            Change(change, board);
            Assert.Equal(Draw(rt, copies), Draw(rt, baked), new PictureComparer($"{change}: the frame it is seen"));
            Settle(rt, baked, copies, $"{change}: at rest again");
            Assert.Empty(baked.Frame.Batches);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// A grid of tiles sunk into the ground, their tops flush with it, with a mark on each; a few tiles have
    /// an unlit twin in the same place (they meet at exactly equal depth). An unlit pebble comes first, so the
    /// twins' batch is drawn before the tiles' while their chunk comes after the tiles' chunks: drawn chunk by
    /// chunk instead of batch by batch, the twins would show where the tiles do.
    /// </summary>
    static Board Build()
    {
        var board = new Board();
        var pebble = ShapeParts.Create("pebble", PrimitiveType.Cube, new Material(new Color(0.4f, 0.4f, 0.4f, 1f)) { unlit = true });
        pebble.Transform.Position = new Vector3(-10.5f, 0.01f, -10.5f);
        var shared = new Material(new Color(0.93f, 0.91f, 0.86f, 1f));
        for (int z = 0; z < 10; z++)
            for (int x = 0; x < 10; x++)
            {
                // Across several chunks, some tiles in a tint of their own.
                var at = new Vector3((x - 5 + 0.5f) * 1.7f, 0f, (z - 5 + 0.5f) * 1.7f);
                var tile = ShapeParts.Create($"tile {x},{z}", PrimitiveType.Cube, (x + z) % 3 == 0 ? new Material(new Color(0.5f + x * 0.04f, 0.6f, 0.4f + z * 0.05f, 1f)) : shared);
                tile.Transform.Position = at + new Vector3(0f, -0.25f, 0f);
                tile.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1.5f);
                board.tiles.Add(tile);
                var mark = ShapeParts.Create($"mark {x},{z}", (x * z) % 2 == 0 ? PrimitiveType.Sphere : PrimitiveType.Cube, new Material(new Color(0.2f, 0.3f + x * 0.05f, 0.8f, 1f)));
                mark.Transform.Position = at + new Vector3(0f, 0.1f, 0f);
                mark.Transform.LocalScale = new Vector3(0.6f, 0.2f, 0.6f);
                board.marks.Add(mark);
            }
        for (int i = 44; i < 48; i++)
        {
            var twin = ShapeParts.Create($"twin {i}", PrimitiveType.Cube, new Material(new Color(0.1f, 0.1f, 0.1f, 1f)) { unlit = true });
            twin.Transform.Position = board.tiles[i].Transform.Position;
            twin.Transform.LocalScale = board.tiles[i].Transform.LocalScale;
        }
        board.ground = ShapeParts.Create("ground", PrimitiveType.Plane, new Material(new Color(0.7f, 0.65f, 0.55f, 1f)));
        board.ground.Transform.LocalScale = new Vector3(24f, 1f, 24f);
        return board;
    }

    static void Change(string change, Board board)
    {
        switch (change)
        {
            case "a piece is laid on a tile":
                var piece = ShapeParts.Create("piece", PrimitiveType.Cube, new Material(new Color(0.9f, 0.2f, 0.2f, 1f)));
                piece.Transform.Position = board.tiles[34].Transform.Position + new Vector3(0f, 0.4f, 0f);
                piece.Transform.LocalScale = new Vector3(1.4f, 0.3f, 1.4f);
                break;
            case "a hint square is hidden": board.marks[55].enabled = false; break;
            case "a tile is switched off": board.tiles[12].Owner.SetActive(false); break;
            case "the marks are switched to another shape":
                foreach (var m in board.marks) m.mesh = m.mesh == Mesh.Sphere ? Mesh.Cube : Mesh.Sphere;
                break;
            case "a tile's tint changes": board.tiles[45].material.color = new Color(0.2f, 0.8f, 0.3f, 1f); break;
            case "a tile's shared material changes colour": board.tiles[1].sharedMaterial!.color = new Color(0.3f, 0.3f, 0.9f, 1f); break;
            case "a tile is moved": board.tiles[77].Transform.Position += new Vector3(0.3f, 0f, 2.5f); break;
            case "a mark is unlit": board.marks[46].material.unlit = true; break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>Draws until everything rests, then once more: both renderers show the same picture.</summary>
    static void Settle(Runtime rt, SceneRenderer baked, SceneRenderer copies, string when)
    {
        for (int i = 0; i < RenderFrame.RestFrames; i++)
        {
            Draw(rt, baked);
            Draw(rt, copies);
        }
        Assert.Equal(Draw(rt, copies), Draw(rt, baked), new PictureComparer(when));
    }

    static byte[] Draw(Runtime rt, SceneRenderer scene)
    {
        Raylib.BeginDrawing();
        scene.Draw(rt, Width, Height);
        Rlgl.DrawRenderBatchActive();
        byte* read = Rlgl.ReadScreenPixels(Width, Height);
        byte[] pixels;
        try { pixels = new ReadOnlySpan<byte>(read, Width * Height * 4).ToArray(); }
        finally { Raylib.MemFree(read); }
        Raylib.EndDrawing();
        return pixels;
    }

    /// <summary>Equal pictures; otherwise says how many pixels differ and where the first one is.</summary>
    sealed class PictureComparer(string when) : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? want, byte[]? got)
        {
            int differ = 0, first = -1;
            for (int i = 0; i < want!.Length; i += 4)
                if (want[i] != got![i] || want[i + 1] != got[i + 1] || want[i + 2] != got[i + 2])
                {
                    if (first < 0) first = i / 4;
                    differ++;
                }
            Assert.True(differ == 0, $"{when}: {differ} pixels differ from the copies' picture, the first at ({first % Width}, {first / Width})");
            return true;
        }

        public int GetHashCode(byte[] obj) => 0;
    }
}
