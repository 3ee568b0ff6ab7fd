using Raylib_cs;
using EngineColor = MosaicCrew.Engine.Mathematics.Color;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Rounded rectangles as plain triangles through raylib's batch, so a whole interface goes out in a few
/// draws: a solid core and a rim that fades to nothing across <c>feather</c> pixels centred on the edge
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

        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        // The solid core as three bands and a small fan in each corner: long thin wedges from the centre to
        // the rim would cost a software rasteriser dearly for the pixels they hold.
        float left = x + innerInset, right = x + w - innerInset, upper = y + innerInset, lower = y + h - innerInset;
        Quad(left, upper - innerRadius, right, lower + innerRadius, r, g, b, a);
        if (innerRadius > 0f)
        {
            Quad(left - innerRadius, upper, left, lower, r, g, b, a);
            Quad(right, upper, right + innerRadius, lower, r, g, b, a);
            for (int corner = 0; corner < 4; corner++)
            {
                float ccx = corner is 0 or 3 ? left : right, ccy = corner is 0 or 1 ? upper : lower;
                for (int s = corner * (seg + 1), end = s + seg; s < end; s++)
                {
                    Rlgl.CheckRenderBatchLimit(3);
                    V(ccx, ccy, r, g, b, a);
                    V(ccx + cos[s + 1] * innerRadius, ccy + sin[s + 1] * innerRadius, r, g, b, a);
                    V(ccx + cos[s] * innerRadius, ccy + sin[s] * innerRadius, r, g, b, a);
                }
            }
        }
        // The rim fades from the inner outline to the outer one, segment by segment round the corners.
        float pix = 0, piy = 0, pox = 0, poy = 0, fix = 0, fiy = 0, fox = 0, foy = 0;
        int n = 4 * (seg + 1);
        for (int k = 0; k < n; k++)
        {
            int corner = k / (seg + 1);
            bool isLeft = corner is 0 or 3, isTop = corner is 0 or 1;
            float icx = isLeft ? left : right, icy = isTop ? upper : lower;
            float ocx = isLeft ? x + outerInset : x + w - outerInset, ocy = isTop ? y + outerInset : y + h - outerInset;
            float ix = icx + cos[k] * innerRadius, iy = icy + sin[k] * innerRadius;
            float ox = ocx + cos[k] * outerRadius, oy = ocy + sin[k] * outerRadius;
            if (k == 0) { fix = ix; fiy = iy; fox = ox; foy = oy; }
            else Rim(pix, piy, pox, poy, ix, iy, ox, oy, r, g, b, a);
            pix = ix; piy = iy; pox = ox; poy = oy;
        }
        Rim(pix, piy, pox, poy, fix, fiy, fox, foy, r, g, b, a);
        Rlgl.End();
    }

    static void Quad(float x0, float y0, float x1, float y1, byte r, byte g, byte b, byte a)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.CheckRenderBatchLimit(6);
        V(x0, y0, r, g, b, a); V(x0, y1, r, g, b, a); V(x1, y1, r, g, b, a);
        V(x0, y0, r, g, b, a); V(x1, y1, r, g, b, a); V(x1, y0, r, g, b, a);
    }

    static void Rim(float ax, float ay, float aox, float aoy, float bx, float by, float box, float boy, byte r, byte g, byte b, byte a)
    {
        Rlgl.CheckRenderBatchLimit(6);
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
            float v = cosine ? MathF.Cos(angle) : MathF.Sin(angle);
            // The ends of each corner lie exactly on the straight sides, where the core's bands meet them.
            t[corner * (seg + 1) + s] = MathF.Abs(v) < 1e-5f ? 0f : MathF.Abs(v) > 1f - 1e-5f ? MathF.Sign(v) : v;
        }
        return t;
    }
}
