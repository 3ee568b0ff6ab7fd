namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// The game's icon, painted in code from its own look: a small mosaic board on the green ground with a
/// worker carrying a piece. One painter serves the window icon and the icon files of the packages.
/// </summary>
public static class AppIcon
{
    // Colours of the first levels and of the first worker.
    static readonly Rgba Ground = new(0x8C, 0xCB, 0x6E), Frame = new(0xF3, 0xEA, 0xD6), Hole = new(0xD9, 0xCF, 0xB8);
    static readonly Rgba Red = new(0xE6, 0x39, 0x50), Yellow = new(0xFF, 0xC8, 0x3D), Orange = new(0xE8, 0x70, 0x2A), Purple = new(0xA8, 0x5C, 0xE6);
    static readonly Rgba Worker = new(0x4F, 0xC3, 0xF7), WorkerShade = new(0x2B, 0x8F, 0xC4), Outline = new(0x2E, 0x3B, 0x45);

    readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);

    /// <summary>One shape in unit coordinates (x right, y down): a rounded box, or a circle when <c>Round</c>.</summary>
    readonly record struct Shape(float X0, float Y0, float X1, float Y1, float Radius, Rgba Colour, bool Round = false)
    {
        public bool Covers(float x, float y)
        {
            if (Round)
            {
                float cx = (X0 + X1) * 0.5f, cy = (Y0 + Y1) * 0.5f, r = (X1 - X0) * 0.5f;
                return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
            }
            if (x < X0 || x > X1 || y < Y0 || y > Y1) return false;
            float dx = MathF.Max(MathF.Max(X0 + Radius - x, x - (X1 - Radius)), 0f);
            float dy = MathF.Max(MathF.Max(Y0 + Radius - y, y - (Y1 - Radius)), 0f);
            return dx * dx + dy * dy <= Radius * Radius;
        }
    }

    /// <summary>Topmost shape first.</summary>
    static readonly Shape[] Shapes = BuildShapes();

    static Shape[] BuildShapes()
    {
        var s = new List<Shape>();
        // The worker, standing at the board's lower right corner with a red piece on its back.
        s.Add(new Shape(0.705f, 0.425f, 0.865f, 0.585f, 0, Worker, Round: true));
        s.Add(new Shape(0.690f, 0.410f, 0.880f, 0.600f, 0, Outline, Round: true));
        s.Add(new Shape(0.545f, 0.560f, 0.675f, 0.690f, 0.025f, Red));
        s.Add(new Shape(0.530f, 0.545f, 0.690f, 0.705f, 0.035f, Outline));
        s.Add(new Shape(0.680f, 0.600f, 0.890f, 0.900f, 0.090f, Worker));
        s.Add(new Shape(0.680f, 0.780f, 0.890f, 0.900f, 0.090f, WorkerShade));
        s.Add(new Shape(0.665f, 0.585f, 0.905f, 0.915f, 0.105f, Outline));
        // The board: three by three tiles in a cream frame, one tile still open.
        Rgba[] tiles = { Red, Yellow, Red, Orange, Red, Purple, Yellow, Hole, Red };
        const float left = 0.155f, top = 0.145f, tile = 0.185f, gap = 0.025f;
        for (int i = 0; i < tiles.Length; i++)
        {
            float x = left + (i % 3) * (tile + gap), y = top + (i / 3) * (tile + gap);
            s.Add(new Shape(x, y, x + tile, y + tile, 0.03f, tiles[i]));
        }
        s.Add(new Shape(0.105f, 0.095f, 0.815f, 0.805f, 0.06f, Frame));
        // The ground, a rounded square like the panels.
        s.Add(new Shape(0.02f, 0.02f, 0.98f, 0.98f, 0.2f, Ground));
        return s.ToArray();
    }

    /// <summary>The icon as 8-bit RGBA, top row first, <paramref name="size"/> pixels square (4 x 4 samples a pixel).</summary>
    public static byte[] Paint(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size));
        const int samples = 4;
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float x = (px + (sx + 0.5f) / samples) / size, y = (py + (sy + 0.5f) / samples) / size;
                        foreach (var shape in Shapes)
                        {
                            if (!shape.Covers(x, y)) continue;
                            r += shape.Colour.R; g += shape.Colour.G; b += shape.Colour.B; a += 255;
                            break;
                        }
                    }
                int o = (py * size + px) * 4;
                // Colour averaged over the covered samples only, so edges do not darken.
                float covered = a / 255f;
                if (covered > 0) { rgba[o] = (byte)(r / covered + 0.5f); rgba[o + 1] = (byte)(g / covered + 0.5f); rgba[o + 2] = (byte)(b / covered + 0.5f); }
                rgba[o + 3] = (byte)(a / (samples * samples) + 0.5f);
            }
        return rgba;
    }
}
