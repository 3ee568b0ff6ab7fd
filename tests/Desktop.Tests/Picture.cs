using StbImageSharp;

namespace MosaicCrew.Desktop.Tests;

/// <summary>A screenshot read back as RGBA pixels, with the questions the tests ask of it.</summary>
public sealed class Picture
{
    readonly byte[] rgba;

    public Picture(string path)
    {
        using var stream = File.OpenRead(path);
        var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        Width = img.Width;
        Height = img.Height;
        rgba = img.Data;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <summary>Share (0..1) of pixels in the region (top-left origin, in fractions of the picture) that pass the test.</summary>
    public double Share(double x0, double y0, double x1, double y1, Func<byte, byte, byte, bool> test)
    {
        int count = 0, total = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
        {
            var (r, g, b) = this[x, y];
            total++;
            if (test(r, g, b)) count++;
        }
        return total == 0 ? 0 : count / (double)total;
    }

    /// <summary>How many distinct colours (to 4 bits a channel) the region holds: a blank region has one.</summary>
    public int DistinctColours(double x0, double y0, double x1, double y1)
    {
        var seen = new HashSet<int>();
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
        {
            var (r, g, b) = this[x, y];
            seen.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
        }
        return seen.Count;
    }

    /// <summary>Share of pixels in the region that differ from the other picture by more than a faint shade.</summary>
    public double Changed(Picture other, double x0, double y0, double x1, double y1)
    {
        int changed = 0, total = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
        {
            var (r, g, b) = this[x, y];
            var (r2, g2, b2) = other[x, y];
            total++;
            if (Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2) > 60) changed++;
        }
        return total == 0 ? 0 : changed / (double)total;
    }

    /// <summary>The largest difference (sum over the three channels) between the two pictures in the region.</summary>
    public int MaxDifference(Picture other, double x0, double y0, double x1, double y1)
    {
        int most = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            most = Math.Max(most, Difference(other, x, y));
        return most;
    }

    int Difference(Picture other, int x, int y)
    {
        var (r, g, b) = this[x, y];
        var (r2, g2, b2) = other[x, y];
        return Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2);
    }

    /// <summary>
    /// Pixels of the region that differ in the other picture, counted apart by whether this picture is flat
    /// around them (all eight neighbours within a faint shade) or at an edge.
    /// </summary>
    public (int flatChanged, int edgeChanged, int flat, int edge) ChangedByNeighbourhood(Picture other, double x0, double y0, double x1, double y1, int faint)
    {
        int flatChanged = 0, edgeChanged = 0, flat = 0, edge = 0;
        for (int y = Math.Max(1, (int)(y0 * Height)); y < Math.Min(Height - 1, (int)(y1 * Height)); y++)
        for (int x = Math.Max(1, (int)(x0 * Width)); x < Math.Min(Width - 1, (int)(x1 * Width)); x++)
        {
            int spread = 0;
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                spread = Math.Max(spread, Difference(this, x, y, x + dx, y + dy));
            bool changed = Difference(other, x, y) > faint;
            if (spread <= faint) { flat++; if (changed) flatChanged++; }
            else { edge++; if (changed) edgeChanged++; }
        }
        return (flatChanged, edgeChanged, flat, edge);
    }

    /// <summary>
    /// Pixels of the region whose colour lies between two clearly different neighbours on either side of
    /// it (left and right, or above and below) and differs from both: the blend a smoothed edge has and a
    /// stair-stepped one lacks.
    /// </summary>
    public int BlendedPixels(double x0, double y0, double x1, double y1)
    {
        int count = 0;
        for (int y = Math.Max(1, (int)(y0 * Height)); y < Math.Min(Height - 1, (int)(y1 * Height)); y++)
        for (int x = Math.Max(1, (int)(x0 * Width)); x < Math.Min(Width - 1, (int)(x1 * Width)); x++)
            if (Between(x - 1, y, x, y, x + 1, y) || Between(x, y - 1, x, y, x, y + 1)) count++;
        return count;
    }

    bool Between(int ax, int ay, int x, int y, int bx, int by)
    {
        int toA = Difference(this, x, y, ax, ay), toB = Difference(this, x, y, bx, by), across = Difference(this, ax, ay, bx, by);
        return toA > 20 && toB > 20 && across > 60 && toA + toB <= across + 10;
    }

    static int Difference(Picture p, int x, int y, int x2, int y2)
    {
        var (r, g, b) = p[x, y];
        var (r2, g2, b2) = p[x2, y2];
        return Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2);
    }

    /// <summary>Centre (pixels, top-left origin) of the pixels in the region that pass the test, or null when none do.</summary>
    public (int x, int y)? Centre(double x0, double y0, double x1, double y1, Func<byte, byte, byte, bool> test)
    {
        long sx = 0, sy = 0, n = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
        {
            var (r, g, b) = this[x, y];
            if (!test(r, g, b)) continue;
            sx += x; sy += y; n++;
        }
        return n < 50 ? null : ((int)(sx / n), (int)(sy / n));
    }

    /// <summary>The saturated green of the buy-a-worker panel, unlike the paler ground.</summary>
    public static bool PanelGreen(byte r, byte g, byte b) => g > 170 && r < 110 && b < 150 && g - r > 90;

    public static bool Reddish(byte r, byte g, byte b) => r > 150 && r > g + 70 && r > b + 50;
    public static bool Bluish(byte r, byte g, byte b) => b > 140 && b > r + 60 && b > g + 10;
    public static bool Orange(byte r, byte g, byte b) => r > 220 && g is > 140 and < 200 && b < 90;
    public static bool White(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;
}
