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
    /// <summary>Far above any level picture; a link to an endless device stops here.</summary>
    public const int MAX_FILE_BYTES = 16 << 20;

    static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes the picture at <paramref name="path"/>; one taller or wider than <paramref name="maxSide"/> is refused from its header, before decoding.</summary>
    public static PixelImage Load(string path, int maxSide = int.MaxValue)
    {
        if (!File.Exists(path)) throw new PictureException($"{path}: the picture is missing; save the level picture there as an 8-bit PNG.");
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var header = new byte[33];
            int got = ReadUpTo(stream, header, 0, header.Length);
            CheckHeader(header.AsSpan(0, got), path, maxSide);
            long known = stream.CanSeek ? stream.Length : 0;
            bytes = new byte[known > got && known < MAX_FILE_BYTES ? known + 1 : 64 * 1024];
            header.AsSpan(0, got).CopyTo(bytes);
            int length = got;
            while (true)
            {
                length += ReadUpTo(stream, bytes, length, bytes.Length - length);
                if (length < bytes.Length || length > MAX_FILE_BYTES) break;
                Array.Resize(ref bytes, Math.Min(bytes.Length * 2, MAX_FILE_BYTES + 1));
            }
            if (length > MAX_FILE_BYTES) throw new PictureException($"{path}: the file is larger than {MAX_FILE_BYTES >> 20} MB, far more than a level picture; export the picture again as an 8-bit PNG.");
            Array.Resize(ref bytes, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new PictureException($"{path}: cannot read the picture ({e.Message}).");
        }
        return Decode(bytes, path, maxSide);
    }

    static int ReadUpTo(Stream stream, byte[] into, int offset, int count)
    {
        int total = 0, n;
        while (total < count && (n = stream.Read(into, offset + total, count - total)) > 0) total += n;
        return total;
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

    /// <summary>
    /// The first bytes must be a PNG's signature and header chunk, its size within the limit: another
    /// format renamed .png, or a vast clear picture, is refused before anything is decoded.
    /// </summary>
    static void CheckHeader(ReadOnlySpan<byte> head, string source, int maxSide)
    {
        if (head.Length == 0) throw new PictureException($"{source}: the file is empty; export the picture again as an 8-bit PNG.");
        if (!head.StartsWith(PngSignature))
        {
            string? other = head.StartsWith("GIF8"u8) ? "a GIF" : head.StartsWith("BM"u8) ? "a BMP" : head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]) ? "a JPEG"
                : head.StartsWith("RIFF"u8) ? "a WebP" : null;
            throw new PictureException(other != null
                ? $"{source}: the file is {other} picture named .png; export it as an 8-bit PNG."
                : $"{source}: not a PNG picture; export it as an 8-bit PNG.");
        }
        if (head.Length < 33 || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new PictureException($"{source}: the PNG is cut short or damaged (no header); export it again as an 8-bit PNG.");
        uint width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head.Slice(16, 4));
        uint height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head.Slice(20, 4));
        if (width == 0 || height == 0) throw new PictureException($"{source}: the PNG says it is {width} x {height} pixels; export it again as an 8-bit PNG.");
        if (width > (uint)maxSide || height > (uint)maxSide)
            throw new PictureException($"{source}: the picture is {width} x {height} pixels; a level picture is at most {maxSide} pixels on a side. Use a smaller picture.");
        if (head[24] != 8 && head[24] != 1 && head[24] != 2 && head[24] != 4)
            throw new PictureException($"{source}: the picture has {head[24]} bits per channel; its colours cannot be kept exactly. Export it with 8 bits per channel.");
    }

    public static PixelImage Decode(byte[] bytes, string source, int maxSide = int.MaxValue)
    {
        CheckHeader(bytes.AsSpan(0, Math.Min(bytes.Length, 33)), source, maxSide);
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
        if (info == null) throw new PictureException($"{source}: the PNG is damaged or cut short; export it again as an 8-bit PNG.");
        if (info.Value.BitsPerChannel != 8)
            throw new PictureException($"{source}: the picture has {info.Value.BitsPerChannel} bits per channel; its colours cannot be kept exactly. Export it with 8 bits per channel.");

        ImageResult result;
        try { result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e)
        {
            throw new PictureException($"{source}: the picture is damaged ({Printable(e.Message)}); export it again as an 8-bit PNG.");
        }
        return PixelImage.FromRgba32TopDown(result.Width, result.Height, result.Data, source);
    }

    // The decoder's own words may carry raw bytes of the file (NUL and other control characters).
    static string Printable(string message)
    {
        var chars = message.Where(c => !char.IsControl(c)).ToArray();
        var text = new string(chars).Trim();
        return text.Length == 0 ? "it cannot be decoded" : text;
    }
}
