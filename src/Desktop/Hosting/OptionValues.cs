using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// Parsers for numeric options that refuse a bad value with one line naming the option and its range,
/// at parse time, so no later read of the value can fail.
/// </summary>
public static class OptionValues
{
    public static Func<ArgumentResult, int?> WholeNumber(string option, int min, int max) => r =>
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        r.AddError($"{option} takes a whole number from {min} to {max}, not '{text}'.");
        return null;
    };

    /// <summary>A number of seconds in (0, <paramref name="max"/>]: zero, negative, NaN and infinity are refused.</summary>
    public static Func<ArgumentResult, float> Seconds(string option, float max) => r =>
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && float.IsFinite(s) && s > 0f && s <= max) return s;
        r.AddError($"{option} takes a number of seconds above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'.");
        return 0f;
    };
}
