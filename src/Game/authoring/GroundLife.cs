using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Authoring;

/// <summary>
/// Life on the ground around a level: soft patches of lighter and darker grass, tufts, flowers and a ring
/// of round trees. Everything is placed from the level's own name, so a level always looks the same, and
/// only outside the walkable area (which holds the board, the idle ring, the piles, the obstacles' routes
/// and the cannon's landings), so nothing ever stands where the crew walks.
/// </summary>
public static class GroundLife
{
    /// <summary>How far beyond the walkable area the decorations reach.</summary>
    public const float REACH = 26f;

    static readonly Color Trunk = Color.FromBytes(0x7A, 0x52, 0x34);
    static readonly Color[] Crowns = { Color.FromBytes(0x4E, 0x9A, 0x3E), Color.FromBytes(0x5F, 0xA8, 0x45), Color.FromBytes(0x3F, 0x86, 0x3A) };
    static readonly Color[] Petals =
    {
        Color.FromBytes(0xFF, 0xF4, 0xE0), Color.FromBytes(0xFF, 0xD1, 0x4A), Color.FromBytes(0xFF, 0x8F, 0xB8), Color.FromBytes(0xB8, 0x9C, 0xFF),
    };

    /// <summary>Builds the decorations under one root; <paramref name="walkMin"/> .. <paramref name="walkMax"/> is kept clear.</summary>
    public static SceneObject Build(string levelName, Vector2 walkMin, Vector2 walkMax, Color ground)
    {
        var random = new RandomStream(StableHash(levelName));
        var root = SceneObject.Create("Ground Life");
        var t = root.Transform;
        var outerMin = walkMin - new Vector2(REACH);
        var outerMax = walkMax + new Vector2(REACH);

        // Patches first: broad, barely raised discs a touch lighter or darker than the ground.
        var light = new Material(Shade(ground, 1.045f), "Grass Light");
        var dark = new Material(Shade(ground, 0.955f), "Grass Dark");
        for (int i = 0; i < 14; i++)
        {
            float r = random.Range(3f, 8f);
            // Clear of the walkable area as well: a patch is never under the board or a pile.
            var p = Outside(random, walkMin, walkMax, outerMin, outerMax, r * 1.05f);
            ShapeParts.Add(t, "Grass Patch", PrimitiveType.Cylinder, i % 2 == 0 ? light : dark, new Vector3(p.X, -0.018f + i * 0.0004f, p.Y), new Vector3(r * 2f, 0.002f, r * 1.6f));
        }

        var tuft = new Material(Shade(ground, 0.78f), "Grass Tuft");
        int tufts = Count(walkMin, walkMax, 0.12f, 40, 160);
        for (int i = 0; i < tufts; i++)
        {
            var p = Outside(random, walkMin, walkMax, outerMin, outerMax, 0.3f);
            float s = random.Range(0.25f, 0.45f);
            ShapeParts.Add(t, "Tuft", PrimitiveType.Cone, tuft, new Vector3(p.X, s * 0.4f - 0.02f, p.Y), new Vector3(s * 0.7f, s, s * 0.7f));
        }

        var petalMaterials = Petals.Select((c, i) => new Material(c, $"Flower {i}")).ToArray();
        int flowers = Count(walkMin, walkMax, 0.06f, 24, 90);
        for (int i = 0; i < flowers; i++)
        {
            var p = Outside(random, walkMin, walkMax, outerMin, outerMax, 0.3f);
            float s = random.Range(0.16f, 0.24f);
            ShapeParts.Add(t, "Flower", PrimitiveType.Sphere, petalMaterials[random.Range(0, petalMaterials.Length)], new Vector3(p.X, s * 0.6f, p.Y), new Vector3(s, s * 0.7f, s));
        }

        var trunk = new Material(Trunk, "Tree Trunk");
        var crowns = Crowns.Select((c, i) => new Material(c, $"Tree Crown {i}")).ToArray();
        int trees = Count(walkMin, walkMax, 0.025f, 14, 40);
        for (int i = 0; i < trees; i++)
        {
            // Trees keep a wider berth, so their crowns never hang over the play area.
            var p = Outside(random, walkMin, walkMax, outerMin, outerMax, 2.5f);
            float h = random.Range(1.6f, 2.6f);
            var tree = SceneObject.Create("Tree", t);
            tree.Transform.LocalPosition = new Vector3(p.X, 0f, p.Y);
            ShapeParts.Add(tree.Transform, "Trunk", PrimitiveType.Cylinder, trunk, new Vector3(0f, h * 0.25f, 0f), new Vector3(0.3f, h * 0.5f, 0.3f));
            ShapeParts.Add(tree.Transform, "Crown", PrimitiveType.Sphere, crowns[random.Range(0, crowns.Length)], new Vector3(0f, h * 0.72f, 0f), new Vector3(h * 0.75f, h * 0.7f, h * 0.75f));
            var shadow = tree.AddComponent<BlobShadow>();
            shadow.radius = h * 0.4f;
            shadow.opacity = 0.7f;
        }
        return root;
    }

    /// <summary>A point in the band around the walkable area, at least <paramref name="clearance"/> from it.</summary>
    public static Vector2 Outside(RandomStream random, Vector2 walkMin, Vector2 walkMax, Vector2 outerMin, Vector2 outerMax, float clearance)
    {
        var keepMin = walkMin - new Vector2(clearance);
        var keepMax = walkMax + new Vector2(clearance);
        for (int tries = 0; tries < 64; tries++)
        {
            var p = Anywhere(random, outerMin, outerMax);
            if (p.X < keepMin.X || p.X > keepMax.X || p.Y < keepMin.Y || p.Y > keepMax.Y) return p;
        }
        // A band too thin to hit by chance: the nearest outside point straight below the area.
        return new Vector2((walkMin.X + walkMax.X) * 0.5f, keepMin.Y - 0.5f);
    }

    static Vector2 Anywhere(RandomStream random, Vector2 min, Vector2 max) => new(random.Range(min.X, max.X), random.Range(min.Y, max.Y));

    /// <summary>Decorations grow with the area around the level, within bounds.</summary>
    static int Count(Vector2 walkMin, Vector2 walkMax, float perUnit, int min, int max)
    {
        var size = walkMax - walkMin;
        float around = (size.X + size.Y) * 2f * REACH;
        return Math.Clamp((int)(around * perUnit * 0.1f), min, max);
    }

    static Color Shade(Color c, float factor) => new(Math.Clamp(c.r * factor, 0f, 1f), Math.Clamp(c.g * factor, 0f, 1f), Math.Clamp(c.b * factor, 0f, 1f), 1f);

    /// <summary>The same number for the same name on every run and machine (string.GetHashCode changes per process).</summary>
    public static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char ch in s) h = (h ^ ch) * 16777619;
            return h & 0x7FFFFFFF;
        }
    }
}
