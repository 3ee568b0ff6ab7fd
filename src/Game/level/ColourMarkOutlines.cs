/*
 * Builds the convex parts of each mark once, when the class is first used, and answers look-ups
 * and point tests from that table. Build lays out the polygons with the small shape helpers, then
 * Oriented turns them all counter-clockwise. Contains relies on that winding, because Inside only
 * accepts points to the left of each edge. Parts of one mark may overlap, as the two bars of the
 * cross do, so only their union is the symbol.
 */
using System.Numerics;

namespace MosaicCrew.Level;

/// <summary>
/// Each mark as convex polygons whose union is the symbol, in a unit square centred on the origin (x to
/// the right, y up as the board is seen from above). Meshes and interface pictures are both made from them.
/// </summary>
public static class ColourMarkOutlines
{
    static readonly Dictionary<ColourMarkShape, Vector2[][]> cache = Oriented(Build());

    static Dictionary<ColourMarkShape, Vector2[][]> Oriented(Dictionary<ColourMarkShape, Vector2[][]> shapes)
    {
        // Only elements of the inner arrays are replaced, not dictionary entries, so enumerating
        // Values stays valid.
        foreach (var parts in shapes.Values)
            for (int i = 0; i < parts.Length; i++) parts[i] = CounterClockwise(parts[i]);
        return shapes;
    }

    /// <summary>
    /// Hands out the cached arrays themselves, so a caller that wrote to them would change the mark
    /// for everyone. A shape without an entry in Build throws KeyNotFoundException.
    /// </summary>
    public static IReadOnlyList<Vector2[]> Of(ColourMarkShape shape) => cache[shape];

    /// <summary>Whether a point of the unit square lies inside the mark.</summary>
    public static bool Contains(ColourMarkShape shape, Vector2 p)
    {
        foreach (var polygon in cache[shape])
            if (Inside(polygon, p)) return true;
        return false;
    }

    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        // Convex and counter-clockwise: inside when left of every edge.
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            // The cross product is negative to the right of the edge. For the edge (0, 0) to (1,
            // 0), the point (0.5, -0.1) gives -0.1 and is outside, while (0.5, 0) gives 0, so the
            // border counts as inside.
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0f) return false;
        }
        return true;
    }

    /// <summary>
    /// Every part must be convex or Inside gives wrong answers, so hollow or notched symbols are
    /// split. The heart is two round lobes plus a kite whose side corners lie about 0.248 from the
    /// lobe centres, just within their 0.25 radius, so the outline joins smoothly.
    /// </summary>
    static Dictionary<ColourMarkShape, Vector2[][]> Build() => new()
    {
        [ColourMarkShape.Circle] = [Regular(32, 0.46f, 0f)],
        [ColourMarkShape.Triangle] = [Regular(3, 0.56f, MathF.PI / 2f, new Vector2(0f, -0.1f))],
        [ColourMarkShape.Square] = [Box(0f, 0f, 0.78f, 0.78f)],
        [ColourMarkShape.Diamond] = [Regular(4, 0.5f, MathF.PI / 2f)],
        [ColourMarkShape.Star] = Star(0.52f, 0.22f),
        [ColourMarkShape.Cross] = [Bar(0.95f, 0.24f, MathF.PI / 4f), Bar(0.95f, 0.24f, -MathF.PI / 4f)],
        [ColourMarkShape.Ring] = Ring(0.47f, 0.27f, 24),
        [ColourMarkShape.Heart] = [Regular(24, 0.25f, 0f, new Vector2(-0.2f, 0.14f)), Regular(24, 0.25f, 0f, new Vector2(0.2f, 0.14f)),
            [new(-0.438f, 0.07f), new(0f, -0.46f), new(0.438f, 0.07f), new(0f, 0.14f)]],
        [ColourMarkShape.Hourglass] = [[new(-0.4f, 0.46f), new(0f, 0f), new(0.4f, 0.46f)], [new(-0.4f, -0.46f), new(0.4f, -0.46f), new(0f, 0f)]],
        [ColourMarkShape.Plus] = [Box(0f, 0f, 0.9f, 0.28f), Box(0f, 0f, 0.28f, 0.9f)],
        [ColourMarkShape.Bars] = [Box(0f, 0.3f, 0.84f, 0.18f), Box(0f, 0f, 0.84f, 0.18f), Box(0f, -0.3f, 0.84f, 0.18f)],
        [ColourMarkShape.Pair] = [Regular(20, 0.2f, 0f, new Vector2(-0.24f, 0f)), Regular(20, 0.2f, 0f, new Vector2(0.24f, 0f))],
    };

    static Vector2[] Regular(int corners, float radius, float startAngle, Vector2 centre = default)
    {
        var p = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = startAngle + i * MathF.Tau / corners;
            p[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return p;
    }

    static Vector2[] Box(float cx, float cy, float w, float h) =>
        [new(cx - w / 2, cy - h / 2), new(cx + w / 2, cy - h / 2), new(cx + w / 2, cy + h / 2), new(cx - w / 2, cy + h / 2)];

    /// <summary>
    /// The rotation is about the origin, so the box has to be centred there to turn in place.
    /// </summary>
    static Vector2[] Bar(float length, float width, float angle)
    {
        var box = Box(0f, 0f, length, width);
        var rot = Matrix3x2.CreateRotation(angle);
        for (int i = 0; i < box.Length; i++) box[i] = Vector2.Transform(box[i], rot);
        return box;
    }

    /// <summary>A five-pointed star: the inner pentagon and one triangle per point.</summary>
    static Vector2[][] Star(float outer, float inner)
    {
        var parts = new Vector2[6][];
        var core = new Vector2[5];
        // Lowers the star so that its top tip ends at 0.52 - 0.03 = 0.49, within the square's half
        // side of 0.5.
        var shift = new Vector2(0f, -0.03f);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI / 2f + MathF.PI / 5f + i * MathF.Tau / 5f;
            core[i] = shift + new Vector2(MathF.Cos(a), MathF.Sin(a)) * inner;
        }
        parts[0] = core;
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI / 2f + i * MathF.Tau / 5f;
            var tip = shift + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            // Tip i stands between core corners i - 1 and i, and adding 4 wraps the index: tip 0
            // at 90 degrees uses corner 4 at 54 and corner 0 at 126. This order runs clockwise, so
            // Oriented reverses it.
            parts[i + 1] = [core[(i + 4) % 5], core[i], tip];
        }
        return parts;
    }

    /// <summary>
    /// A ring is not convex, so it is cut into four-cornered slices, 15 degrees each for 24
    /// segments. No slice covers the hole, which Contains therefore reports as outside.
    /// </summary>
    static Vector2[][] Ring(float outer, float inner, int segments)
    {
        var parts = new Vector2[segments][];
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            parts[i] = [d0 * inner, d0 * outer, d1 * outer, d1 * inner];
        }
        return parts;
    }

    static Vector2[] CounterClockwise(Vector2[] p)
    {
        float area = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            // Sums to twice the signed area: positive for counter-clockwise, negative for
            // clockwise, whatever the polygon's position.
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0f) Array.Reverse(p);
        return p;
    }
}
