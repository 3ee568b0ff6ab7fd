/*
 * Imports pictures made in code and compares the stored level with what was drawn. The logo test
 * follows a smooth picture through reduction, colour choice, validation and index order to a win
 * by autoplay. The sprite tests store one 16 x 16 drawing in many encodings and expect the same
 * pixels and colour counts from each. All of them go through the Import helper, which writes into
 * a temporary content folder that the level is then read back from.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Gameplay;
using MosaicCrew.Tools.Import;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Bmp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.Formats.Png;
using SixLabors.ImageSharp.Metadata.Profiles.Exif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

namespace MosaicCrew.Tools.Tests.Import;

public class ImportRoundTripTests
{
    /// <summary>
    /// The adjustment runs last, so a test can override any of the values set here.
    /// </summary>
    static ImportResult Import(TempContent content, string file, string name, Action<ImportRequest>? adjust = null)
    {
        var request = new ImportRequest { file = file, name = name, contentDir = content.dir, windowPreview = false, previewPath = content.File(name + "-preview.png") };
        adjust?.Invoke(request);
        return LevelImporter.Import(request);
    }

    [Fact]
    public void A_logo_over_a_gradient_becomes_a_sound_level_that_autoplay_wins()
    {
        // Four levels give the index an order to keep; with the import it holds five.
        using var content = new TempContent("heart", "cherries", "fish", "sailboat");
        var file = content.File("logo.png");
        using (var logo = Pictures.Logo()) logo.SaveAsPng(file);

        var result = Import(content, file, "sunrise-logo");

        var (level, faults) = LevelValidator.CheckFile(content.dir, "sunrise-logo");
        Assert.Empty(faults);
        // The first check covers the new level alone, this one the whole folder, so an import that
        // upsets the rest of the content fails too.
        Assert.Equal(0, LevelValidator.Run(content.dir, TextWriter.Null));
        var preset = level!.preset;
        Assert.Equal("Sunrise Logo", preset.sceneName);
        Assert.Equal(ImportRequest.DEFAULT_SIZE, Math.Max(preset.width, preset.height));
        // Both ratios are rounded to one decimal, 240 / 180 to 1.3, because whole cells can't keep
        // the proportion exactly.
        Assert.Equal(240.0 / 180, (double)preset.width / preset.height, 1);
        Assert.InRange(preset.puzzleSettings.Count, 3, ImportRequest.DEFAULT_COLOURS);

        // The small red disc of the logo survives the reduction as a colour of its own.
        var red = LabColour.FromRgb(200, 30, 40);
        Assert.Contains(preset.puzzleSettings, s => LabColour.Difference(LabColour.FromRgb(Rgb.From(s.pixelColor)), red) < 10);

        // The largest colour starts open; the others are listed from small to large.
        var amounts = preset.puzzleSettings.Select(s => s.colorAmount).ToList();
        Assert.Equal(new[] { 0 }, level.scene.unlocked);
        Assert.Equal(amounts.Max(), amounts[0]);
        // The first entry is left out because the largest colour is put there; amounts such as 90,
        // 5, 20, 40 pass.
        Assert.Equal(amounts.Skip(1).Order(), amounts.Skip(1));

        // Every piece colour stands apart from the others, for colour-blind players too, and from every worker skin.
        var targets = preset.puzzleSettings.Select(s => LabColour.FromRgb(Rgb.From(s.targetColor))).ToList();
        // FieldColours returns more than skins; those with the DISTINCT distance are the ones
        // checked as workers here.
        var skins = LevelImporter.FieldColours(content.dir, level.scene).Where(f => f.distance == TargetColours.DISTINCT).Select(f => LabColour.FromRgb(f.colour)).ToList();
        // With an empty list the skin loop below would pass without comparing anything.
        Assert.NotEmpty(skins);
        for (int i = 0; i < targets.Count; i++)
        {
            for (int j = i + 1; j < targets.Count; j++)
            {
                Assert.True(LabColour.Difference(targets[i], targets[j]) >= TargetColours.DISTINCT, $"colours {i} and {j} look alike");
                foreach (var kind in ColourVision.Kinds)
                    Assert.True(ColourVision.Difference(ColourVision.Simulate(preset.puzzleSettings[i].targetColor, kind), ColourVision.Simulate(preset.puzzleSettings[j].targetColor, kind)) >= ColourVisionCheck.MIN_DIFFERENCE,
                        $"colours {i} and {j} look alike with {ColourVision.Name(kind)}");
            }
            foreach (var skin in skins) Assert.True(LabColour.Difference(targets[i], skin) >= TargetColours.DISTINCT, $"colour {i} looks like a worker");
        }

        // Listed where its size puts it, and the list stays ordered.
        var order = LevelContent.LoadIndex(content.dir).levels;
        Assert.Equal(5, order.Count);
        Assert.Equal("sunrise-logo", order[result.indexPosition]);
        var sizes = order.Select(n => LevelContent.Load(content.dir, n).preset.CellsAmount()).ToList();
        // Order sorts ascending, so equality means that no level in the index is followed by one
        // with fewer cells.
        Assert.Equal(sizes.Order(), sizes);

        using (var preview = Image.Load<Rgba32>(result.previewPath)) Assert.True(preview.Width > 200 && preview.Height > 200);

        var run = new AutoPlayer { contentDir = content.dir }.Play("sunrise-logo");
        Assert.True(run.Passed, $"won {run.won}, lost {run.defeat}, {run.seconds:0} s, {string.Join(" | ", run.problems.Take(3))}");
    }

    /// <summary>
    /// Red, green and blue are equal in each colour, so a greyscale PNG stores them without loss.
    /// There must be five, because the sprite drawing uses palette entries 0 to 4.
    /// </summary>
    static readonly Rgba32[] GreyColours = { new(150, 150, 150, 255), new(30, 30, 30, 255), new(250, 250, 250, 255), new(90, 90, 90, 255), new(205, 205, 205, 255) };
    static readonly Rgba32 Backdrop = new(90, 60, 200, 255);

    public static TheoryData<string> Encodings() => new()
    {
        "png", "png-16-bit", "png-interlaced", "png-palette", "png-grey-alpha", "gif", "bmp", "enlarged-4x", "exif-rotated", "flat-backdrop",
    };

    /// <summary>The sprite as the encoding stores it, and the pixels the level must hold (null: a hole), rows from the top.</summary>
    static Rgba32?[,] Write(string encoding, string path)
    {
        bool grey = encoding == "png-grey-alpha";
        using var sprite = Pictures.Sprite(grey ? GreyColours : null);
        var expected = new Rgba32?[16, 16];
        // Transparent pixels are expected as holes, except on the flat backdrop, where the stored
        // picture is opaque and they take the backdrop's colour.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                expected[x, y] = sprite[x, y].A == 0 ? (encoding == "flat-backdrop" ? Backdrop : null) : sprite[x, y];
        switch (encoding)
        {
            case "png": sprite.SaveAsPng(path); break;
            case "png-16-bit": sprite.SaveAsPng(path, new PngEncoder { BitDepth = PngBitDepth.Bit16, ColorType = PngColorType.RgbWithAlpha }); break;
            case "png-interlaced": sprite.SaveAsPng(path, new PngEncoder { InterlaceMethod = PngInterlaceMode.Adam7 }); break;
            case "png-palette":
                // Transparent is added to the palette so that holes have an entry of their own.
                // Dithering is off because it could scatter neighbouring palette colours and break
                // the pixel comparison; the GIF case does the same.
                var palette = Pictures.SpriteColours.Select(c => (Color)c).Append(Color.Transparent).ToArray();
                sprite.SaveAsPng(path, new PngEncoder { ColorType = PngColorType.Palette, Quantizer = new PaletteQuantizer(palette, new QuantizerOptions { Dither = null }) });
                break;
            case "png-grey-alpha": sprite.SaveAsPng(path, new PngEncoder { ColorType = PngColorType.GrayscaleWithAlpha, BitDepth = PngBitDepth.Bit8 }); break;
            case "gif": sprite.SaveAsGif(path, new GifEncoder { Quantizer = new PaletteQuantizer(Pictures.SpriteColours.Select(c => (Color)c).Append(Color.Transparent).ToArray(), new QuantizerOptions { Dither = null }) }); break;
            case "bmp": sprite.SaveAsBmp(path, new BmpEncoder { BitsPerPixel = BmpBitsPerPixel.Pixel32, SupportTransparency = true }); break;
            case "enlarged-4x":
                // Nearest neighbour copies pixels without blending, so each becomes a solid 4 x 4
                // block that the importer can shrink back to 16 x 16.
                using (var big = sprite.Clone(c => c.Resize(64, 64, KnownResamplers.NearestNeighbor))) big.SaveAsPng(path);
                break;
            case "exif-rotated":
                // Stored turned a quarter to the left; the orientation tag says to turn it back to the right.
                using (var turned = sprite.Clone(c => c.Rotate(RotateMode.Rotate270)))
                {
                    turned.Metadata.ExifProfile = new ExifProfile();
                    turned.Metadata.ExifProfile.SetValue(ExifTag.Orientation, (ushort)6);
                    turned.SaveAsPng(path);
                }
                break;
            case "flat-backdrop":
                // The sprite sits at (10, 7) on a 40 x 30 canvas, so the importer has to cut the
                // plain margin away to reach 16 x 16. The sprite's round body touches all four
                // sides of its square, which makes that cut exact.
                using (var canvas = new Image<Rgba32>(40, 30, Backdrop))
                {
                    for (int y = 0; y < 16; y++)
                        for (int x = 0; x < 16; x++)
                            canvas[x + 10, y + 7] = expected[x, y]!.Value;
                    canvas.SaveAsPng(path);
                }
                break;
        }
        return expected;
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_pixel_art_sprite_lands_pixel_for_pixel(string encoding)
    {
        using var content = new TempContent("heart");
        var file = content.File("sprite." + (encoding == "gif" ? "gif" : encoding == "bmp" ? "bmp" : "png"));
        var expected = Write(encoding, file);

        var result = Import(content, file, "sprite");

        Assert.Equal((16, 16), (result.width, result.height));
        var picture = PictureDecoder.Load(result.picturePath);
        var level = LevelContent.Load(content.dir, "sprite");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // The game's pictures count y from the bottom row.
                var got = picture.GetPixel(x, 15 - y);
                var want = expected[x, y];
                // Red is checked as well as alpha, so a transparent pixel that still carries a red
                // value fails.
                if (want == null) Assert.True(got.a == 0f && got.r == 0f, $"({x}, {y} from the top) should be a hole, is {got.ToHex()}");
                else Assert.Equal(Engine.Mathematics.Color.FromBytes(want.Value.R, want.Value.G, want.Value.B).ToHex(), got.ToHex());
            }
        var counts = new Dictionary<string, int>();
        // Holes are null and fail the pattern, so they are not counted; backdrop pixels are
        // counted as a colour of their own.
        foreach (var p in expected) if (p is Rgba32 c) counts[Engine.Mathematics.Color.FromBytes(c.R, c.G, c.B).ToHex()] = counts.GetValueOrDefault(Engine.Mathematics.Color.FromBytes(c.R, c.G, c.B).ToHex()) + 1;
        // Both sides are sorted by hex text because the level lists its colours by amount, not in
        // the order they were met here.
        Assert.Equal(counts.OrderBy(p => p.Key), level.preset.puzzleSettings.ToDictionary(s => s.pixelColor.ToHex(), s => s.colorAmount).OrderBy(p => p.Key));
    }

    [Fact]
    public void A_sprite_with_more_colours_than_asked_is_reduced_to_them_and_still_sound()
    {
        using var content = new TempContent("heart");
        var file = content.File("busy.png");
        // Twenty-four shades a paint program would leave behind, in four clearly different families.
        using (var image = new Image<Rgba32>(24, 24))
        {
            var families = new[] { (220, 40, 40), (40, 160, 60), (40, 80, 200), (240, 220, 60) };
            for (int y = 0; y < 24; y++)
                for (int x = 0; x < 24; x++)
                {
                    // The index picks one family per 12 x 12 quarter: 0 and 1 for one half of the
                    // rows, 2 and 3 for the other.
                    var (r, g, b) = families[(x / 12) + 2 * (y / 12)];
                    // Integer division makes six steps of two columns each: -8, -5, -2, 1, 4 and
                    // 7. With four families that gives 24 colours, and since the channels run from
                    // 40 to 240 the clamp never makes two of them equal.
                    int shade = (x % 12 / 2) * 3 - 8;
                    image[x, y] = new Rgba32((byte)Math.Clamp(r + shade, 0, 255), (byte)Math.Clamp(g + shade, 0, 255), (byte)Math.Clamp(b + shade, 0, 255), 255);
                }
            image.SaveAsPng(file);
        }

        var result = Import(content, file, "busy", r => r.colours = 4);

        // The source count is taken before reduction, so it stays 24 while the level ends with the
        // 4 colours asked for.
        Assert.Equal(24, result.sourceColours);
        Assert.Equal(4, result.colours);
        Assert.Empty(LevelValidator.CheckFile(content.dir, "busy").faults);
    }
}
