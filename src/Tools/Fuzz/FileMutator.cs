/*
 * Damages raw bytes with no regard for the file's format. Mutate copies the input into a list,
 * lets MutateOnce edit that list for one or more rounds, and returns a new array, so the caller's
 * bytes stay intact and can be used again. Randomness comes only from the generator passed in,
 * which makes the damage repeatable.
 */
using System.Text;

namespace MosaicCrew.Tools.Fuzz;

/// <summary>
/// Damages a file the ways disks, editors and hostile testers do: flipped bits, bytes set to edge values,
/// cut ends, repeated or dropped runs, and tokens that break readers (odd numbers, broken escapes, NUL).
/// </summary>
public static class FileMutator
{
    static readonly byte[][] tokens =
    [
        "1e39"u8.ToArray(), "-1e38"u8.ToArray(), "NaN"u8.ToArray(), "\"Infinity\""u8.ToArray(), "\"1\""u8.ToArray(),
        "\"\\ud800\""u8.ToArray(), "\\u0000"u8.ToArray(), "null"u8.ToArray(), "[]"u8.ToArray(), "{}"u8.ToArray(),
        "99999999999"u8.ToArray(), "-1"u8.ToArray(), "0"u8.ToArray(), ","u8.ToArray(), "\""u8.ToArray(), "}"u8.ToArray(),
        [0xFF], [0xC3], [0xEF, 0xBB, 0xBF], [0], [0x0A], [0xED, 0xA0, 0x80],
        Encoding.UTF8.GetBytes("[10000, 0, 10000]"), Encoding.UTF8.GetBytes("[1e6, 1, 1e6]"),
        [0xFF, 0xFF, 0xFF, 0xFF], [0x00, 0x00, 0x20, 0x00],
    ];

    public static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        // Two times in three there is a single edit; otherwise 2 to 8 edits pile up in the same
        // copy.
        int rounds = random.Next(3) != 0 ? 1 : 2 + random.Next(7);
        for (int r = 0; r < rounds; r++) MutateOnce(bytes, random);
        return bytes.ToArray();
    }

    static void MutateOnce(List<byte> b, Random random)
    {
        // An empty list is possible, since an earlier round may have cut everything. The guards
        // below keep indexing off it, and an unmet guard falls to the default, which leaves an
        // empty list alone.
        int at = b.Count == 0 ? 0 : random.Next(b.Count);
        switch (random.Next(9))
        {
            case 0 when b.Count > 0: b[at] ^= (byte)(1 << random.Next(8)); break;
            case 1 when b.Count > 0: b[at] = (byte)random.Next(256); break;
            case 2: b.RemoveRange(at, b.Count - at); break;                                  // cut short
            case 3 when b.Count > 0: b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(16))); break;
            case 4 when b.Count > 0:
                int len = Math.Min(b.Count - at, 1 + random.Next(32));
                // The upper bound is Count + 1 so that the run can also land after the last byte.
                // GetRange copies it first, so overlapping positions do no harm.
                b.InsertRange(random.Next(b.Count + 1), b.GetRange(at, len));              // a run repeated elsewhere
                break;
            case 5: b.InsertRange(at, tokens[random.Next(tokens.Length)]); break;
            case 6 when b.Count > 0:
                var token = tokens[random.Next(tokens.Length)];
                // Overwriting stops at the end of the list, so unlike the insertion above it keeps
                // the length: a 4-byte token at the second-last byte writes only 2.
                int over = Math.Min(b.Count - at, token.Length);
                for (int i = 0; i < over; i++) b[at + i] = token[i];
                break;
            case 7 when b.Count > 8: b[at] = random.Next(4) switch { 0 => 0x00, 1 => 0xFF, 2 => 0x7F, _ => 0x80 }; break;
            default: if (b.Count > 0) b[at] = (byte)(b[at] + 1); break;
        }
    }
}
