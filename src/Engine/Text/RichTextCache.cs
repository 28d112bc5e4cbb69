namespace Engine;

/// <summary>
/// Keeps a text's parsed runs and its layout until the text, its settings or the loaded fonts change,
/// so an unchanged text costs nothing per frame.
/// </summary>
internal sealed class RichTextCache
{
    string? content;
    readonly List<RichTextRun> runs = new();
    TextLayout? layout;
    TextLayout? spare;
    TextLayoutSettings settings;
    int fontVersion = -1;

    public IReadOnlyList<RichTextRun> Runs(string? text)
    {
        text ??= "";
        if (!string.Equals(text, content, StringComparison.Ordinal))
        {
            RichText.Parse(text, runs);
            content = text;
            spare = layout ?? spare;
            layout = null;
        }
        return runs;
    }

    public TextLayout Layout(string? text, in TextLayoutSettings wanted)
    {
        var parsed = Runs(text);
        if (layout is null || settings != wanted || fontVersion != Fonts.Version)
        {
            // Laid out again in the same object: its glyph buffer only grows.
            layout = TextLayout.Build(parsed, wanted, layout ?? spare);
            settings = wanted;
            fontVersion = Fonts.Version;
        }
        return layout;
    }
}
