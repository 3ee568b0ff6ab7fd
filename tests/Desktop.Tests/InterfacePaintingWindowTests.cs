using System.Numerics;
using System.Runtime.InteropServices;
using MosaicCrew.Desktop.Rendering;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.UI;
using Raylib_cs;
using Color = MosaicCrew.Engine.Mathematics.Color;

namespace MosaicCrew.Desktop.Tests;

/// <summary>
/// The interface painter in a real window, frame after frame, against a painter that starts afresh every
/// frame: whatever it keeps from earlier frames, what reaches the screen is this frame's interface.
/// </summary>
public sealed unsafe class InterfacePaintingWindowTests
{
    const int Width = 540, Height = 960;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    static UiDrawCommand Panel(float x, float y, float w, float h, Color color, float radius = 20f) =>
        new() { kind = UiDrawKind.Rect, rect = new ScreenRect(x, y, w, h), color = color, cornerRadius = radius };

    static UiDrawCommand Label(float x, float y, float w, float h, string text, float size = 34f) =>
        new() { kind = UiDrawKind.Text, rect = new ScreenRect(x, y, w, h), color = Color.white, text = text.AsMemory(), fontSize = size, alignment = UiAlignment.MiddleCenter };

    static readonly Color Pill = new(0.1f, 0.15f, 0.12f, 0.55f), Card = new(0.85f, 0.87f, 0.9f, 1f), Blue = new(0.2f, 0.5f, 0.95f, 1f);

    /// <summary>The game's kind of screen: a see-through top bar with money, a hint, three buy cards with prices, a ring (pulsing with the money) under a hand.</summary>
    static List<UiDrawCommand> Screen(int money, string hint = "Tap fast to speed up!", Color? cards = null)
    {
        var list = new List<UiDrawCommand>
        {
            Panel(18, 880, 165, 58, Pill, 29),
            Panel(24, 886, 46, 46, new Color(1f, 0.8f, 0.1f, 1f), 23) with { shadowColor = new Color(0, 0, 0, 0.35f), shadowOffset = new Vector2(0, -3), shadowSoftness = 8 },
            // As the game's balance label does: its characters written over the same buffer every time.
            Label(77, 880, 92, 58, "") with { text = Balance(money) },
            Panel(110, 337, 320, 54, Pill, 27),
            Label(125, 337, 290, 54, hint, 26f),
        };
        for (int i = 0; i < 3; i++)
        {
            float x = 10 + i * 177;
            list.Add(Panel(x, 20, 165, 160, cards ?? Card));
            list.Add(Panel(x + 7, 118, 151, 60, Blue, 14));
            list.Add(Label(x + 7, 118, 151, 60, i == 0 ? "Speed" : i == 1 ? "Worker" : "Merge"));
            list.Add(Label(x + 7, 37, 151, 42, "$" + (10 + i * 5)) with { color = new Color(0.1f, 0.1f, 0.1f, 1f) });
        }
        float ring = 100 + money % 10 * 6;
        list.Add(Panel(270 - ring / 2, 560 - ring / 2, ring, ring, new Color(1f, 1f, 1f, 0.35f), ring / 2));
        list.Add(Panel(270 - ring / 4, 560 - ring / 4, ring / 2, ring / 2, new Color(1f, 1f, 1f, 0.55f), ring / 4));
        list.Add(Panel(262, 480, 40, 90, Card, 20) with { shadowColor = new Color(0, 0, 0, 0.35f), shadowOffset = new Vector2(0, -4), shadowSoftness = 8 });
        return list;
    }

    static readonly char[] balance = new char[16];

    static ReadOnlyMemory<char> Balance(int money)
    {
        balance[0] = '$';
        money.TryFormat(balance.AsSpan(1), out int written);
        return balance.AsMemory(0, written + 1);
    }

    static void Fill(UiDrawList target, List<UiDrawCommand> commands)
    {
        target.Clear();
        foreach (var c in commands) target.Add(c);
    }

