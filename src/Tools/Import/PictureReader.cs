using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using SixLabors.ImageSharp.Processing.Processors.Transforms;

namespace MosaicCrew.Tools.Import;

/// <summary>
/// Reads any picture the image library decodes (PNG of any depth and layout, JPEG, BMP, GIF), turned upright
/// by its EXIF orientation, cropped to its content and brought to the board's size.
/// </summary>
public static class PictureReader
{
    /// <summary>Pixels with less opacity than this become holes; the rest become opaque board pixels.</summary>
    public const byte HOLE_ALPHA = 128;
    /// <summary>Largest picture read at all, in pixels: a guard against files that claim absurd sizes.</summary>
    public const long MAX_SOURCE_PIXELS = 64L * 1024 * 1024;
    /// <summary>Largest channel difference to the corner colour that still counts as flat background.</summary>
    const int BACKGROUND_TOLERANCE = 16;
    /// <summary>At most this many distinct colours make a picture flat art (pixel art, a flat logo) rather than a photo.</summary>
    const int FLAT_ART_COLOURS = 256;

    public static Image<Rgba32> Load(string path)
    {
        if (!File.Exists(path))
            throw new ImportException(Directory.Exists(path)
                ? $"{path}: is a folder, not a picture. Fix: name a PNG, JPEG, BMP or GIF file."
                : $"{path}: no such file. Fix: check the path of the picture to import.");
        IImageInfo? info;
        try { info = Image.Identify(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"{path}: cannot read the file ({e.Message}).");
        }
        catch (Exception e) when (e is UnknownImageFormatException or InvalidImageContentException or NotSupportedException or ImageFormatException)
        {
            throw new ImportException($"{path}: not a picture that can be read ({FirstLine(e.Message)}). Fix: save it as PNG, JPEG, BMP or GIF.");
        }
        if (info == null)
            throw new ImportException($"{path}: not a picture that can be read. Fix: save it as PNG, JPEG, BMP or GIF.");
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > MAX_SOURCE_PIXELS)
            throw new ImportException($"{path}: {info.Width} x {info.Height} pixels is larger than {MAX_SOURCE_PIXELS / (1024 * 1024)} megapixels. Fix: scale the picture down first.");
        try
        {
            var image = Image.Load<Rgba32>(path);
            // Animated pictures give their first frame.
            while (image.Frames.Count > 1) image.Frames.RemoveFrame(image.Frames.Count - 1);
            image.Mutate(c => c.AutoOrient());
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"{path}: cannot read the file ({e.Message}).");
        }
        catch (Exception e) when (e is UnknownImageFormatException or InvalidImageContentException or NotSupportedException or ImageFormatException or InvalidOperationException)
        {
            throw new ImportException($"{path}: the picture is damaged or of an unsupported kind ({FirstLine(e.Message)}). Fix: open and save it again as PNG.");
        }
    }

    /// <summary>
    /// Crops the picture to its content, reduces integer-enlarged pixel art to its own pixels, and scales it
    /// to fit <paramref name="maxWidth"/> x <paramref name="maxHeight"/> keeping its aspect ratio (smaller
    /// pictures are never enlarged). Flat art is reduced by picking pixels, so every pixel keeps a colour of
    /// the picture; photos and smooth logos by averaging each area.
    /// </summary>
    public static PictureGrid ToGrid(Image<Rgba32> image, int maxWidth, int maxHeight, string source)
    {
        var bounds = ContentBounds(image);
        if (bounds.Width <= 0 || bounds.Height <= 0)
            throw new ImportException($"{source}: the picture holds nothing but transparency or one flat background colour. Fix: import a picture with something on it.");
        using var cropped = image.Clone(c => c.Crop(bounds));
        bool flat = CountColours(cropped, FLAT_ART_COLOURS + 1) <= FLAT_ART_COLOURS;
        int block = flat ? BlockSize(cropped) : 1;
        using var art = block > 1 ? cropped.Clone(c => c.Resize(cropped.Width / block, cropped.Height / block, KnownResamplers.NearestNeighbor)) : cropped.Clone();
        if (art.Width > maxWidth || art.Height > maxHeight)
        {
            double scale = Math.Min((double)maxWidth / art.Width, (double)maxHeight / art.Height);
            int w = Math.Clamp((int)Math.Round(art.Width * scale), 1, maxWidth);
            int h = Math.Clamp((int)Math.Round(art.Height * scale), 1, maxHeight);
            IResampler sampler = flat ? KnownResamplers.NearestNeighbor : KnownResamplers.Box;
            art.Mutate(c => c.Resize(new ResizeOptions { Size = new Size(w, h), Mode = ResizeMode.Stretch, Sampler = sampler, PremultiplyAlpha = true }));
        }
        var grid = new PictureGrid(art.Width, art.Height);
        art.ProcessPixelRows(rows =>
        {
            for (int y = 0; y < rows.Height; y++)
            {
                var row = rows.GetRowSpan(y);
                for (int x = 0; x < row.Length; x++)
                    if (row[x].A >= HOLE_ALPHA) grid[x, y] = new Rgb(row[x].R, row[x].G, row[x].B);
            }
        });
        return grid;
    }

    /// <summary>
    /// The rectangle inside the transparent margin, or inside the flat background when the picture's four
    /// corners share one opaque colour.
    /// </summary>
    public static Rectangle ContentBounds(Image<Rgba32> image)
    {
        var frame = image.Frames.RootFrame;
        int w = image.Width, h = image.Height;
        var corners = new[] { frame[0, 0], frame[w - 1, 0], frame[0, h - 1], frame[w - 1, h - 1] };
        bool flatBackground = corners.All(c => c.A >= HOLE_ALPHA) && corners.All(c => Near(c, corners[0]));
        var background = corners[0];
        bool IsMargin(Rgba32 p) => p.A < HOLE_ALPHA || (flatBackground && Near(p, background));
        int minX = w, minY = h, maxX = -1, maxY = -1;
        image.ProcessPixelRows(rows =>
        {
            for (int y = 0; y < rows.Height; y++)
            {
                var row = rows.GetRowSpan(y);
                for (int x = 0; x < row.Length; x++)
                {
                    if (IsMargin(row[x])) continue;
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
            }
        });
        return maxX < 0 ? Rectangle.Empty : new Rectangle(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    static bool Near(Rgba32 a, Rgba32 b) =>
        Math.Abs(a.R - b.R) <= BACKGROUND_TOLERANCE && Math.Abs(a.G - b.G) <= BACKGROUND_TOLERANCE && Math.Abs(a.B - b.B) <= BACKGROUND_TOLERANCE;

    /// <summary>Distinct colours (holes counted as one), counting stops at <paramref name="limit"/>.</summary>
    static int CountColours(Image<Rgba32> image, int limit)
    {
        var seen = new HashSet<uint>();
        image.ProcessPixelRows(rows =>
        {
            for (int y = 0; y < rows.Height && seen.Count < limit; y++)
                foreach (var p in rows.GetRowSpan(y))
                {
                    seen.Add(p.A < HOLE_ALPHA ? 0u : p.PackedValue | 0xFF000000u);
                    if (seen.Count >= limit) break;
                }
        });
        return seen.Count;
    }

    /// <summary>
    /// The side of the squares pixel art was enlarged by: the greatest common divisor of every run of equal
    /// pixels along the rows and the columns (1 for art at its own size).
    /// </summary>
    public static int BlockSize(Image<Rgba32> image)
    {
        var frame = image.Frames.RootFrame;
        int w = image.Width, h = image.Height;
        int g = Gcd(w, h);
        Rgba32 Key(int x, int y) { var p = frame[x, y]; return p.A < HOLE_ALPHA ? default : p; }
        for (int y = 0; y < h && g > 1; y++)
        {
            int run = 1;
            for (int x = 1; x < w; x++)
            {
                if (Key(x, y) == Key(x - 1, y)) run++;
                else { g = Gcd(g, run); run = 1; }
            }
            g = Gcd(g, run);
        }
        for (int x = 0; x < w && g > 1; x++)
        {
            int run = 1;
            for (int y = 1; y < h; y++)
            {
                if (Key(x, y) == Key(x, y - 1)) run++;
                else { g = Gcd(g, run); run = 1; }
            }
            g = Gcd(g, run);
        }
        return g;
    }

    static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }

    static string FirstLine(string message)
    {
        int cut = message.IndexOfAny(new[] { '\r', '\n' });
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.');
    }
}
