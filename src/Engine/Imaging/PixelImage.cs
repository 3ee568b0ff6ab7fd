using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Imaging;

/// <summary>
/// A picture readable pixel by pixel with exact colours. (0, 0) is the lower-left pixel; decoded pictures
/// hold exact multiples of 1/255 in every channel.
/// </summary>
public sealed class PixelImage
{
    readonly Color[] pixels;

    public PixelImage(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs at least one pixel, not {width} x {height}.");
        Width = width;
        Height = height;
        pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Where the picture came from, for messages (a file name, or empty for pictures made in code).</summary>
    public string Source { get; init; } = "";

    public Color GetPixel(int x, int y)
    {
        CheckBounds(x, y);
        return pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Color color)
    {
        CheckBounds(x, y);
        pixels[y * Width + x] = color;
    }

    /// <summary>A picture from rows given top row first, as they are written in code.</summary>
    public static PixelImage FromRows(params Color[][] rowsTopFirst)
    {
        int h = rowsTopFirst.Length;
        int w = h > 0 ? rowsTopFirst[0].Length : 0;
        var image = new PixelImage(w, h);
        for (int row = 0; row < h; row++)
        {
            if (rowsTopFirst[row].Length != w) throw new ArgumentException($"Row {row} has {rowsTopFirst[row].Length} pixels, the first row {w}.");
            for (int x = 0; x < w; x++) image.pixels[(h - 1 - row) * w + x] = rowsTopFirst[row][x];
        }
        return image;
    }

    /// <summary>From 8-bit RGBA bytes stored top row first (how decoders deliver them).</summary>
    public static PixelImage FromRgba32TopDown(int width, int height, ReadOnlySpan<byte> rgba, string source = "")
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes for {width} x {height} RGBA, got {rgba.Length}.");
        var image = new PixelImage(width, height) { Source = source };
        for (int row = 0; row < height; row++)
        {
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                int i = (row * width + x) * 4;
                image.pixels[y * width + x] = Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        }
        return image;
    }

    void CheckBounds(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} picture.");
    }
}
