namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// The part of the screen the interface covers, as few rectangles that do not overlap (the kept picture is
/// laid through them with blending, so a pixel laid twice would darken), split into the opaque part (inside
/// an opaque panel, whatever lies on it: laid without blending) and the rest. Boxes are gathered on a grid
/// of small cells, and runs of cells alike from row to row are joined into one rectangle.
/// </summary>
internal sealed class UiCoverage
{
    public const int Cell = 8;
    const byte Empty = 0, Covered = 1, Solid = 2;

    byte[] cells = Array.Empty<byte>();
    int columns, rows, width, height;
    readonly List<PixelBox> blended = new(64), opaque = new(32);
    // Rectangles still growing downwards: their index in the list and their column run.
    List<(int rect, int from, int to)> open = new(32), next = new(32);

    /// <summary>Rectangles laid with blending (top-left pixels).</summary>
    public IReadOnlyList<PixelBox> Blended => blended;

    /// <summary>Rectangles wholly inside opaque panels, laid without blending.</summary>
    public IReadOnlyList<PixelBox> Opaque => opaque;

    public long Area => Sum(blended) + Sum(opaque);

    static long Sum(List<PixelBox> list)
    {
        long sum = 0;
        for (int i = 0; i < list.Count; i++) sum += list[i].Area;
        return sum;
    }

    /// <summary>
    /// Covers <paramref name="boxes"/>; cells wholly inside one of <paramref name="opaqueBoxes"/> are opaque;
    /// the cells of <paramref name="excluded"/> (boxes on the cell grid) are left out.
    /// </summary>
    public void Build(ReadOnlySpan<PixelBox> boxes, ReadOnlySpan<PixelBox> opaqueBoxes, int width, int height, IReadOnlyList<PixelBox>? excluded = null)
    {
        this.width = width;
        this.height = height;
        columns = (width + Cell - 1) / Cell;
        rows = (height + Cell - 1) / Cell;
        if (cells.Length < columns * rows) cells = new byte[columns * rows];
        Array.Clear(cells, 0, columns * rows);
        for (int i = 0; i < boxes.Length; i++) MarkTouched(boxes[i], Covered);
        for (int i = 0; i < opaqueBoxes.Length; i++) MarkInside(opaqueBoxes[i]);
        if (excluded != null)
            for (int i = 0; i < excluded.Count; i++) MarkTouched(excluded[i], Empty);
        Join(Covered, blended);
        Join(Solid, opaque);
    }

    void MarkTouched(PixelBox b, byte value)
    {
        b = b.ClampTo(width, height);
        if (b.IsEmpty) return;
        int c0 = b.Left / Cell, c1 = (b.Right + Cell - 1) / Cell, r0 = b.Top / Cell, r1 = (b.Bottom + Cell - 1) / Cell;
        for (int r = r0; r < r1; r++) Array.Fill(cells, value, r * columns + c0, c1 - c0);
    }

    /// <summary>Marks opaque the covered cells whose every pixel lies inside the box (a cell cut by the screen's edge counts as its visible part).</summary>
    void MarkInside(PixelBox b)
    {
        b = b.ClampTo(width, height);
        if (b.IsEmpty) return;
        int c0 = (b.Left + Cell - 1) / Cell, r0 = (b.Top + Cell - 1) / Cell;
        int c1 = b.Right >= width ? columns : b.Right / Cell, r1 = b.Bottom >= height ? rows : b.Bottom / Cell;
        for (int r = r0; r < r1; r++)
        for (int c = c0; c < c1; c++)
            if (cells[r * columns + c] != Empty) cells[r * columns + c] = Solid;
    }

    void Join(byte value, List<PixelBox> rects)
    {
        rects.Clear();
        open.Clear();
        for (int r = 0; r < rows; r++)
        {
            next.Clear();
            int c = 0;
            while (c < columns)
            {
                if (cells[r * columns + c] != value) { c++; continue; }
                int from = c;
                while (c < columns && cells[r * columns + c] == value) c++;
                int grown = -1;
                for (int k = 0; k < open.Count; k++)
                    if (open[k].from == from && open[k].to == c) { grown = open[k].rect; break; }
                if (grown >= 0) rects[grown] = rects[grown] with { Bottom = Math.Min((r + 1) * Cell, height) };
                else
                {
                    grown = rects.Count;
                    rects.Add(new PixelBox(from * Cell, r * Cell, Math.Min(c * Cell, width), Math.Min((r + 1) * Cell, height)));
                }
                next.Add((grown, from, c));
            }
            (open, next) = (next, open);
        }
    }
}
