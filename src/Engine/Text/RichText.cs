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
        Parse(markup, runs);
        return runs;
    }

    /// <summary>
    /// Parses into <paramref name="runs"/> (cleared first). A text that changes while it is shown is parsed
    /// again this way without garbage: the working buffers are kept per thread, a run that is the whole
    /// markup is the markup itself, and the texts of other runs are shared with earlier parses of the same text.
    /// </summary>
    public static void Parse(string? markup, List<RichTextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(markup)) return;

        var scratch = Scratch.ForThread();
        var state = new StyleState(scratch);
        var pending = scratch.Pending;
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
                Flush(runs, pending, state, markup);
                runs.Add(state.Break());
                i++;
                continue;
            }
            if (c == '<')
            {
                var close = markup.IndexOf('>', i + 1);
                if (close > i && TryApplyTag(markup.AsSpan(i + 1, close - i - 1), runs, pending, ref state, markup))
                {
                    i = close + 1;
                    continue;
                }
            }
            pending.Add(c);
            i++;
        }
        Flush(runs, pending, state, markup);
    }

    /// <summary>The text without markup, line breaks as "\n".</summary>
    public static string StripTags(string? markup)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(markup)) sb.Append(run.IsLineBreak ? "\n" : run.Text);
        return sb.ToString();
    }

    static void Flush(List<RichTextRun> runs, CharBuffer pending, StyleState state, string markup)
    {
        if (pending.Count == 0) return;
        // The pending characters are a subsequence of the markup: as long as it, they are the markup.
        runs.Add(state.Run(pending.Count == markup.Length ? markup : Scratch.ForThread().Share(pending.Span)));
        pending.Clear();
    }

    /// <summary>A growable character buffer that keeps its storage.</summary>
    sealed class CharBuffer
    {
        char[] items = new char[64];
        public int Count;
        public ReadOnlySpan<char> Span => items.AsSpan(0, Count);
        public void Add(char c)
        {
            if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[Count++] = c;
        }
        public void Clear() => Count = 0;
    }

    /// <summary>One thread's working buffers, and the run texts it made, to hand out again for the same characters.</summary>
    sealed class Scratch
    {
        const int MostShared = 1024;
        [ThreadStatic] static Scratch? current;

        public readonly CharBuffer Pending = new();
        public readonly List<SizeValue> Sizes = new();
        public readonly List<Color> Colors = new();
        readonly HashSet<string> shared = new(StringComparer.Ordinal);
        readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> byChars;

        Scratch() => byChars = shared.GetAlternateLookup<ReadOnlySpan<char>>();

        public static Scratch ForThread() => LazyInitializer.EnsureInitialized(ref current, static () => new Scratch());

        public string Share(ReadOnlySpan<char> chars)
        {
            if (byChars.TryGetValue(chars, out var known)) return known;
            // Bounded: a stream of ever new texts starts the set over instead of growing it.
            if (shared.Count >= MostShared) shared.Clear();
            var made = chars.ToString();
            shared.Add(made);
            return made;
        }
    }

    /// <summary>Applies one tag (the text between '&lt;' and '&gt;'); false when it is not a tag we know.</summary>
    static bool TryApplyTag(ReadOnlySpan<char> tag, List<RichTextRun> runs, CharBuffer pending, ref StyleState state, string markup)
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
            Flush(runs, pending, state, markup);
            state.Close(name);
            return true;
        }

        if (Is(name, "br") || Is(name, "br/") || Is(name, "br /"))
        {
            if (eq >= 0) return false;
            Flush(runs, pending, state, markup);
            runs.Add(state.Break());
            return true;
        }
        if (Is(name, "b") || Is(name, "i"))
        {
            if (eq >= 0) return false;
            Flush(runs, pending, state, markup);
            if (Is(name, "b")) state.BoldDepth++;
            else state.ItalicDepth++;
            return true;
        }
        if (Is(name, "size"))
        {
            if (eq < 0 || !TryParseSize(value, out var size)) return false;
            Flush(runs, pending, state, markup);
            state.PushSize(size);
            return true;
        }
        if (Is(name, "color") || Is(name, "colour"))
        {
            if (eq < 0 || !Color.TryParse(value, out var color)) return false;
            Flush(runs, pending, state, markup);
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
        readonly List<SizeValue> sizes;
        readonly List<Color> colors;

        public StyleState(Scratch scratch)
        {
            sizes = scratch.Sizes;
            colors = scratch.Colors;
            sizes.Clear();
            colors.Clear();
        }

        public readonly RichTextRun Run(string text)
        {
            ResolveSize(out var absolute, out var factor);
            return new RichTextRun(text, BoldDepth > 0, ItalicDepth > 0, absolute, factor, colors.Count > 0 ? colors[^1] : null);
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
            for (var i = 0; i < sizes.Count; i++)
            {
                var s = sizes[i];
                if (s.Relative) factor *= s.Value;
                else { absolute = s.Value; factor = 1f; }
            }
        }

        public readonly void PushSize(SizeValue s) => sizes.Add(s);
        public readonly void PushColor(Color c) => colors.Add(c);

        public void Close(ReadOnlySpan<char> name)
        {
            if (Is(name, "b")) { if (BoldDepth > 0) BoldDepth--; }
            else if (Is(name, "i")) { if (ItalicDepth > 0) ItalicDepth--; }
            else if (Is(name, "size")) { if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); }
            else if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
        }
    }
}
