/*
 * Turns a colour into a word by scoring it against a fixed palette with ColorDifference and taking
 * the entry with the smallest difference. Of scans the whole palette on every call and changes no
 * state, so the defeat screen can ask at any time.
 */
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Foundation;

namespace MosaicCrew.UI;

/// <summary>A plain word for a colour, as a player would say it: the nearest of a short list of names.</summary>
public static class ColorNames
{
    /// <summary>
    /// No cut-off distance exists, so even a colour far from every entry gets one of these words.
    /// </summary>
    static readonly (string name, Color color)[] Names =
    {
        ("red", Color.FromBytes(0xE0, 0x30, 0x30)), ("dark red", Color.FromBytes(0x8E, 0x1B, 0x2C)),
        ("orange", Color.FromBytes(0xF7, 0x80, 0x10)), ("yellow", Color.FromBytes(0xFF, 0xD4, 0x20)),
        ("cream", Color.FromBytes(0xF3, 0xE9, 0xD2)), ("light green", Color.FromBytes(0x95, 0xD5, 0x80)),
        ("green", Color.FromBytes(0x2E, 0x9E, 0x44)), ("dark green", Color.FromBytes(0x1B, 0x43, 0x32)),
        ("light blue", Color.FromBytes(0x6B, 0xB7, 0xE0)), ("blue", Color.FromBytes(0x1E, 0x6F, 0xD0)),
        ("navy", Color.FromBytes(0x1A, 0x2A, 0x6C)), ("purple", Color.FromBytes(0x8A, 0x3F, 0xC8)),
        ("pink", Color.FromBytes(0xF4, 0x8F, 0xB1)), ("pale pink", Color.FromBytes(0xFF, 0xD6, 0xDC)),
        ("brown", Color.FromBytes(0x8B, 0x5A, 0x2B)), ("beige", Color.FromBytes(0xDD, 0xB8, 0x92)),
        ("white", Color.FromBytes(0xFF, 0xFF, 0xFF)), ("light grey", Color.FromBytes(0xC9, 0xC9, 0xD0)),
        ("grey", Color.FromBytes(0x80, 0x80, 0x88)), ("black", Color.FromBytes(0x1E, 0x1E, 0x1E)),
    };

    public static string Of(Color c)
    {
        string best = Names[0].name;
        float bestDifference = float.MaxValue;
        foreach (var (name, color) in Names)
        {
            float d = ColorDifference.Of(c, color);
            // The strict comparison keeps the earlier entry on a tie, so the order of the palette
            // decides between equally near names.
            if (d < bestDifference) { bestDifference = d; best = name; }
        }
        return best;
    }
}
