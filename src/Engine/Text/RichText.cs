using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// One stretch of text with a single style, or a line break. Sizes are resolved against the text's own
/// font size at layout time: the run's size is (<see cref="AbsoluteSize"/> or the base size) × <see cref="SizeFactor"/>.
/// </summary>
public readonly record struct RichTextRun(
    string Text,
    bool Bold,
    bool Italic,
    float? AbsoluteSize,
    float SizeFactor,
    Color? Color,
    bool IsLineBreak = false)
{
    public float ResolveSize(float baseSize) => (AbsoluteSize ?? baseSize) * SizeFactor;
}

/// <summary>
/// Parses the markup that texts use: &lt;b&gt;, &lt;i&gt;, &lt;size=70%&gt; (relative to the enclosing size) or
/// &lt;size=40&gt; (absolute), &lt;color=#RRGGBB&gt; / &lt;color=#RRGGBBAA&gt; / &lt;color=red&gt;, their closers,
/// and &lt;br&gt; or "\n" for line breaks. Anything that is not a well-formed known tag is shown as text, and a
/// closer with nothing open is dropped, so no input makes parsing fail.
/// </summary>
public static class RichText
{
    public static List<RichTextRun> Parse(string? markup)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(markup)) return runs;

        var state = new StyleState();
        var pending = new StringBuilder();
        var i = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            if (c == '\r')
            {
                i++;
                continue;
            }
            if (c == '\n')
            {
                Flush(runs, pending, state);
                runs.Add(state.Break());
                i++;
                continue;
            }
            if (c == '<')
            {
                var close = markup.IndexOf('>', i + 1);
                if (close > i && TryApplyTag(markup.AsSpan(i + 1, close - i - 1), runs, pending, ref state))
                {
                    i = close + 1;
                    continue;
                }
            }
            pending.Append(c);
            i++;
        }
        Flush(runs, pending, state);
        return runs;
    }

    /// <summary>The text without markup, line breaks as "\n".</summary>
    public static string StripTags(string? markup)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(markup)) sb.Append(run.IsLineBreak ? "\n" : run.Text);
        return sb.ToString();
    }

    static void Flush(List<RichTextRun> runs, StringBuilder pending, StyleState state)
    {
        if (pending.Length == 0) return;
        runs.Add(state.Run(pending.ToString()));
        pending.Clear();
    }

    /// <summary>Applies one tag (the text between '&lt;' and '&gt;'); false when it is not a tag we know.</summary>
    static bool TryApplyTag(ReadOnlySpan<char> tag, List<RichTextRun> runs, StringBuilder pending, ref StyleState state)
    {
        // "a < b" is a comparison, not a tag: a tag starts right after its bracket.
        if (tag.IsEmpty || char.IsWhiteSpace(tag[0])) return false;
        tag = tag.TrimEnd();
        var closing = tag[0] == '/';
        if (closing) tag = tag[1..].TrimStart();

        ReadOnlySpan<char> name = tag, value = default;
        var eq = tag.IndexOf('=');
        if (eq >= 0)
        {
            name = tag[..eq].Trim();
            value = Unquote(tag[(eq + 1)..].Trim());
        }

        if (closing)
        {
            if (eq >= 0) return false;
            if (!IsKnown(name)) return false;
            Flush(runs, pending, state);
            state.Close(name);
            return true;
        }

        if (Is(name, "br") || Is(name, "br/") || Is(name, "br /"))
        {
            if (eq >= 0) return false;
            Flush(runs, pending, state);
            runs.Add(state.Break());
            return true;
        }
        if (Is(name, "b") || Is(name, "i"))
        {
            if (eq >= 0) return false;
            Flush(runs, pending, state);
            if (Is(name, "b")) state.BoldDepth++;
            else state.ItalicDepth++;
            return true;
        }
        if (Is(name, "size"))
        {
            if (eq < 0 || !TryParseSize(value, out var size)) return false;
            Flush(runs, pending, state);
            state.PushSize(size);
            return true;
        }
        if (Is(name, "color") || Is(name, "colour"))
        {
            if (eq < 0 || !Color.TryParse(value.ToString(), out var color)) return false;
            Flush(runs, pending, state);
            state.PushColor(color);
            return true;
        }
        return false;
    }

    static bool IsKnown(ReadOnlySpan<char> name)
        => Is(name, "b") || Is(name, "i") || Is(name, "size") || Is(name, "color") || Is(name, "colour");

    static bool Is(ReadOnlySpan<char> name, string known) => name.Equals(known, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1].Trim();
        return v;
    }

    /// <summary>"70%" is relative to the enclosing size, "40" or "40px" is absolute; sizes must be positive.</summary>
    static bool TryParseSize(ReadOnlySpan<char> v, out SizeValue size)
    {
        size = default;
        var relative = v.EndsWith("%");
        if (relative) v = v[..^1].TrimEnd();
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2].TrimEnd();
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) return false;
        if (!float.IsFinite(number) || number <= 0) return false;
        size = new SizeValue(relative ? number / 100f : number, relative);
        return true;
    }

    readonly record struct SizeValue(float Value, bool Relative);

    /// <summary>What is open at a point of the markup; each kind of tag closes its own latest opening.</summary>
    struct StyleState
    {
        public int BoldDepth;
        public int ItalicDepth;
        List<SizeValue>? sizes;
        List<Color>? colors;

        public readonly RichTextRun Run(string text)
        {
            ResolveSize(out var absolute, out var factor);
            return new RichTextRun(text, BoldDepth > 0, ItalicDepth > 0, absolute, factor, colors is { Count: > 0 } ? colors[^1] : null);
        }

        public readonly RichTextRun Break()
        {
            ResolveSize(out var absolute, out var factor);
            return new RichTextRun("", BoldDepth > 0, ItalicDepth > 0, absolute, factor, null, IsLineBreak: true);
        }

        readonly void ResolveSize(out float? absolute, out float factor)
        {
            absolute = null;
            factor = 1f;
            if (sizes is null) return;
            foreach (var s in sizes)
            {
                if (s.Relative) factor *= s.Value;
                else { absolute = s.Value; factor = 1f; }
            }
        }

        public void PushSize(SizeValue s) => (sizes ??= new()).Add(s);
        public void PushColor(Color c) => (colors ??= new()).Add(c);

        public void Close(ReadOnlySpan<char> name)
        {
            if (Is(name, "b")) { if (BoldDepth > 0) BoldDepth--; }
            else if (Is(name, "i")) { if (ItalicDepth > 0) ItalicDepth--; }
            else if (Is(name, "size")) { if (sizes is { Count: > 0 }) sizes.RemoveAt(sizes.Count - 1); }
            else if (colors is { Count: > 0 }) colors.RemoveAt(colors.Count - 1);
        }
    }
}
