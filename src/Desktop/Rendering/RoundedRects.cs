using Raylib_cs;
using EngineColor = MosaicCrew.Engine.Mathematics.Color;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Rounded rectangles as plain triangles through raylib's batch, so a whole interface goes out in a few
/// draws: a solid core and a ring that fades to nothing across <c>feather</c> pixels centred on the edge
/// (about 1 for a crisp, smooth edge; the softness for a shadow). Raylib's 2D pixels: top-left origin.
/// </summary>
internal static class RoundedRects
{
    const int MaxCornerSegments = 12;
    static readonly float[][] cosTables = new float[MaxCornerSegments + 1][];
    static readonly float[][] sinTables = new float[MaxCornerSegments + 1][];

    public static void Fill(float x, float y, float w, float h, float radius, float feather, EngineColor color)
    {
        if (w <= 0f || h <= 0f || color.a <= 0f) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        float half = MathF.Min(MathF.Max(feather, 0.5f) * 0.5f, MathF.Min(w, h) * 0.5f);
        // Inner outline: the rectangle shrunk by half the feather; outer: grown by it. Same directions.
        float innerRadius = MathF.Max(radius - half, 0f), innerInset = MathF.Max(radius, half);
        float outerRadius = radius + half, outerInset = radius;
        int seg = Math.Clamp((int)(outerRadius / 3f) + 2, 2, MaxCornerSegments);
        var cos = cosTables[seg] ??= Table(seg, true);
        var sin = sinTables[seg] ??= Table(seg, false);

        byte r = EngineColor.ToByte(color.r), g = EngineColor.ToByte(color.g), b = EngineColor.ToByte(color.b), a = EngineColor.ToByte(color.a);
        float cx = x + w * 0.5f, cy = y + h * 0.5f;

        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        float pix = 0, piy = 0, pox = 0, poy = 0, fix = 0, fiy = 0, fox = 0, foy = 0;
        int n = 4 * (seg + 1);
        for (int k = 0; k < n; k++)
        {
            int corner = k / (seg + 1);
            bool left = corner is 0 or 3, top = corner is 0 or 1;
            float icx = left ? x + innerInset : x + w - innerInset, icy = top ? y + innerInset : y + h - innerInset;
            float ocx = left ? x + outerInset : x + w - outerInset, ocy = top ? y + outerInset : y + h - outerInset;
            float ix = icx + cos[k] * innerRadius, iy = icy + sin[k] * innerRadius;
            float ox = ocx + cos[k] * outerRadius, oy = ocy + sin[k] * outerRadius;
            if (k == 0) { fix = ix; fiy = iy; fox = ox; foy = oy; }
            else Segment(cx, cy, pix, piy, pox, poy, ix, iy, ox, oy, r, g, b, a);
            pix = ix; piy = iy; pox = ox; poy = oy;
        }
        Segment(cx, cy, pix, piy, pox, poy, fix, fiy, fox, foy, r, g, b, a);
        Rlgl.End();
    }

    static void Segment(float cx, float cy, float ax, float ay, float aox, float aoy, float bx, float by, float box, float boy, byte r, byte g, byte b, byte a)
    {
        Rlgl.CheckRenderBatchLimit(9);
        // Core wedge, then the fading ring.
        V(cx, cy, r, g, b, a); V(bx, by, r, g, b, a); V(ax, ay, r, g, b, a);
        V(ax, ay, r, g, b, a); V(box, boy, r, g, b, 0); V(aox, aoy, r, g, b, 0);
        V(ax, ay, r, g, b, a); V(bx, by, r, g, b, a); V(box, boy, r, g, b, 0);
    }

    static void V(float x, float y, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>Directions round the corners clockwise on screen: top-left (180..270 degrees), top-right, bottom-right, bottom-left.</summary>
    static float[] Table(int seg, bool cosine)
    {
        var t = new float[4 * (seg + 1)];
        for (int corner = 0; corner < 4; corner++)
        for (int s = 0; s <= seg; s++)
        {
            float angle = MathF.PI * (1f + corner * 0.5f + 0.5f * s / seg);
            t[corner * (seg + 1) + s] = cosine ? MathF.Cos(angle) : MathF.Sin(angle);
        }
        return t;
    }
}
