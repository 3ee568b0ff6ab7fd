using System.Numerics;
using MosaicCrew.Engine.UI;
using Raylib_cs;
using EngineColor = MosaicCrew.Engine.Mathematics.Color;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Paints the interface's draw list: rounded panels with soft shadows (feathered triangles, batched), sprites
/// and TTF text. The list is in pixels with the origin at the lower left; raylib's 2D is top-left.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    readonly TextureCache textures;
    readonly FontAtlases fonts;

    public UiPainter(TextureCache textures, FontAtlases fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    public void Paint(UiDrawList list, int screenHeight)
    {
        // Screen y runs down in raylib's 2D, which turns the winding over: draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var commands = list.Commands;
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

    public void Dispose() { }
}
