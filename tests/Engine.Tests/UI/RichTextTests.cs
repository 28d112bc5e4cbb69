/*
 * Checks RichText, which turns markup into a flat list of runs that carry text, style, size and
 * colour, or mark a line break. Most tests parse a string and compare the runs through Describe,
 * which writes them as one short line. Parse either returns a list or refills one handed in, and
 * the two forms have to agree. Markup that is not understood has to come out as text, without an
 * exception.
 */
using Engine;

namespace Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written compactly: text, then flags b (bold), i (italic), s=size value, c=colour hex; "|" is a line break.</summary>
    static string Describe(IReadOnlyList<RichTextRun> runs)
        => string.Join(" ", runs.Select(r =>
        {
            // Returns before the styles are looked at, so the size a break carries is not visible
            // here; a separate test reads it from the run.
            if (r.IsLineBreak) return "|";
            var tags = new List<string>();
            if (r.Bold) tags.Add("b");
            if (r.Italic) tags.Add("i");
            if (r.AbsoluteSize is { } a) tags.Add($"s={a:0.##}");
            // A relative size is written s* and an absolute one s=, and a run can have both. A
            // factor of 1 means no scaling and is left out.
            if (r.SizeFactor != 1f) tags.Add($"s*{r.SizeFactor:0.##}");
            if (r.Color is { } c)
            {
                var (cr, cg, cb, ca) = c.ToBytes();
                // Alpha is written only when the colour is not opaque, so FF000080 keeps its last
                // two digits and 9454AD has six.
                tags.Add(ca == 255 ? $"c={cr:X2}{cg:X2}{cb:X2}" : $"c={cr:X2}{cg:X2}{cb:X2}{ca:X2}");
            }
            // In the interpolated string a doubled brace prints one brace, so the triple ones are
            // a printed brace next to the edge of a value.
            return tags.Count == 0 ? $"[{r.Text}]" : $"[{r.Text}]{{{string.Join(",", tags)}}}";
        }));

    /// <summary>
    /// A carriage return with a line feed has to give one break, not two, and empty markup gives no
    /// runs at all.
    /// </summary>
    [Theory]
    [InlineData("plain", "[plain]")]
    [InlineData("", "")]
    [InlineData("<b>bold</b> rest", "[bold]{b} [ rest]")]
    [InlineData("<i>slant</i>", "[slant]{i}")]
    [InlineData("<B>upper</B>", "[upper]{b}")]
    [InlineData("12<size=70%>X</size>", "[12] [X]{s*0.7}")]
    [InlineData("<size=40>big</size>", "[big]{s=40}")]
    [InlineData("<size=200%>3</size> X", "[3]{s*2} [ X]")]
    [InlineData("<color=#9454AD>ink</color>", "[ink]{c=9454AD}")]
    [InlineData("<color=#FF000080>half</color>", "[half]{c=FF000080}")]
    [InlineData("<color=red>r</color>", "[r]{c=FF0000}")]
    [InlineData("<color=\"green\">g</color>", "[g]{c=00FF00}")]
    [InlineData("a<br>b", "[a] | [b]")]
    [InlineData("a\nb", "[a] | [b]")]
    [InlineData("a\r\nb", "[a] | [b]")]
    [InlineData("Purchase<br><size=140%>1.50K</size>", "[Purchase] | [1.50K]{s*1.4}")]
    public void Parses_the_tags_texts_use(string markup, string expected)
        => Assert.Equal(expected, Describe(RichText.Parse(markup)));

    /// <summary>
    /// Percentages multiply: 50% inside 50% is 0.25. An absolute size inside a percentage starts
    /// again at factor 1. In the crossed row the bold closer ends bold alone, so z is still italic.
    /// </summary>
    [Theory]
    [InlineData("<b><i>both</i> bold</b>", "[both]{b,i} [ bold]{b}")]
    [InlineData("<size=50%><size=50%>q</size>h</size>", "[q]{s*0.25} [h]{s*0.5}")]
    [InlineData("<size=40><size=50%>x</size></size>", "[x]{s=40,s*0.5}")]
    [InlineData("<size=50%><size=40>x</size></size>", "[x]{s=40}")]
    [InlineData("<color=red>r<color=blue>b</color>r</color>", "[r]{c=FF0000} [b]{c=0000FF} [r]{c=FF0000}")]
    [InlineData("<b>x<i>y</b>z</i>", "[x]{b} [y]{b,i} [z]{i}")]
    public void Nested_and_crossed_tags_close_their_own_kind(string markup, string expected)
        => Assert.Equal(expected, Describe(RichText.Parse(markup)));

    /// <summary>
    /// A rejected tag also has to stay in the same run as the text around it, and an unknown closer
    /// is kept along with its opener.
    /// </summary>
    [Theory]
    [InlineData("<foo>x</foo>", "[<foo>x</foo>]")]
    [InlineData("a < b > c", "[a < b > c]")]
    [InlineData("<3 you", "[<3 you]")]
    [InlineData("<size=abc>x", "[<size=abc>x]")]
    [InlineData("<size=-5>x", "[<size=-5>x]")]
    [InlineData("<size=>x", "[<size=>x]")]
    [InlineData("<color=notacolour>x", "[<color=notacolour>x]")]
    [InlineData("<b=1>x", "[<b=1>x]")]
    [InlineData("<>", "[<>]")]
    [InlineData("trailing <", "[trailing <]")]
    [InlineData("<b", "[<b]")]
    public void Anything_that_is_not_a_known_tag_is_shown_as_text(string markup, string expected)
        => Assert.Equal(expected, Describe(RichText.Parse(markup)));

    /// <summary>
    /// A stray closer leaves no text but still ends the run before it, so "stray" and " closer"
    /// come out as two runs. No empty run is left behind at the end.
    /// </summary>
    [Theory]
    [InlineData("<b>never closed", "[never closed]{b}")]
    [InlineData("<size=70%>open", "[open]{s*0.7}")]
    [InlineData("stray</b> closer</color>", "[stray] [ closer]")]
    [InlineData("</size></i>", "")]
    public void Unclosed_tags_run_to_the_end_and_stray_closers_vanish(string markup, string expected)
        => Assert.Equal(expected, Describe(RichText.Parse(markup)));

    [Fact]
    public void Line_breaks_keep_the_size_in_force()
    {
        var runs = RichText.Parse("<size=50%>a<br>b</size>");
        Assert.True(runs[1].IsLineBreak);
        // The break has to know its size because a line may hold no glyphs to take a height from.
        // Factor 0.5 on a base of 40 resolves to 20.
        Assert.Equal(0.5f, runs[1].SizeFactor);
        Assert.Equal(20f, runs[1].ResolveSize(40f));
    }

    [Fact]
    public void Strip_tags_leaves_the_visible_text()
        => Assert.Equal("3 X\nok <x>", RichText.StripTags("<size=200%><b>3</b></size> X<br><color=red>ok</color> <x>"));

    [Theory]
    [InlineData("plain")]
    [InlineData("12<size=70%>X</size>")]
    [InlineData("<color=#9454AD>ink</color> and <b><i>both</i></b>")]
    [InlineData("a\r\nb<br><size=40>big</size>")]
    [InlineData("<foo>x</foo>")]
    public void Parsing_into_a_kept_list_gives_the_same_runs_and_drops_the_old_ones(string markup)
    {
        // The stale run differs from plain text in every field, so a Parse that appended or reused
        // old values would fail the comparison.
        var kept = new List<RichTextRun> { new("stale", true, true, 9f, 3f, Color.Red) };
        RichText.Parse(markup, kept);
        Assert.Equal(RichText.Parse(markup), kept);
        RichText.Parse("", kept);
        Assert.Empty(kept);
    }

    [Fact]
    public void A_text_parsed_again_after_a_change_allocates_nothing()
    {
        // A score counting up and a badge like the bonus multiplier: both seen once before.
        string[] texts = ["1,250", "1,251", "3<size=70%>X</size>", "<color=#FF0000>4</color><size=70%>X</size>"];
        var runs = new List<RichTextRun>();
        // The first pass may allocate, for instance while the list grows, so it is kept out of the
        // measurement.
        foreach (var t in texts) RichText.Parse(t, runs);
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 100; n++) RichText.Parse(texts[n % texts.Length], runs);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last pass is n = 99, and 99 % 4 = 3, so the list holds the runs of the fourth text.
        Assert.Equal("[4]{c=FF0000} [X]{s*0.7}", Describe(runs));
    }

    [Fact]
    public void Random_markup_never_throws()
    {
        // The seed is fixed, so a failure repeats. The alphabet holds just the characters that
        // tags are made of, plus a few others, so that near misses are common.
        var random = new Random(1234);
        const string alphabet = "<>/=%#bisizecolr0123456789ABCDEF \n\"'";
        for (var n = 0; n < 2000; n++)
        {
            var chars = new char[random.Next(0, 40)];
            for (var i = 0; i < chars.Length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
            var runs = RichText.Parse(new string(chars));
            // A factor of zero or less would make text vanish or turn over, so sizes such as 0%
            // must not get through.
            Assert.All(runs, r => Assert.True(r.SizeFactor > 0));
        }
    }
}
