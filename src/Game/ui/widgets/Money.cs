using System.Globalization;

namespace MosaicCrew.UI;

/// <summary>How amounts read on screen: "$20", "$37.65" (general format, no separators).</summary>
public static class Money
{
    /// <summary>Room enough for any amount <see cref="Write"/> writes.</summary>
    public const int MaxLength = 24;

    public static string Format(float amount)
    {
        Span<char> chars = stackalloc char[MaxLength];
        return new string(chars[..Write(amount, chars)]);
    }

    /// <summary>Writes the amount as <see cref="Format"/> reads into <paramref name="destination"/> (at least <see cref="MaxLength"/> long); returns how many characters.</summary>
    public static int Write(float amount, Span<char> destination)
    {
        destination[0] = '$';
        amount.TryFormat(destination[1..], out int written, default, CultureInfo.InvariantCulture);
        return written + 1;
    }
}
