using System.Numerics;
using MosaicCrew.Engine.UI;
using Raylib_cs;
using EngineColor = MosaicCrew.Engine.Mathematics.Color;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Paints the interface's draw list: rounded panels with soft shadows (feathered triangles, batched), sprites
/// and TTF text. The list is in pixels with the origin at the lower left; raylib's 2D is top-left. The
/// painted interface is kept in a texture: a frame whose list equals the last one's only lays that texture
/// over the scene, so an interface at rest costs one textured quad instead of its every shape and glyph.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    // OpenGL blend factors for painting into the kept texture with premultiplied colour.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly TextureCache textures;
    readonly FontAtlases fonts;
    RenderTexture2D kept;
    bool hasKept;
    UiDrawCommand[] lastCommands = new UiDrawCommand[64];
    int lastCount = -1, lastWidth, lastHeight;
    bool keptValid;
    // The rows of the kept picture that hold anything, as runs of screen rows: the empty middle of the
    // screen is not laid over the scene at all.
    bool[] rowUsed = Array.Empty<bool>();
    readonly List<(int top, int bottom)> bands = new();

    public UiPainter(TextureCache textures, FontAtlases fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>Whether the last frame laid the kept picture over the scene instead of painting every shape.</summary>
    public bool KeptLastFrame { get; private set; }

    public void Paint(UiDrawList list, int screenHeight)
    {
        int width = Math.Max(1, (int)MathF.Round(list.ScreenWidth));
        if (width <= 1) width = Math.Max(1, Raylib.GetScreenWidth());
        int height = Math.Max(1, screenHeight);
        var commands = list.Commands;
        bool same = SameAsLast(commands, width, height);
        KeptLastFrame = same;
        if (!same)
        {
            // Changing from frame to frame (a pulse, a count): painting straight onto the screen is cheapest.
            PaintCommands(commands, height);
            Remember(commands, width, height);
            keptValid = false;
            return;
        }
        if (!keptValid)
        {
            // The second frame alike: it is at rest, so it is painted once more, into the kept picture.
            EnsureKept(width, height);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(kept);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // Colour goes in premultiplied by its alpha, coverage adds up as it does on the screen.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            PaintCommands(commands, height);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            FindBands(commands, height);
            keptValid = true;
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < bands.Count; i++)
        {
            var (top, bottom) = bands[i];
            // Render textures are stored bottom-up: screen rows top..bottom are rows height-bottom..height-top
            // of the texture, and a negative source height turns them the right way round.
            var source = new Rectangle(0, height - bottom, width, -(bottom - top));
            var dest = new Rectangle(0, top, width, bottom - top);
            Raylib.DrawTexturePro(kept.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Raylib.EndBlendMode();
    }

    void FindBands(ReadOnlySpan<UiDrawCommand> commands, int height)
    {
        if (rowUsed.Length < height) rowUsed = new bool[height];
        Array.Clear(rowUsed, 0, height);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.color.a <= 0f && !c.HasShadow) continue;
            float pad = 2f;
            if (c.HasShadow) pad += MathF.Abs(c.shadowOffset.Y) + MathF.Max(c.shadowSoftness, 1f);
            int top = Math.Clamp((int)MathF.Floor(height - (c.rect.y + c.rect.height) - pad), 0, height);
            int bottom = Math.Clamp((int)MathF.Ceiling(height - c.rect.y + pad), 0, height);
            for (int y = top; y < bottom; y++) rowUsed[y] = true;
        }
        bands.Clear();
        int start = -1;
        for (int y = 0; y <= height; y++)
        {
            bool used = y < height && rowUsed[y];
            if (used && start < 0) start = y;
            else if (!used && start >= 0)
            {
                bands.Add((start, y));
                start = -1;
            }
        }
    }

    bool SameAsLast(ReadOnlySpan<UiDrawCommand> commands, int width, int height)
    {
        if (width != lastWidth || height != lastHeight || commands.Length != lastCount) return false;
        for (int i = 0; i < commands.Length; i++)
            if (!Same(commands[i], lastCommands[i])) return false;
        return true;
    }

    static bool Same(in UiDrawCommand a, in UiDrawCommand b) =>
        a.kind == b.kind && a.rect.Equals(b.rect) && a.color == b.color && a.cornerRadius == b.cornerRadius
        && a.shadowColor == b.shadowColor && a.shadowOffset == b.shadowOffset && a.shadowSoftness == b.shadowSoftness
        && string.Equals(a.sprite, b.sprite, StringComparison.Ordinal) && a.preserveAspect == b.preserveAspect
        && string.Equals(a.text, b.text, StringComparison.Ordinal) && a.fontSize == b.fontSize && a.alignment == b.alignment;

    void Remember(ReadOnlySpan<UiDrawCommand> commands, int width, int height)
    {
        lastWidth = width;
        lastHeight = height;
        if (lastCommands.Length < commands.Length) lastCommands = new UiDrawCommand[Math.Max(commands.Length, lastCommands.Length * 2)];
        commands.CopyTo(lastCommands);
        lastCount = commands.Length;
    }

    void EnsureKept(int width, int height)
    {
        if (hasKept && kept.Texture.Width == width && kept.Texture.Height == height) return;
        if (hasKept) Raylib.UnloadRenderTexture(kept);
        kept = Raylib.LoadRenderTexture(width, height);
        hasKept = true;
    }

    void PaintCommands(ReadOnlySpan<UiDrawCommand> commands, int screenHeight)
    {
        // Screen y runs down in raylib's 2D, which turns the winding over: draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.color.a <= 0f && !c.HasShadow) continue;
            var r = c.rect;
            float top = screenHeight - (r.y + r.height);
            switch (c.kind)
            {
                case UiDrawKind.Rect:
                    if (c.HasShadow) Shadow(c, top);
                    if (c.color.a > 0f) RoundedRects.Fill(r.x, top, r.width, r.height, c.cornerRadius, 1f, c.color);
                    break;
                case UiDrawKind.Sprite:
                    if (c.HasShadow) Shadow(c, top);
                    Sprite(c, top);
                    break;
                case UiDrawKind.Text:
                    Text(c, top);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void Shadow(in UiDrawCommand c, float top)
    {
        var r = c.rect;
        float soft = MathF.Max(c.shadowSoftness, 1f);
        // Screen y of the list grows upwards; raylib's grows downwards.
        RoundedRects.Fill(r.x + c.shadowOffset.X, top - c.shadowOffset.Y, r.width, r.height, c.cornerRadius + soft * 0.25f, soft, c.shadowColor);
    }

    void Sprite(in UiDrawCommand c, float top)
    {
        var r = c.rect;
        var tex = textures.Get(c.sprite);
        if (tex is not Texture2D t)
        {
            RoundedRects.Fill(r.x, top, r.width, r.height, c.cornerRadius, 1f, c.color);
            return;
        }
        var dest = new Rectangle(r.x, top, r.width, r.height);
        if (c.preserveAspect && t.Width > 0 && t.Height > 0)
        {
            float s = MathF.Min(r.width / t.Width, r.height / t.Height);
            float w = t.Width * s, h = t.Height * s;
            dest = new Rectangle(r.x + (r.width - w) * 0.5f, top + (r.height - h) * 0.5f, w, h);
        }
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0f, SceneRenderer.ToRl(c.color));
    }

    void Text(in UiDrawCommand c, float top)
    {
        var text = c.text;
        if (string.IsNullOrEmpty(text) || c.fontSize <= 0f) return;
        var font = fonts.Get(c.fontSize);
        float size = FontAtlases.DrawSize(c.fontSize);
        float line = c.fontSize * UiDrawCommand.LineSpacing;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        var r = c.rect;
        float blockHeight = lines * line;
        // Vertical: 1 = top, 0 = bottom in list space; top-left space flips it.
        float v = c.alignment.Vertical();
        float blockTop = top + (r.height - blockHeight) * (1f - v);
        float h = c.alignment.Horizontal();
        var color = SceneRenderer.ToRl(c.color);
        int start = 0, row = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            float width = FontAtlases.LineWidth(font, text, start, i - start, size);
            // The line starts on a whole pixel and its letters keep their own advances from there.
            float x = MathF.Round(r.x + (r.width - width) * h);
            float y = MathF.Round(blockTop + row * line + (line - size) * 0.5f);
            for (int k = start; k < i; k++)
            {
                float adv = FontAtlases.Advance(font, text[k], size, out _);
                if (text[k] != ' ') Raylib.DrawTextCodepoint(font, text[k], new Vector2(x, y), size, color);
                x += adv;
            }
            start = i + 1;
            row++;
        }
    }

    public void Dispose()
    {
        if (hasKept) Raylib.UnloadRenderTexture(kept);
        hasKept = false;
    }
}
