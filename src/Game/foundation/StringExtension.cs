namespace MosaicCrew.Foundation;

public static class StringExtension
{
    static readonly string[] Suffixes = BuildSuffixes();

    static string[] BuildSuffixes()
    {
        var list = new List<string> { "", "k", "M", "B", "T" };
        foreach (char first in "ab")
            for (char second = 'a'; second <= 'z'; second++) list.Add($"{first}{second}");
        return list.ToArray();
    }

    /// <summary>A large number in short form: 1250 gives "1.2k", 12345678 gives "12.3M". Each step divides by
    /// a thousand and truncates to one decimal; below 900 the number stays as it is.</summary>
    public static string ScoreShow(this float score)
    {
        int i = 0;
        // Stops at the last suffix, so infinity cannot run past the table; NaN is shown as it is.
        while (i < Suffixes.Length - 1 && score >= 900f)
        {
            i++;
            score = MathF.Floor(score / 100f) / 10f;
        }
        string number = score % 1f != 0f ? score.ToString("F1") : score.ToString();
        return number + Suffixes[i];
    }
}