    /// <summary>Something to paint over that shows any blending: stripes of the world's colours.</summary>
    static void World(int frame)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(120, 200, 110, 255));
        for (int y = 0; y < Height; y += 48)
            Raylib.DrawRectangle(0, y + frame % 16, Width, 20, new Raylib_cs.Color(y % 255, 90, 255 - y % 255, 255));
    }

    static byte[] Read()
    {
        Rlgl.DrawRenderBatchActive();
        byte* pixels = Rlgl.ReadScreenPixels(Width, Height);
        try { return new ReadOnlySpan<byte>(pixels, Width * Height * 4).ToArray(); }
        finally { Raylib.MemFree(pixels); }
    }

    static (int max, int x, int y) Difference(byte[] a, byte[] b)
    {
        int max = 0, at = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Math.Abs(a[i] - b[i]);
            if (d > max) { max = d; at = i / 4; }
        }
        return (max, at % Width, at / Width);
    }

    /// <summary>Runs <paramref name="body"/> with a window open and the game's font loaded.</summary>
    static void InWindow(Action<TextureCache, FontAtlases> body)
    {
        SetEnv("DISPLAY", XServer.Display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "interface painting test");
        Assert.True(Raylib.IsWindowReady(), "a window under Xvfb");
        var measurer = TextMetrics.Measurer;
        try
        {
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            using var textures = new TextureCache(content);
            using var fonts = new FontAtlases(content);
            TextMetrics.Measurer = fonts;
            body(textures, fonts);
        }
        finally
        {
            TextMetrics.Measurer = measurer;
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void Nothing_the_interface_paints_is_cut_off_where_the_kept_picture_is_laid()
    {
        InWindow((textures, fonts) =>
        {
            // Letters past their rectangle's ends, several lines, a soft shadow far below, a tiny rounded dot.
            var screen = Screen(10);
            screen.Add(Label(200, 600, 40, 30, "a label much wider than its box", 40f));
            screen.Add(Label(60, 700, 420, 20, "Three lines\nof text in\na low box", 30f) with { alignment = UiAlignment.LowerLeft });
            screen.Add(Panel(300, 250, 120, 40, Card, 12) with { shadowColor = new Color(0, 0, 0, 0.5f), shadowOffset = new Vector2(6, -24), shadowSoftness = 16 });
            screen.Add(Panel(30, 300, 3, 3, Blue, 1.5f));
            // The same pixels, yet every command differs: twice in a row, so the third frame goes straight onto the screen.
            var same = screen.Select(c => c with { shadowSoftness = c.shadowSoftness + 0.001f }).ToList();
            using var painter = new UiPainter(textures, fonts);
            var list = new UiDrawList();
            byte[] straight = [];
            foreach (var frame in new[] { screen, same, screen })
            {
                Fill(list, frame);
                Raylib.BeginDrawing();
                World(0);
                painter.Paint(list, Height);
                straight = Read();
                Raylib.EndDrawing();
            }
            Assert.Equal(UiPainter.Pass.Direct, painter.LastPass);

            using var kept = new UiPainter(textures, fonts);
            Raylib.BeginDrawing();
            World(0);
            kept.Paint(list, Height);
            var laid = Read();
            Raylib.EndDrawing();
            Assert.Equal(UiPainter.Pass.Repainted, kept.LastPass);
            var (max, x, y) = Difference(straight, laid);
            Assert.True(max <= 2, $"the laid picture differs by {max} at ({x}, {y}) from the interface painted straight onto the screen");
        });
    }

    [WindowFact]
    public void Every_frame_shows_that_frames_interface_at_once_whatever_was_kept()
    {
        InWindow((textures, fonts) =>
        {
            using var painter = new UiPainter(textures, fonts);

            // The frames: still, the money counting up, a long quiet spell, a change everywhere twice in a
            // row (a fade), still again, a label gone from the middle of the list, the hint's text changed.
            // Each frame's list is made as that frame begins: the balance label's buffer holds one text at a time.
            var frames = new List<Func<List<UiDrawCommand>>>();
            frames.AddRange(Enumerable.Repeat(() => Screen(10), 3));
            for (int m = 11; m < 16; m++) { int money = m; frames.Add(() => Screen(money)); }
            frames.AddRange(Enumerable.Repeat(() => Screen(15), UiHotBoxes.QuietFrames + 3));
            frames.Add(() => Screen(15, cards: new Color(0.7f, 0.7f, 0.7f, 1f)));
            var grey = new Color(0.6f, 0.6f, 0.6f, 1f);
            frames.AddRange(Enumerable.Repeat(() => Screen(15, cards: grey), 4));
            frames.Add(() =>
            {
                var without = Screen(15, cards: grey);
                without.RemoveAt(7);
                return without;
            });
            frames.Add(() => Screen(15, hint: "Tap to buy a worker", cards: grey));
            frames.Add(() => Screen(25, hint: "Tap to buy a worker", cards: grey));

            var list = new UiDrawList();
            var passes = new List<UiPainter.Pass>();
            for (int f = 0; f < frames.Count; f++)
            {
                Fill(list, frames[f]());
                Raylib.BeginDrawing();
                painter.Prepare(list, Height);
                World(f);
                painter.Lay();
                var shown = Read();
                Raylib.EndDrawing();
                passes.Add(painter.LastPass);

                // A painter that has kept nothing: its first frame paints all into its picture and lays it.
                using var fresh = new UiPainter(textures, fonts);
                Raylib.BeginDrawing();
                World(f);
                fresh.Paint(list, Height);
                var wanted = Read();
                Raylib.EndDrawing();
                Assert.Equal(UiPainter.Pass.Repainted, fresh.LastPass);

                var (max, x, y) = Difference(shown, wanted);
                // Straight onto the screen, a see-through colour rounds a shade differently than through the picture.
                int allowed = painter.LastPass is UiPainter.Pass.Laid or UiPainter.Pass.Repainted ? 0 : 2;
                Assert.True(max <= allowed, $"frame {f} ({painter.LastPass}): differs by {max} at ({x}, {y}) from a fresh paint");
            }
            // Every way of reaching the screen was taken, each where it belongs.
            Assert.Equal(UiPainter.Pass.Repainted, passes[0]);
            Assert.Equal(UiPainter.Pass.Laid, passes[1]);
            Assert.Equal(UiPainter.Pass.Live, passes[3]);
            Assert.Contains(UiPainter.Pass.Direct, passes);
            Assert.Equal(UiPainter.Pass.Laid, passes[8 + UiHotBoxes.QuietFrames + 2]);
        });
    }
}
