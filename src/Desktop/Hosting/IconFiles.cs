/*
 * Paints the icon at several sizes and packs the PNGs into the containers that desktop systems
 * read. Write creates the folder and stores the three results one after another. Png paints and
 * encodes a single size; Ico and Icns call it for each of theirs and build headers around the
 * bytes in memory. Ico's numbers are little-endian and Icns's big-endian.
 */
using System.Buffers.Binary;
using System.Text;
using MosaicCrew.Engine.Imaging;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// The icon as the platforms want it in a package: a PNG for Linux desktops, an .ico (PNG entries) for the
/// Windows program and an .icns for the macOS application, all painted by <see cref="AppIcon"/>.
/// </summary>
public static class IconFiles
{
    public const string BaseName = "mosaic-crew";
    /// <summary>
    /// Ico matches these to its images by index. An entry has one byte for each side, so 256 is the
    /// largest size it can state.
    /// </summary>
    static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };
    // icns types holding PNG data, by pixel size.
    static readonly (string type, int size)[] IcnsTypes = { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512) };

    public static byte[] Png(int size) => PictureEncoder.EncodePng(PixelImage.FromRgba32TopDown(size, size, AppIcon.Paint(size)));

    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        using var ico = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Length);
        ico.Write(head);
        // The images follow the 6-byte header and one 16-byte entry each: with seven sizes the
        // first starts at 6 + 16 * 7 = 118, and each later one where the previous ends.
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            var entry = new byte[16];
            entry[0] = (byte)(IcoSizes[i] >= 256 ? 0 : IcoSizes[i]); // 0 stands for 256
            entry[1] = entry[0];
            // One colour plane, then 32 bits per pixel.
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(8), (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(12), (uint)offset);
            ico.Write(entry);
            offset += images[i].Length;
        }
        // Same order as the entries, or their offsets would point at the wrong image.
        foreach (var png in images) ico.Write(png);
        return ico.ToArray();
    }

    public static byte[] Icns()
    {
        using var body = new MemoryStream();
        foreach (var (type, size) in IcnsTypes)
        {
            var png = Png(size);
            var head = new byte[8];
            Encoding.ASCII.GetBytes(type, head);
            // The length counts this 8-byte header too: a PNG of 1000 bytes gives 1008.
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)(8 + png.Length));
            body.Write(head);
            body.Write(png);
        }
        var file = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    /// <summary>Writes mosaic-crew.png (256 pixels), .ico and .icns into <paramref name="folder"/>; returns the exit code.</summary>
    public static int Write(string folder, TextWriter output)
    {
        // Only file and permission failures become exit code 1; files written before the failure
        // stay.
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, BaseName + ".png"), Png(256));
            File.WriteAllBytes(Path.Combine(folder, BaseName + ".ico"), Ico());
            File.WriteAllBytes(Path.Combine(folder, BaseName + ".icns"), Icns());
            output.WriteLine($"Icons written to {Path.GetFullPath(folder)}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icons could not be written to {folder}: {e.Message} Pick a writable folder.");
            return 1;
        }
    }
}
