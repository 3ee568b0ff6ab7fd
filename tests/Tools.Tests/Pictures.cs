using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace MosaicCrew.Tools.Tests;

/// <summary>Pictures made in the tests: a logo over a photo-like gradient, and small pixel-art sprites.</summary>
public static class Pictures
{
    /// <summary>
    /// A logo with smooth edges over a photo-like gradient: a disc and a ring, each pixel blended by how much
    /// of it the shape covers, on a sky that runs from blue to orange with a soft sun glow.
    /// </summary>
    public static Image<Rgba32> Logo(int width = 240, int height = 180)
    {
        var image = new Image<Rgba32>(width, height);
        var sky0 = (r: 40.0, g: 90.0, b: 200.0);
        var sky1 = (r: 245.0, g: 160.0, b: 50.0);
        double cx = width * 0.5, cy = height * 0.5, disc = height * 0.22, ringIn = height * 0.3, ringOut = height * 0.4;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                double t = (double)y / (height - 1);
                double glow = Math.Exp(-(Math.Pow(x - width * 0.8, 2) + Math.Pow(y - height * 0.2, 2)) / (2 * Math.Pow(width * 0.2, 2))) * 0.5;
                double r = sky0.r + (sky1.r - sky0.r) * t, g = sky0.g + (sky1.g - sky0.g) * t, b = sky0.b + (sky1.b - sky0.b) * t;
                r += (255 - r) * glow; g += (240 - g) * glow; b += (200 - b) * glow;
                double d = Math.Sqrt((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy));
                // Coverage from the distance to each edge over one pixel: the anti-aliased rim.
                double inDisc = Math.Clamp(disc - d + 0.5, 0, 1);
                double inRing = Math.Clamp(Math.Min(d - ringIn, ringOut - d) + 0.5, 0, 1);
                r = Blend(Blend(r, 250, inRing), 200, inDisc);
                g = Blend(Blend(g, 250, inRing), 30, inDisc);
                b = Blend(Blend(b, 245, inRing), 40, inDisc);
                image[x, y] = new Rgba32((byte)Math.Round(r), (byte)Math.Round(g), (byte)Math.Round(b), 255);
            }
        return image;
    }

    static double Blend(double a, double b, double t) => a + (b - a) * t;

    /// <summary>Sprite colours a player tells apart at once, none of them a worker's skin.</summary>
    public static readonly Rgba32[] SpriteColours =
    {
        new(34, 139, 34, 255), new(200, 30, 45, 255), new(250, 250, 245, 255), new(20, 20, 24, 255), new(120, 70, 20, 255),
    };

    /// <summary>
    /// A 16 x 16 sprite: a round body with eyes, a mouth and a stripe, transparent around it and with a hole
    /// inside; every row and column of its bounding box holds an opaque pixel at the edges.
    /// </summary>
    public static Image<Rgba32> Sprite(Rgba32[]? palette = null, bool opaqueBackground = false)
    {
        var c = palette ?? SpriteColours;
        var image = new Image<Rgba32>(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                double dx = x - 7.5, dy = y - 7.5;
                Rgba32 p = dx * dx + dy * dy <= 64 ? c[0] : opaqueBackground ? c[4] : new Rgba32(0, 0, 0, 0);
                if (y == 11 && x >= 4 && x <= 11) p = c[1];
                if ((x == 5 || x == 10) && y >= 4 && y <= 5) p = c[2];
                if ((x == 5 || x == 10) && y == 5) p = c[3];
                if (y == 7 && x >= 2 && x <= 13) p = c[4];
                if (x == 8 && y == 9) p = new Rgba32(0, 0, 0, 0);
                image[x, y] = p;
            }
        return image;
    }
}
