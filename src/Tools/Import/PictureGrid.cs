namespace MosaicCrew.Tools.Import;

/// <summary>
/// A picture as the import works on it: rows from the top, each pixel either a hole or an opaque colour.
/// </summary>
public sealed class PictureGrid
{
    public readonly int width, height;
    /// <summary>Row-major from the top-left; null is a hole.</summary>
    public readonly Rgb?[] pixels;

    public PictureGrid(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Rgb?[width * height];
    }

    public Rgb? this[int x, int y]
    {
        get => pixels[y * width + x];
        set => pixels[y * width + x] = value;
    }

    public int BoardPixels => pixels.Count(p => p != null);

    /// <summary>Pixels of each opaque colour, most frequent first.</summary>
    public List<(Rgb colour, int count)> Histogram() =>
        pixels.Where(p => p != null).GroupBy(p => p!.Value)
            .Select(g => (g.Key, g.Count()))
            .OrderByDescending(p => p.Item2).ThenBy(p => p.Key.ToHex(), StringComparer.Ordinal)
            .ToList();
}
