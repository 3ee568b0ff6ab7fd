using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Authoring;

/// <summary>The looks of obstacles, from primitives: wooden crates, grey rocks, the mark where one must go.</summary>
public static class ObstacleShapes
{
    static readonly Material planks = new(Color.FromBytes(176, 122, 66), "Crate Planks");
    static readonly Material frame = new(Color.FromBytes(122, 78, 38), "Crate Frame");
    static readonly Material[] stone =
    {
        new(Color.FromBytes(140, 143, 148), "Rock"),
        new(Color.FromBytes(116, 120, 126), "Rock Dark"),
        new(Color.FromBytes(163, 166, 170), "Rock Light"),
    };
    static readonly Material mark = new(new Color(1f, 0.93f, 0.55f, 0.55f), "Obstacle Destination") { unlit = true };

    /// <summary>
    /// A crate filling the footprint; a long footprint becomes a row of crates lashed together, so that
    /// every crate keeps the proportions of a crate.
    /// </summary>
    public static void Crate(Transform parent, Vector3 size)
    {
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        float width = alongX ? size.Z : size.X;
        int count = Math.Max(1, (int)MathF.Round(length / MathF.Max(width, size.Y)));
        float each = length / count;
        for (int i = 0; i < count; i++)
        {
            float offset = (i - (count - 1) * 0.5f) * each;
            var box = alongX ? new Vector3(each - 0.04f, size.Y, width) : new Vector3(width, size.Y, each - 0.04f);
            var at = alongX ? new Vector3(offset, 0f, 0f) : new Vector3(0f, 0f, offset);
            OneCrate(parent, box, at, i);
        }
    }

    static void OneCrate(Transform parent, Vector3 box, Vector3 at, int index)
    {
        float h = box.Y;
        float rim = MathF.Min(0.12f, MathF.Min(box.X, box.Z) * 0.1f);
        ShapeParts.Add(parent, $"Crate {index}", PrimitiveType.Cube, planks, at + new Vector3(0f, h * 0.5f, 0f), box - new Vector3(rim * 0.6f, 0f, rim * 0.6f));
        // Frame: rims round the top and the bottom, posts at the corners.
        foreach (float y in new[] { rim * 0.5f, h - rim * 0.5f })
        {
            ShapeParts.Add(parent, "Rim", PrimitiveType.Cube, frame, at + new Vector3(0f, y, box.Z * 0.5f - rim * 0.5f), new Vector3(box.X, rim, rim));
            ShapeParts.Add(parent, "Rim", PrimitiveType.Cube, frame, at + new Vector3(0f, y, -box.Z * 0.5f + rim * 0.5f), new Vector3(box.X, rim, rim));
            ShapeParts.Add(parent, "Rim", PrimitiveType.Cube, frame, at + new Vector3(box.X * 0.5f - rim * 0.5f, y, 0f), new Vector3(rim, rim, box.Z));
            ShapeParts.Add(parent, "Rim", PrimitiveType.Cube, frame, at + new Vector3(-box.X * 0.5f + rim * 0.5f, y, 0f), new Vector3(rim, rim, box.Z));
        }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                ShapeParts.Add(parent, "Post", PrimitiveType.Cube, frame,
                    at + new Vector3(sx * (box.X * 0.5f - rim * 0.5f), h * 0.5f, sz * (box.Z * 0.5f - rim * 0.5f)), new Vector3(rim, h, rim));
        // Plank seams across the lid, so the top (what the overview sees) reads as boards, not a block.
        float across = box.X >= box.Z ? box.Z : box.X;
        float along = box.X >= box.Z ? box.X : box.Z;
        for (int k = 1; k <= 2; k++)
        {
            float o = (k / 3f - 0.5f) * (along - 2f * rim);
            var seam = box.X >= box.Z ? new Vector3(0.03f, 0.01f, across - 2f * rim) : new Vector3(across - 2f * rim, 0.01f, 0.03f);
            var seamAt = box.X >= box.Z ? new Vector3(o, h + 0.002f, 0f) : new Vector3(0f, h + 0.002f, o);
            ShapeParts.Add(parent, "Seam", PrimitiveType.Cube, frame, at + seamAt, seam);
        }
        // A diagonal brace on the two long sides, the crate's usual look.
        float diagonal = MathF.Atan2(h - 2f * rim, box.X - 2f * rim);
        float braceLength = MathF.Sqrt((box.X - 2f * rim) * (box.X - 2f * rim) + (h - 2f * rim) * (h - 2f * rim));
        for (int sz = -1; sz <= 1; sz += 2)
            ShapeParts.Add(parent, "Brace", PrimitiveType.Cube, frame, at + new Vector3(0f, h * 0.5f, sz * (box.Z * 0.5f - rim * 0.3f)),
                new Vector3(braceLength, rim * 0.8f, rim * 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, diagonal));
    }

