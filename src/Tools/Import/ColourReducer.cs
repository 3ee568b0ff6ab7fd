using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

namespace MosaicCrew.Tools.Import;

/// <summary>
/// Brings a picture to few colours a player can tell apart: more colours than asked are quantised (Wu's
/// method, no dithering: a board shows each pixel as a tile, so a dither pattern would be noise), then
/// colours that cannot be told apart are merged into the more frequent one.
/// </summary>
public static class ColourReducer
{
    /// <summary>CIEDE2000 distance below which two board colours pass for one.</summary>
    public const double INDISTINCT = 8;

    public static void Reduce(PictureGrid grid, int maxColours)
    {
        var histogram = grid.Histogram();
        if (histogram.Count > maxColours) Quantise(grid, maxColours);
        MergeIndistinct(grid);
    }

    static void Quantise(PictureGrid grid, int maxColours)
    {
        // Only the board pixels, in one row, so a hole never takes a palette entry.
        var opaque = grid.pixels.Where(p => p != null).Select(p => p!.Value).ToArray();
        using var strip = new Image<Rgba32>(opaque.Length, 1);
        for (int i = 0; i < opaque.Length; i++) strip[i, 0] = new Rgba32(opaque[i].R, opaque[i].G, opaque[i].B, 255);
        strip.Mutate(c => c.Quantize(new WuQuantizer(new QuantizerOptions { MaxColors = maxColours, Dither = null })));
        int k = 0;
        for (int i = 0; i < grid.pixels.Length; i++)
        {
            if (grid.pixels[i] == null) continue;
            var q = strip[k++, 0];
            grid.pixels[i] = new Rgb(q.R, q.G, q.B);
        }
    }

    /// <summary>Merges the closest pair of colours while any pair is closer than <see cref="INDISTINCT"/>.</summary>
    static void MergeIndistinct(PictureGrid grid)
    {
        while (true)
        {
            var colours = grid.Histogram();
            var labs = colours.Select(c => LabColour.FromRgb(c.colour)).ToArray();
            double closest = double.MaxValue;
            int keep = -1, drop = -1;
            for (int i = 0; i < colours.Count; i++)
                for (int j = i + 1; j < colours.Count; j++)
                {
                    double d = LabColour.Difference(labs[i], labs[j]);
                    // The histogram is most frequent first: the rarer colour takes the other's.
                    if (d < closest) { closest = d; keep = i; drop = j; }
                }
            if (closest >= INDISTINCT) return;
            var from = colours[drop].colour;
            var to = colours[keep].colour;
            for (int i = 0; i < grid.pixels.Length; i++)
                if (grid.pixels[i] == from) grid.pixels[i] = to;
        }
    }
}
