/*
 * Builds a PNG in memory from scanlines the caller supplies: signature, IHDR, optional PLTE and
 * tRNS, a single IDAT with the zlib-packed rows, then IEND. Encode fixes that order and hands the
 * payloads to Chunk, which frames them with a big-endian length and a checksum from Crc. The rows
 * are not compared with the declared width, height or bit depth, so the caller must keep them
 * consistent.
 */
using System.IO.Compression;
using System.Text;

namespace MosaicCrew.Engine.Tests.Imaging;

/// <summary>Writes PNG files the way common tools lay them out, so the decoder is tested on every layout.</summary>
static class TestPng
{
    public const byte Grey = 0, Rgb = 2, Palette = 3, GreyAlpha = 4, Rgba = 6;

    /// <summary>Rows top first; each row holds the raw samples of one scanline (no filter byte).</summary>
    public static byte[] Encode(int width, int height, byte colorType, byte bitDepth, byte[][] rows, byte[]? palette = null, byte[]? transparency = null)
    {
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = bitDepth;
        ihdr[9] = colorType;
        Chunk(png, "IHDR", ihdr);
        if (palette != null) Chunk(png, "PLTE", palette);
        if (transparency != null) Chunk(png, "tRNS", transparency);
        using var raw = new MemoryStream();
        // The leading zero is filter type None, so the samples go in unchanged.
        foreach (var row in rows) { raw.WriteByte(0); raw.Write(row); }
        using var packed = new MemoryStream();
        // Disposing the stream writes the end of the zlib data, so it must close before ToArray;
        // the true argument keeps packed open.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, true)) z.Write(raw.ToArray());
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        // Type and data share one buffer because the checksum covers both, but not the length.
        var body = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        WriteBE(crc, 0, Crc(body));
        s.Write(crc);
    }

    static void WriteBE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