    /// <summary>
    /// A boulder of a few overlapping lumps filling the footprint; long footprints become a ridge of
    /// lumps along their length. <paramref name="seed"/> varies the lumps from rock to rock, the same every time.
    /// </summary>
    public static void Rock(Transform parent, Vector3 size, int seed)
    {
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        float width = alongX ? size.Z : size.X;
        int count = Math.Max(1, (int)MathF.Round(length / MathF.Max(width * 1.6f, 0.5f)));
        float each = length / count;
        for (int i = 0; i < count; i++)
        {
            float v = Wobble(seed * 7 + i), u = Wobble(seed * 13 + i * 5 + 1);
            float offset = (i - (count - 1) * 0.5f) * each;
            float across = (u - 0.5f) * 0.15f * width;
            float lumpHeight = size.Y * (0.95f + 0.35f * v);
            var scale = Along(alongX, each * 1.3f, lumpHeight, width * (1.05f + 0.15f * u));
            var at = Along(alongX, offset, lumpHeight * 0.38f, across);
            var turn = Quaternion.CreateFromAxisAngle(Axes.Up, (v - 0.5f) * 0.8f);
            ShapeParts.Add(parent, $"Lump {i}", PrimitiveType.Sphere, stone[(seed + i) % 2], at, scale, turn);
            // A lighter, smaller cap sits off-centre on each lump, so the ridge reads as stone, not beads.
            var cap = Along(alongX, each * 0.7f, lumpHeight * 0.55f, width * 0.65f);
            var capAt = Along(alongX, offset + (u - 0.5f) * each * 0.4f, lumpHeight * 0.72f, across - 0.1f * width);
            ShapeParts.Add(parent, $"Cap {i}", PrimitiveType.Sphere, stone[2], capAt, cap, turn);
        }
        // Pebbles at the foot break up the outline.
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? 1f : -1f;
            float p = MathF.Min(width, length) * 0.3f;
            var at = Along(alongX, side * length * 0.45f, p * 0.25f, width * 0.48f * side);
            ShapeParts.Add(parent, "Pebble", PrimitiveType.Sphere, stone[1], at, new Vector3(p, p * 0.6f, p));
        }
    }

    /// <summary>A vector given along the footprint's long side, up, and across it.</summary>
    static Vector3 Along(bool alongX, float along, float up, float across) =>
        alongX ? new Vector3(along, up, across) : new Vector3(across, up, along);

    /// <summary>A faint frame on the ground where the obstacle must end up.</summary>
    public static void DestinationMark(Transform parent, Vector3 size)
    {
        const float line = 0.1f, y = 0.015f;
        float hx = size.X * 0.5f + 0.1f, hz = size.Z * 0.5f + 0.1f;
        ShapeParts.Add(parent, "Mark", PrimitiveType.Cube, mark, new Vector3(0f, y, hz), new Vector3(2f * hx + line, 0.02f, line));
        ShapeParts.Add(parent, "Mark", PrimitiveType.Cube, mark, new Vector3(0f, y, -hz), new Vector3(2f * hx + line, 0.02f, line));
        ShapeParts.Add(parent, "Mark", PrimitiveType.Cube, mark, new Vector3(hx, y, 0f), new Vector3(line, 0.02f, 2f * hz - line));
        ShapeParts.Add(parent, "Mark", PrimitiveType.Cube, mark, new Vector3(-hx, y, 0f), new Vector3(line, 0.02f, 2f * hz - line));
    }

    /// <summary>A repeatable 0..1 value per number, for variety without the game's random generator.</summary>
    static float Wobble(int n)
    {
        uint h = (uint)n * 2654435761u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }
}
