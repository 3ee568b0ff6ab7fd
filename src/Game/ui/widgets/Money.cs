using System.Globalization;

namespace MosaicCrew.UI;

/// <summary>How amounts read on screen: "$20", "$37.65" (general format, no separators).</summary>
public static class Money
{
    // Formatted straight into the one string it makes: the balance changes with every payment.
    public static string Format(float amount) => string.Create(CultureInfo.InvariantCulture, $"${amount}");
}
