/*
 * Turns a PixelImage into PNG bytes in memory. EncodePng lays the pixels out as rows, compresses
 * them and passes header, data and end mark to Chunk, which frames each with its length, type and
 * checksum. The checksum comes from Crc, which reads a table built once when the class is
 * initialised. SavePng writes the same bytes to a path, replacing a file already there.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace MosaicCrew.Engine.Imaging;

/// <summary>Writes pictures as 8-bit RGBA PNG (screenshots, tools, tests). Channels are rounded to whole bytes.</summary>
public static class PictureEncoder
{
    static readonly uint[] crcTable = BuildCrcTable();

    public static byte[] EncodePng(PixelImage image)
    {
        int w = image.Width, h = image.Height;
        // One leading byte per row plus four per pixel: a 2 x 3 picture takes 3 * (2 * 4 + 1) = 27
        // bytes.
        var raw = new byte[h * (w * 4 + 1)];
        int i = 0;
        for (int row = 0; row < h; row++)
        {
            // PNG expects a filter type before each row; 0 means the bytes follow unfiltered.
            raw[i++] = 0;
            // PNG stores the top row first but y counts up from the bottom, so with h = 3 row 0
            // reads y = 2.
            int y = h - 1 - row;
            for (int x = 0; x < w; x++)
            {
                var c = image.GetPixel(x, y);
                raw[i++] = Mathematics.Color.ToByte(c.r);
                raw[i++] = Mathematics.Color.ToByte(c.g);
                raw[i++] = Mathematics.Color.ToByte(c.b);
                raw[i++] = Mathematics.Color.ToByte(c.a);
            }
        }
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)h);
        // Bit depth 8 and colour type 6 (RGBA). The three bytes left at zero select deflate,
        // standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, as that flushes its last block; the
            // true keeps the packed stream open afterwards.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, true)) z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    public static void SavePng(PixelImage image, string path) => File.WriteAllBytes(path, EncodePng(image));

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; feeding one result into the next
        // call treats both arrays as one run.
        uint crc = Crc(Crc(0xFFFFFFFF, typeBytes), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    static uint Crc(uint c, byte[] data)
    {
        foreach (var b in data) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
