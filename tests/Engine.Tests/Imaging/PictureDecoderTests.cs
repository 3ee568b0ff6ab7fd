/*
 * Checks that PNG bytes become the right pixels, that bad input is reported with the name of its
 * file, and that encoding and decoding undo each other. TestPng builds small pictures in several
 * layouts, with rows listed from the top, while PixelImage counts y from the bottom. Much of the
 * checking therefore concerns that flip and exact byte values.
 */
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tests.Imaging;

public class PictureDecoderTests
{
    /// <summary>
    /// Takes bytes so that the expected colours can be written as they stand in the picture data;
    /// alpha defaults to opaque.
    /// </summary>
    static Color C(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    // Every layout holds the same 2 x 2 picture: top row red, clear; bottom row grey 77, semi-transparent blue.
    public static TheoryData<string, byte[], Color[]> Layouts()
    {
        var data = new TheoryData<string, byte[], Color[]>();
        data.Add("RGBA", TestPng.Encode(2, 2, TestPng.Rgba, 8, new[]
        {
            new byte[] { 255, 0, 0, 255, 0, 0, 0, 0 },
            new byte[] { 77, 77, 77, 255, 10, 20, 230, 128 },
        }), new[] { C(255, 0, 0), C(0, 0, 0, 0), C(77, 77, 77), C(10, 20, 230, 128) });
        // This layout carries no alpha, so its second and fourth pixels are expected opaque, the
        // second as (1, 2, 3) instead of clear.
        data.Add("RGB", TestPng.Encode(2, 2, TestPng.Rgb, 8, new[]
        {
            new byte[] { 255, 0, 0, 1, 2, 3 },
            new byte[] { 77, 77, 77, 10, 20, 230 },
        }), new[] { C(255, 0, 0), C(1, 2, 3), C(77, 77, 77), C(10, 20, 230) });
        // The transparency bytes are alpha values by palette index: index 1 becomes clear and
        // index 3 gets 128.
        data.Add("palette with transparency", TestPng.Encode(2, 2, TestPng.Palette, 8, new[]
        {
            new byte[] { 0, 1 },
            new byte[] { 2, 3 },
        }, palette: new byte[] { 255, 0, 0, 0, 0, 0, 77, 77, 77, 10, 20, 230 }, transparency: new byte[] { 255, 0, 255, 128 }),
            new[] { C(255, 0, 0), C(0, 0, 0, 0), C(77, 77, 77), C(10, 20, 230, 128) });
        // Two indexes share a byte, the left pixel in the high half: 0x01 gives 0 and 1, 0x23
        // gives 2 and 3. The transparency list stops after two entries, so indexes 2 and 3 are
        // opaque.
        data.Add("4-bit palette", TestPng.Encode(2, 2, TestPng.Palette, 4, new[]
        {
            new byte[] { 0x01 },
            new byte[] { 0x23 },
        }, palette: new byte[] { 255, 0, 0, 0, 0, 0, 77, 77, 77, 10, 20, 230 }, transparency: new byte[] { 255, 0 }),
            new[] { C(255, 0, 0), C(0, 0, 0, 0), C(77, 77, 77), C(10, 20, 230) });
        // Bytes come in pairs of grey and alpha: 200, 128 becomes (200, 200, 200, 128).
        data.Add("grey with alpha", TestPng.Encode(2, 2, TestPng.GreyAlpha, 8, new[]
        {
            new byte[] { 255, 255, 0, 0 },
            new byte[] { 77, 255, 200, 128 },
        }), new[] { C(255, 255, 255), C(0, 0, 0, 0), C(77, 77, 77), C(200, 200, 200, 128) });
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_8_bit_layout_keeps_exact_colours_with_the_origin_at_the_lower_left(string layout, byte[] png, Color[] topLeftFirst)
    {
        var image = PictureDecoder.Decode(png, layout);
        Assert.Equal((2, 2), (image.Width, image.Height));
        // The first row of the file is the top one, which in a picture two high is y = 1.
        Assert.Equal(topLeftFirst[0], image.GetPixel(0, 1));
        Assert.Equal(topLeftFirst[1], image.GetPixel(1, 1));
        Assert.Equal(topLeftFirst[2], image.GetPixel(0, 0));
        Assert.Equal(topLeftFirst[3], image.GetPixel(1, 0));
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
            {
                var c = image.GetPixel(x, y);
                // Each channel must be exactly a byte divided by 255, such as 77 / 255. A value
                // that had drifted in conversion would not survive the rounding unchanged.
                foreach (var ch in new[] { c.r, c.g, c.b, c.a }) Assert.Equal(MathF.Round(ch * 255f) / 255f, ch);
            }
    }

    [Fact]
    public void Sixteen_bit_pictures_are_refused_with_the_file_and_the_fix()
    {
        // One pixel of four channels at two bytes each, which makes the row eight bytes long.
        var png = TestPng.Encode(1, 1, TestPng.Rgba, 16, new[] { new byte[] { 255, 255, 0, 0, 0, 0, 255, 255 } });
        var e = Assert.Throws<PictureException>(() => PictureDecoder.Decode(png, "levels/deep.png"));
        Assert.Contains("levels/deep.png", e.Message);
        Assert.Contains("16 bits", e.Message);
        Assert.Contains("8 bits per channel", e.Message);
    }

    /// <summary>
    /// An empty file and one of nine bytes that do not begin with the PNG signature; both must end
    /// in a PictureException and not in an indexing error.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Broken_files_name_the_file_and_never_crash(byte[] bytes)
    {
        var e = Assert.Throws<PictureException>(() => PictureDecoder.Decode(bytes, "levels/broken.png"));
        Assert.StartsWith("levels/broken.png:", e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_by_try_load()
    {
        // TryLoad turns the failure into a false result, a null image and a message naming the
        // file, where Decode would throw.
        Assert.False(PictureDecoder.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-picture-7.png"), out var image, out var error));
        Assert.Null(image);
        Assert.Contains("no-such-picture-7.png", error);
    }

    [Fact]
    public void Rows_written_top_first_land_with_the_last_row_at_y_0()
    {
        var red = C(255, 0, 0);
        // Three wide and two high, with red in opposite corners, so a flip along either axis would
        // move it to a place that is checked.
        var image = PixelImage.FromRows(new[] { red, Color.clear, Color.clear }, new[] { Color.clear, Color.clear, red });
        Assert.Equal(red, image.GetPixel(0, 1));
        Assert.Equal(red, image.GetPixel(2, 0));
        // Columns run from 0 to 2, so 3 is the first one outside. It must throw and not wrap into
        // the next row.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(3, 0));
    }
}

public class PictureEncoderTests
{
    [Fact]
    public void Encoded_pictures_decode_to_the_same_pixels()
    {
        // Four different pixels, among them a clear and a half-transparent one, so swapped rows,
        // swapped columns or lost alpha would show up in the comparison.
        var image = PixelImage.FromRows(
            new[] { Color.FromBytes(1, 2, 3), Color.clear },
            new[] { Color.FromBytes(250, 128, 0, 77), Color.FromBytes(255, 255, 255) });
        var back = PictureDecoder.Decode(PictureEncoder.EncodePng(image), "round trip");
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++) Assert.Equal(image.GetPixel(x, y), back.GetPixel(x, y));
    }
}
