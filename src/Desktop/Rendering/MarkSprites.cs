/*
 * Rasterises a mark's outline on the CPU by testing a grid of points in each pixel, turns the
 * share that falls inside into alpha, and uploads the result as a texture that the caller then
 * owns.
 */
using System.Numerics;
using MosaicCrew.Level;
using Raylib_cs;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>The colour marks as interface pictures: white symbols on clear, drawn from the game's outlines.</summary>
internal static unsafe class MarkSprites
{
    const int SIZE = 128, SAMPLES = 4;

    public static Texture2D Make(ColourMarkShape shape)
    {
        var pixels = new byte[SIZE * SIZE * 4];
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                // A few samples a pixel give the edges a soft rim.
                int inside = 0;
                for (int sy = 0; sy < SAMPLES; sy++)
                    for (int sx = 0; sx < SAMPLES; sx++)
                    {
                        // Sample centres map to -0.5..0.5 on both axes with y upwards, so row 0 is
                        // the top: the first sample lies near (-0.499, 0.499).
                        var p = new Vector2((x + (sx + 0.5f) / SAMPLES) / SIZE - 0.5f, 0.5f - (y + (sy + 0.5f) / SAMPLES) / SIZE);
                        if (ColourMarkOutlines.Contains(shape, p)) inside++;
                    }
                int i = (y * SIZE + x) * 4;
                // Clear pixels are white too, so bilinear filtering brings no dark fringe to the
                // rim.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // With 16 samples, 8 inside give 8 * 255 / 16 = 127.
                pixels[i + 3] = (byte)(inside * 255 / (SAMPLES * SAMPLES));
            }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = SIZE, Height = SIZE, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
