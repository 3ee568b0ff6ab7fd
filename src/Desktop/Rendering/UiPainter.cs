using System.Numerics;
using System.Runtime.InteropServices;
using MosaicCrew.Engine.UI;
using Raylib_cs;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Paints the interface's draw list: rounded panels with soft shadows (feathered triangles, batched), sprites
/// and TTF text. The list is in pixels with the origin at the lower left; raylib's 2D is top-left.
/// The painted interface is kept in a picture of the screen's size, laid over the scene through the few
/// rectangles that hold anything. Each frame the list is compared with the last one: the boxes where a
/// command changed are painted straight onto the screen (every command that reaches into them, in order,
/// through a scissor) with the picture laid round them, for as long as they keep changing; once still, they
/// are painted back into the picture the same way. Inside such a box only the commands that changed lately
/// are painted each frame: what lies under and over them is laid from two more pictures kept of the box.
/// A list that changes nearly everywhere frame after frame (a fade) is painted straight onto the screen as
/// a whole.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    /// <summary>How a frame's interface reached the screen.</summary>
    public enum Pass
    {
        /// <summary>Nothing changed lately: the kept picture was laid as it was.</summary>
        Laid,
        /// <summary>The kept picture was laid round the parts that changed lately, which were painted straight onto the screen.</summary>
        Live,
        /// <summary>The whole interface was painted into the kept picture, which was then laid.</summary>
        Repainted,
        /// <summary>Painted straight onto the screen; the kept picture is out of date.</summary>
        Direct,
    }

    // OpenGL blend factors for painting into the kept picture with premultiplied colour.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    /// <summary>A change over more than this share of the interface costs about a whole repaint.</summary>
    const float LargeChange = 0.5f;

    readonly TextureCache textures;
    readonly FontAtlases fonts;
    readonly UiDamage damage = new();
    readonly UiHotBoxes hot = new();
    readonly UiCoverage coverage = new();
    readonly UiSplits splits = new();
    RenderTexture2D kept, under, over;
    bool hasKept, hasLayers, keptValid, changedLastFrame;
    int frame;
    UiDrawCommand[] lastCommands = new UiDrawCommand[64];
    char[] keptTexts = new char[64];
    PixelBox[] lastBounds = new PixelBox[64], bounds = new PixelBox[64], cores = new PixelBox[128];
    PictureCopy? copy;
    int lastCount = -1, lastWidth, lastHeight;
    // Between Prepare and Lay: the list and its screen height.
    UiDrawList? prepared;
    int preparedHeight;

    public UiPainter(TextureCache textures, FontAtlases fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    public Pass LastPass { get; private set; }

    /// <summary>Whether the last frame laid the kept picture over the scene without painting it afresh.</summary>
    public bool KeptLastFrame => LastPass is Pass.Laid or Pass.Live;

    /// <summary>Prepares and lays the interface at once.</summary>
    public void Paint(UiDrawList list, int screenHeight)
    {
        Prepare(list, screenHeight);
        Lay();
    }

    /// <summary>
    /// Brings the kept picture up to date with <paramref name="list"/>. Best called before the scene is drawn,
    /// so that drawing into the picture does not hold up the screen's drawing; <see cref="Lay"/> then puts it on.
    /// </summary>
    public void Prepare(UiDrawList list, int screenHeight)
    {
        int width = Math.Max(1, (int)MathF.Round(list.ScreenWidth));
        if (width <= 1) width = Math.Max(1, Raylib.GetScreenWidth());
        int height = Math.Max(1, screenHeight);
        var commands = list.Commands;
        int n = commands.Length;
        if (bounds.Length < n) bounds = new PixelBox[Math.Max(n, bounds.Length * 2)];
        if (cores.Length < 2 * n) cores = new PixelBox[Math.Max(2 * n, cores.Length * 2)];
        bool resized = width != lastWidth || height != lastHeight;
        for (int i = 0; i < n; i++)
            bounds[i] = !resized && i < lastCount && UiCommands.Same(commands[i], lastCommands[i])
                ? lastBounds[i]
                : UiBounds.Of(commands[i], height, fonts);
        var now = new ReadOnlySpan<PixelBox>(bounds, 0, n);

        bool changed, large;
        frame++;
        var before = new ReadOnlySpan<PixelBox>(lastBounds, 0, Math.Max(lastCount, 0));
        if (resized || lastCount < 0)
        {
            damage.Clear(n);
            changed = large = true;
        }
        else
        {
            damage.Find(new ReadOnlySpan<UiDrawCommand>(lastCommands, 0, lastCount), before, commands, now, width, height, frame);
            changed = damage.Boxes.Count > 0;
            large = changed && damage.Area > LargeChange * (coverage.Area + hot.Area);
        }

        if (large && changedLastFrame)
        {
            // A second large change in a row: more are likely to follow, and the screen is the cheapest place for them.
            LastPass = Pass.Direct;
            keptValid = false;
            hot.Clear();
            splits.Clear();
        }
        else if (large || !keptValid)
        {
            Repaint(commands, width, height);
        }
        else
        {
            hot.Frame(damage.Boxes, width, height);
            if (hot.Count > UiHotBoxes.MaxBoxes) Repaint(commands, width, height);
            else
            {
                if (hot.Cooled.Count > 0) Fold(commands, height);
                if (changed || hot.Cooled.Count > 0) coverage.Build(now, Cores(commands, height), width, height, hot.Boxes);
                splits.Frame(hot.Boxes, now, before, damage.ChangedAt, frame, frame - UiHotBoxes.QuietFrames, damage.Shifted);
                PaintLayers(commands, width, height);
                LastPass = hot.Count > 0 ? Pass.Live : Pass.Laid;
            }
        }
        Remember(commands, width, height);
        changedLastFrame = changed;
        prepared = list;
        preparedHeight = height;
    }

    /// <summary>Puts the prepared interface on the screen, over whatever is drawn there.</summary>
    public void Lay()
    {
        if (prepared == null) return;
        var commands = prepared.Commands;
        prepared = null;
        if (LastPass == Pass.Direct)
        {
            PaintCommands(commands, preparedHeight, null);
            return;
        }
        copy ??= new PictureCopy();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(copy.Shader);
        // Inside opaque panels the picture replaces the screen: reading the screen to blend would be wasted.
        Rlgl.DisableColorBlend();
        LayRects(coverage.Opaque);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        LayRects(coverage.Blended);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        for (int i = 0; i < splits.Count; i++)
        {
            var split = splits[i];
            var box = split.Box;
            Raylib.BeginScissorMode(box.Left, box.Top, box.Width, box.Height);
            if (split.HasUnder) LayLayer(under, split.Under);
            PaintCommands(commands, preparedHeight, box, split.First, split.Cut);
            if (split.HasOver) LayLayer(over, split.Over);
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Lays one box of a layer picture, already premultiplied, over what the screen holds there.</summary>
    void LayLayer(RenderTexture2D layer, PixelBox box)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(copy!.Shader);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        LayRect(layer, box);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    /// <summary>Paints the pictures under and over the lately changed commands of the boxes whose split is new.</summary>
    void PaintLayers(ReadOnlySpan<UiDrawCommand> commands, int width, int height)
    {
        for (int i = 0; i < splits.Count; i++)
        {
            if (!splits.Stale(i)) continue;
            var split = splits[i];
            EnsureLayers(width, height);
            if (split.HasUnder) PaintBox(under, commands, height, split.Box, 0, split.First);
            if (split.HasOver) PaintBox(over, commands, height, split.Box, split.Cut, commands.Length);
        }
    }

    void PaintBox(RenderTexture2D picture, ReadOnlySpan<UiDrawCommand> commands, int height, PixelBox box, int from, int to)
    {
        BeginPicture(picture);
        Raylib.BeginScissorMode(box.Left, box.Top, box.Width, box.Height);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        PaintCommands(commands, height, box, from, to);
        Raylib.EndScissorMode();
        EndPicture();
    }

    void LayRects(IReadOnlyList<PixelBox> rects)
    {
        for (int i = 0; i < rects.Count; i++) LayRect(kept, rects[i]);
    }

    static void LayRect(RenderTexture2D picture, PixelBox r)
    {
        // Pictures drawn into are stored bottom-up: screen rows top..bottom are rows height-bottom..height-top
        // of the picture, and a negative source height turns them the right way round.
        int height = picture.Texture.Height;
        var source = new Rectangle(r.Left, height - r.Bottom, r.Width, -r.Height);
        var dest = new Rectangle(r.Left, r.Top, r.Width, r.Height);
        Raylib.DrawTexturePro(picture.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    void Repaint(ReadOnlySpan<UiDrawCommand> commands, int width, int height)
    {
        EnsureKept(width, height);
        BeginPicture(kept);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        PaintCommands(commands, height, null);
        EndPicture();
        keptValid = true;
        hot.Clear();
        splits.Clear();
        coverage.Build(new ReadOnlySpan<PixelBox>(bounds, 0, commands.Length), Cores(commands, height), width, height);
        LastPass = Pass.Repainted;
    }

    // Only a new coverage reads the opaque cores, so they are worked out then and not every frame.
    ReadOnlySpan<PixelBox> Cores(ReadOnlySpan<UiDrawCommand> commands, int height)
    {
        for (int i = 0; i < commands.Length; i++) UiBounds.OpaqueCore(commands[i], height, out cores[2 * i], out cores[2 * i + 1]);
        return new ReadOnlySpan<PixelBox>(cores, 0, 2 * commands.Length);
    }

    /// <summary>Paints the boxes that went quiet into the kept picture, as a whole repaint would have them.</summary>
    void Fold(ReadOnlySpan<UiDrawCommand> commands, int height)
    {
        BeginPicture(kept);
        var boxes = hot.Cooled;
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            Raylib.BeginScissorMode(box.Left, box.Top, box.Width, box.Height);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            PaintCommands(commands, height, box);
            Raylib.EndScissorMode();
        }
        EndPicture();
    }

    void BeginPicture(RenderTexture2D picture)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(picture);
        // Colour goes in premultiplied by its alpha, coverage adds up as it does on the screen.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    static void EndPicture()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    void Remember(ReadOnlySpan<UiDrawCommand> commands, int width, int height)
    {
        lastWidth = width;
        lastHeight = height;
        int n = commands.Length;
        if (lastCommands.Length < n) lastCommands = new UiDrawCommand[Math.Max(n, lastCommands.Length * 2)];
        if (lastBounds.Length < n) lastBounds = new PixelBox[Math.Max(n, lastBounds.Length * 2)];
        commands.CopyTo(lastCommands);
        KeepTexts(n);
        Array.Copy(bounds, lastBounds, n);
        lastCount = n;
    }

    /// <summary>
    /// Copies the texts that lie in a label's own buffer: the label may write its next text over them before
    /// the next frame is compared with this one. Strings never change and are kept as they are.
    /// </summary>
    void KeepTexts(int n)
    {
        int used = 0;
        for (int i = 0; i < n; i++)
        {
            var text = lastCommands[i].text;
            if (text.IsEmpty || MemoryMarshal.TryGetString(text, out _, out _, out _)) continue;
            if (keptTexts.Length < used + text.Length) Array.Resize(ref keptTexts, Math.Max(used + text.Length, keptTexts.Length * 2));
            text.Span.CopyTo(keptTexts.AsSpan(used));
            lastCommands[i].text = new ReadOnlyMemory<char>(keptTexts, used, text.Length);
            used += text.Length;
        }
    }

    void EnsureKept(int width, int height)
    {
        if (hasKept && kept.Texture.Width == width && kept.Texture.Height == height) return;
        if (hasKept) Raylib.UnloadRenderTexture(kept);
        kept = Raylib.LoadRenderTexture(width, height);
        hasKept = true;
    }

    void EnsureLayers(int width, int height)
    {
        if (hasLayers && under.Texture.Width == width && under.Texture.Height == height) return;
        UnloadLayers();
        under = Raylib.LoadRenderTexture(width, height);
        over = Raylib.LoadRenderTexture(width, height);
        hasLayers = true;
    }

    void UnloadLayers()
    {
        if (!hasLayers) return;
        Raylib.UnloadRenderTexture(under);
        Raylib.UnloadRenderTexture(over);
        hasLayers = false;
    }

    /// <summary>Paints the commands in order; with <paramref name="only"/>, just those that reach into it.</summary>
    void PaintCommands(ReadOnlySpan<UiDrawCommand> commands, int screenHeight, PixelBox? only) => PaintCommands(commands, screenHeight, only, 0, commands.Length);

    /// <summary>Paints the commands from <paramref name="from"/> up to <paramref name="to"/> in order; with <paramref name="only"/>, just those that reach into it.</summary>
    void PaintCommands(ReadOnlySpan<UiDrawCommand> commands, int screenHeight, PixelBox? only, int from, int to)
    {
        // Screen y runs down in raylib's 2D, which turns the winding over: draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.color.a <= 0f && !c.HasShadow) continue;
            if (only is PixelBox box && !bounds[i].Overlaps(box)) continue;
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
        var text = c.text.Span;
        if (text.IsEmpty || c.fontSize <= 0f) return;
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
        UnloadLayers();
        copy?.Dispose();
        copy = null;
    }
}
