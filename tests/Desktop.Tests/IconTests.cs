/*
 * Checks the painted icon's pixels, the bytes of the .ico and .icns files built from it, and the
 * icon a running window carries. The file tests walk the binary layout by hand, little-endian for
 * .ico and big-endian for .icns, and look for a PNG signature at every image. The window test
 * starts the host and reads the icon back from the X server with xprop.
 */
using System.Buffers.Binary;
using System.Text;
using MosaicCrew.Desktop.Hosting;

namespace MosaicCrew.Desktop.Tests;

/// <summary>The game's icon: painted from its look, and written the way each platform reads icon files.</summary>
public sealed class IconTests
{
    /// <summary>
    /// Takes x and y as fractions from 0 to below 1, so the same spots can be tested at any size.
    /// Pixels are four bytes each, row by row: at size 16, (0.5, 0.06) is column 8 of row 0, byte
    /// 32.
    /// </summary>
    static (byte r, byte g, byte b, byte a) At(byte[] rgba, int size, double x, double y)
    {
        int i = ((int)(y * size) * size + (int)(x * size)) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_green_square_with_coloured_tiles_and_a_blue_worker(int size)
    {
        var rgba = AppIcon.Paint(size);
        Assert.Equal(size * size * 4, rgba.Length);
        Assert.Equal(0, At(rgba, size, 0, 0).a); // rounded corner: clear
        var ground = At(rgba, size, 0.5, 0.06);
        Assert.True(ground.a > 128 && ground.g > ground.r && ground.g > ground.b, $"green ground at the top edge, not {ground}");
        var tile = At(rgba, size, 0.25, 0.24);
        Assert.True(tile.r > 200 && tile.g < 100, $"a red tile at the upper left, not {tile}");
        var worker = At(rgba, size, 0.78, 0.72);
        Assert.True(worker.b > 200 && worker.r < 120, $"the blue worker at the lower right, not {worker}");
    }

    [Fact]
    public void The_ico_file_holds_every_size_as_a_png_entry()
    {
        var ico = IconFiles.Ico();
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The directory starts after a 6-byte header and has 16 bytes per image: width first,
            // data length at byte 8, data offset at byte 12.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256, so the format writes 0 for it.
            sizes.Add(entry[0] == 0 ? 256 : entry[0]);
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length, "the entry lies inside the file");
            // Latin-1 maps every byte to the character of the same number; ASCII decoding would
            // replace 0x89 and the match would fail.
            Assert.Equal("\x89PNG", Encoding.Latin1.GetString(ico, offset, 4));
        }
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
    }

    [Fact]
    public void The_icns_file_is_a_chain_of_png_chunks_whose_lengths_add_up()
    {
        var icns = IconFiles.Icns();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the header counts the whole file, including the 8 header bytes.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal("\x89PNG", Encoding.Latin1.GetString(icns, at + 8, 4));
            // A chunk's length includes its own 8 bytes of type and length, so adding it lands on
            // the next type. The loop ends cleanly only if the last chunk stops exactly at the end
            // of the file.
            at += length;
            Assert.True(at <= icns.Length);
        }
        Assert.Equal(new[] { "icp4", "icp5", "icp6", "ic07", "ic08", "ic09" }, types);
    }

    [WindowFact]
    public void The_window_carries_the_icon()
    {
        var profile = Directory.CreateTempSubdirectory("mosaic-crew-icon-").FullName;
        try
        {
            using var host = HostProcess.Start(XServer.Display, "--demo", "--profile", profile);
            var window = XInput.WaitForWindow(XServer.Display, host, TimeSpan.FromSeconds(30));
            var psi = new System.Diagnostics.ProcessStartInfo("xprop", $"-id {window} _NET_WM_ICON") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = XServer.Display;
            using var xprop = System.Diagnostics.Process.Start(psi)!;
            // Read before waiting: if the pipe filled up, xprop would block and never exit.
            var text = xprop.StandardOutput.ReadToEnd();
            xprop.WaitForExit();
            Assert.Contains("Icon (64 x 64)", text);
            XInput.Key(XServer.Display, window, "ctrl+q");
            Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its folder is
            // deleted here.
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }
}
