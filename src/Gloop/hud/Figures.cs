using System.Globalization;

/// <summary>
/// Whole numbers as players read them: digit grouping, no decimals. Counted figures are cut down, never
/// rounded up, so a count never shows its goal before reaching it and an ink figure never shows a coin more
/// than was paid.
/// </summary>
internal static class Figures
{
    // The figures a run shows (combo, ink, counts) are made once when the HUD first shows one, not formatted
    // anew at every change: a text that changes mid-climb then costs no garbage.
    const int MostKept = 10_000;
    static readonly string[] kept = MakeKept();

    static string[] MakeKept()
    {
        var texts = new string[MostKept];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString("N0", CultureInfo.InvariantCulture);
        return texts;
    }

    public static string N0(int value) => (uint)value < MostKept ? kept[value] : value.ToString("N0", CultureInfo.InvariantCulture);

    public static string N0(float value)
    {
        if (!float.IsFinite(value)) return "0";
        var whole = Math.Floor((double)value);
        return whole >= 0 && whole < MostKept ? kept[(int)whole] : whole.ToString("N0", CultureInfo.InvariantCulture);
    }
}
