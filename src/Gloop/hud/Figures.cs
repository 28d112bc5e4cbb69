using System.Globalization;

/// <summary>
/// Whole numbers as players read them: digit grouping, no decimals. Counted figures are cut down, never
/// rounded up, so a count never shows its goal before reaching it and an ink figure never shows a coin more
/// than was paid.
/// </summary>
internal static class Figures
{
    public static string N0(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string N0(float value)
    {
        if (!float.IsFinite(value)) return "0";
        return Math.Floor((double)value).ToString("N0", CultureInfo.InvariantCulture);
    }
}
