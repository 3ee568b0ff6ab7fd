using StbImageSharp;

namespace MosaicCrew.Engine.Imaging;

/// <summary>A picture file that cannot be used; the message names the file and what to do.</summary>
public sealed class PictureException : Exception
{
    public PictureException(string message) : base(message) { }
}

/// <summary>
/// Decodes picture files (PNG first of all) into <see cref="PixelImage"/>s with exact 8-bit colours.
/// Every 8-bit PNG layout is accepted (RGBA, RGB, grey, grey + alpha, palette with or without
/// transparency). 16-bit pictures are refused: their channels cannot be kept exactly in 8 bits.
/// </summary>
public static class PictureDecoder
{
    public static PixelImage Load(string path)
    {
        byte[] bytes;
        if (!File.Exists(path)) throw new PictureException($"{path}: the picture is missing; save the level picture there as an 8-bit PNG.");
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureException($"{path}: cannot read the picture ({e.Message}).");
        }
        return Decode(bytes, path);
    }

    public static bool TryLoad(string path, out PixelImage? image, out string error)
    {
        try
        {
            image = Load(path);
            error = "";
            return true;
        }
        catch (PictureException e)
        {
            image = null;
            error = e.Message;
            return false;
        }
    }

    public static PixelImage Decode(byte[] bytes, string source)
    {
        if (bytes.Length == 0) throw new PictureException($"{source}: the file is empty; export the picture again as an 8-bit PNG.");
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(bytes, false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception)
        {
            info = null;
        }
        if (info == null) throw new PictureException($"{source}: not a picture this game can read; export it as an 8-bit PNG.");
        if (info.Value.BitsPerChannel != 8)
            throw new PictureException($"{source}: the picture has {info.Value.BitsPerChannel} bits per channel; its colours cannot be kept exactly. Export it with 8 bits per channel.");

        ImageResult result;
        try { result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e)
        {
            throw new PictureException($"{source}: the picture is damaged ({e.Message}); export it again as an 8-bit PNG.");
        }
        return PixelImage.FromRgba32TopDown(result.Width, result.Height, result.Data, source);
    }
}
