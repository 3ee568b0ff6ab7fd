/*
 * Makes damaged variants of JSON and PNG bytes that still parse or decode, so a reader gets past
 * its syntax checks and has to judge the contents. MutateJson edits a parsed tree and
 * MutatePicture a decoded image, and both write the result out as new bytes. Input that cannot be
 * parsed or decoded goes to FileMutator.Mutate instead. The choices are drawn from the caller's
 * Random, so the same input and generator state give the same damage.
 */
using System.Text.Json.Nodes;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Tools.Fuzz;

/// <summary>
/// Damage that keeps a file well-formed, so the readers past the syntax get exercised too: a JSON value
/// swapped for an edge value, a key dropped or renamed, pixels repainted or made see-through, a picture
/// resized.
/// </summary>
public static class ContentMutator
{
    static readonly JsonNode?[] values =
    [
        0, -1, 1, 2, 8, 9, 10, 11, 128, 1e6, -1e38, 1e38, 0.0001, 99999999999, int.MaxValue, int.MinValue,
        "", " ", "Crate", "Rock", "Barrel", "A\nB", "A\u0000", "#FF0000", "#00000000", "#GG0000", "red", "..", "a/b",
        true, false, null, new JsonArray(), new JsonObject(), new JsonArray(1, 2), new JsonArray(10000, 0, 10000), new JsonArray(1e6, 1, 1e6),
    ];

    public static byte[] MutateJson(byte[] original, Random random)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(original); }
        catch (System.Text.Json.JsonException) { return FileMutator.Mutate(original, random); }
        // The JSON text null parses to a null reference, which leaves no tree to damage, so the
        // bytes go back unchanged.
        if (root == null) return original;
        int rounds = 1 + random.Next(3);
        for (int r = 0; r < rounds; r++)
        {
            // Collected afresh in each round, because the round before may have detached or added
            // nodes.
            var all = new List<JsonNode>();
            Collect(root, all);
            var node = all[random.Next(all.Count)];
            var parent = node.Parent;
            // Only the root has no parent. Drawing it uses up the round without a change.
            if (parent == null) continue;
            switch (random.Next(4))
            {
                // A case whose guard fails falls to the default. A value in an object is therefore
                // replaced in 2 of 4 draws, and one in an array in 3 of 4.
                case 0 when parent is JsonObject o: o.Remove(node.GetPropertyName()); break;
                case 1 when parent is JsonObject o:
                    // Read before the removal, since a detached node no longer has a property
                    // name.
                    var name = node.GetPropertyName();
                    o.Remove(name);
                    // Half the time the key gains an x, so size becomes sizex; otherwise it keeps
                    // its name. Either way it gets a new value and moves to the end of the object.
                    o[name + (random.Next(2) == 0 ? "x" : "")] = Pick(random);
                    break;
                case 2 when parent is JsonArray a: a.Add(node.DeepClone()); break;
                default: node.ReplaceWith(Pick(random)); break;
            }
        }
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// A JsonNode can have only one parent, so attaching a shared table entry a second time would
    /// throw; the clone avoids that. The null entry stays null and is written as JSON null.
    /// </summary>
    static JsonNode? Pick(Random random) => values[random.Next(values.Length)]?.DeepClone();

    /// <summary>
    /// Lists the node itself, then its descendants. JSON nulls have no node object, so they are
    /// skipped and cannot be picked for damage.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, child) in o) { if (child != null) Collect(child, into); }
        else if (node is JsonArray a) foreach (var child in a) { if (child != null) Collect(child, into); }
    }

    public static byte[] MutatePicture(byte[] original, Random random)
    {
        PixelImage image;
        try { image = PictureDecoder.Decode(original, "seed"); }
        catch (PictureException) { return FileMutator.Mutate(original, random); }
        if (random.Next(4) == 0)
        {
            // The width usually shifts by at most 3, but in one of 8 resizes the shift is
            // multiplied by 40, up to 120 either way. Both sides stay at least 1.
            int w = Math.Max(1, image.Width + random.Next(-3, 4) * (random.Next(8) == 0 ? 40 : 1));
            int h = Math.Max(1, image.Height + random.Next(-3, 4));
            var resized = new PixelImage(w, h);
            for (int y = 0; y < Math.Min(h, image.Height); y++)
                for (int x = 0; x < Math.Min(w, image.Width); x++) resized.SetPixel(x, y, image.GetPixel(x, y));
            image = resized;
        }
        // One to 6 pixel edits, made after any resize, so the coordinates are drawn from the final
        // size.
        int changes = 1 + random.Next(6);
        for (int i = 0; i < changes; i++)
        {
            int x = random.Next(image.Width), y = random.Next(image.Height);
            var c = image.GetPixel(x, y);
            image.SetPixel(x, y, random.Next(4) switch
            {
                0 => Color.clear,
                1 => c.WithAlpha(random.Next(256) / 255f),
                2 => Color.FromBytes((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)),
                _ => image.GetPixel(random.Next(image.Width), random.Next(image.Height)),
            });
        }
        return PictureEncoder.EncodePng(image);
    }
}
