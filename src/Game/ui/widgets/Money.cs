using System.Globalization;

namespace MosaicCrew.UI;

/// <summary>How amounts read on screen: "$20", "$37.65" (general format, no separators).</summary>
public static class Money
{
    public static string Format(float amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);
}
