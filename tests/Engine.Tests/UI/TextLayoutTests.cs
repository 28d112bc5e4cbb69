/*
 * Checks TextLayout, which places the glyphs of parsed rich text in a box, and the Text and
 * TextMesh components that keep such a layout. Most tests go through Lay and compare lines, sizes
 * or offsets with widths worked out from the fixed headless glyph widths. Build either makes a new
 * layout or refills one handed in, and the later tests check that refilling reuses its buffers.
 * The components lay out on demand in GetLayout, and again only after something that matters has
 * changed.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Layout with the headless glyph widths: 'a' is 0.58 of the size wide, a space 0.32.</summary>
public class TextLayoutTests
{
    static TextLayout Lay(string markup, float size, Vector2 box, TextAnchor align = TextAnchor.UpperLeft, TextOverflow overflow = TextOverflow.Wrap)
        => TextLayout.Build(RichText.Parse(markup), new TextLayoutSettings(size, box, align, overflow));

    static List<string> Lines(TextLayout layout)
    {
        // Glyphs of a line share a baseline; rebuild each line's characters from them.
        var lines = new List<(float Baseline, string Text)>();
        for (var i = 0; i < layout.GlyphCount; i++)
        {
            var g = layout.Glyphs[i];
            var ch = char.ConvertFromUtf32(g.Codepoint);
            // Only the latest line is compared, so the glyphs have to come in reading order. The
            // small tolerance absorbs rounding. Spaces have no glyph, so "aaa bbb" reads back as
            // "aaabbb", and a blank line leaves no entry.
            if (lines.Count > 0 && MathF.Abs(lines[^1].Baseline - g.Baseline) < 0.001f) lines[^1] = (g.Baseline, lines[^1].Text + ch);
            else lines.Add((g.Baseline, ch));
        }
        return lines.Select(l => l.Text).ToList();
    }

    [Fact]
    public void Lines_wrap_at_the_last_space_that_fits()
    {
        // "aaa bbb" is 3×5.8 + 3.2 + 3×5.8 = 38 wide at size 10.
        var layout = Lay("aaa bbb ccc", 10f, new Vector2(40f, 100f));
        Assert.Equal(new[] { "aaabbb", "ccc" }, Lines(layout));
        Assert.Equal(2, layout.LineCount);
        // With the next word the line would be 58.6 wide, over the limit of 40. The space at the
        // break is not counted, or the width would be 41.2.
        Assert.Equal(38f, layout.Width, 3);
        Assert.Equal(2 * 10f * Fonts.LineHeightFactor, layout.Height, 3);
    }

    [Fact]
    public void A_word_longer_than_the_box_breaks_between_characters()
    {
        // Three characters take 17.4 of the 20 units and a fourth would need 23.2, so ten
        // characters split as 3, 3, 3 and 1.
        var layout = Lay("aaaaaaaaaa", 10f, new Vector2(20f, 100f));
        Assert.Equal(new[] { "aaa", "aaa", "aaa", "a" }, Lines(layout));
    }

    [Fact]
    public void A_word_spanning_styles_is_not_split_at_the_style_change()
    {
        // "12X" (the X smaller) must wrap as one word.
        var layout = Lay("aaaa 12<size=70%>X</size>", 10f, new Vector2(30f, 100f));
        Assert.Equal(new[] { "aaaa", "12X" }, Lines(layout));
    }

    [Fact]
    public void Overflow_keeps_one_line_per_line_break()
    {
        // The box is narrower than two characters, yet in this mode the width is ignored and just
        // the explicit break starts a line.
        var layout = Lay("aaa bbb ccc<br>d", 10f, new Vector2(10f, 10f), overflow: TextOverflow.Overflow);
        Assert.Equal(new[] { "aaabbbccc", "d" }, Lines(layout));
    }

    [Fact]
    public void Empty_lines_from_consecutive_breaks_take_height()
    {
        // The lines are a, a blank one, b, and another blank one after the final break.
        var layout = Lay("a\n\nb\n", 10f, new Vector2(100f, 100f));
        Assert.Equal(4, layout.LineCount);
        Assert.Equal(4 * 10f * Fonts.LineHeightFactor, layout.Height, 3);
    }

    [Theory]
    [InlineData(-10f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_makes_no_sense_lays_out_nothing_visible(float size)
    {
        // Shrink mode searches for a size that fits, and that search also has to end for NaN,
        // where tests with < and > are false.
        var layout = Lay("aaa bbb", size, new Vector2(40f, 100f), overflow: TextOverflow.Shrink);
        Assert.Equal(0f, layout.Width);
        Assert.Equal(0f, layout.Height);
    }

    [Fact]
    public void Empty_text_has_no_size()
    {
        var layout = Lay("", 10f, new Vector2(100f, 100f));
        // There is no line at all here, unlike text that ends in a break, which gets a blank last
        // line.
        Assert.Equal(0, layout.LineCount);
        Assert.Equal(0f, layout.Height);
    }

    /// <summary>
    /// h and v are the shares of the free space that go before the text. Two characters are 11.6
    /// wide in a box of 100, so centring starts them at 88.4 / 2 = 44.2. Vertical offsets count
    /// from the top of the box.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    public void Alignment_places_the_text_in_its_box(TextAnchor align, float h, float v)
    {
        var box = new Vector2(100f, 50f);
        var layout = Lay("aa", 10f, box, align);
        var lineWidth = 2 * 5.8f;
        var lineHeight = 10f * Fonts.LineHeightFactor;
        Assert.Equal((box.X - lineWidth) * h, layout.Glyphs[0].X, 3);
        Assert.Equal((box.Y - lineHeight) * v, layout.Offset.Y, 3);
    }

    [Fact]
    public void Size_tags_set_the_glyph_size_and_the_line_height()
    {
        var layout = Lay("<size=200%>a</size>a", 10f, new Vector2(100f, 100f));
        Assert.Equal(20f, layout.Glyphs[0].Size);
        Assert.Equal(10f, layout.Glyphs[1].Size);
        // The tallest glyph sets the height of the line, and the smaller one next to it stands on
        // the same baseline.
        Assert.Equal(20f * Fonts.LineHeightFactor, layout.Height, 3);
        Assert.Equal(layout.Glyphs[0].Baseline, layout.Glyphs[1].Baseline, 3);
    }

    [Fact]
    public void Absolute_size_ignores_the_base_size()
    {
        var layout = Lay("<size=40>a</size>", 10f, new Vector2(100f, 100f));
        Assert.Equal(40f, layout.Glyphs[0].Size);
    }

    [Fact]
    public void Colour_tags_colour_their_glyphs_only()
    {
        var layout = Lay("a<color=#9454AD>b</color>", 10f, new Vector2(100f, 100f));
        // A glyph outside a colour tag is marked as having no colour of its own.
        Assert.False(layout.Glyphs[0].HasColor);
        Assert.True(layout.Glyphs[1].HasColor);
        Assert.Equal(Color.FromBytes(0x94, 0x54, 0xAD), layout.Glyphs[1].Color);
    }

    [Fact]
    public void Shrink_draws_smaller_until_the_text_fits()
    {
        var box = new Vector2(60f, 12f);
        // On one line the text needs 4 × 17.4 + 3 × 3.2 = 79.2 units at size 10, but the box has
        // 60, so the size has to drop.
        var layout = TextLayout.Build(RichText.Parse("aaa bbb ccc ddd"), new TextLayoutSettings(10f, box, Overflow: TextOverflow.Shrink, MinFontSize: 2f));
        Assert.True(layout.FontSize < 10f);
        Assert.True(layout.Height <= box.Y + 0.01f);
        Assert.True(layout.Width <= box.X + 0.01f);
    }

    [Fact]
    public void Shrink_stops_at_the_minimum_size()
    {
        // Even at size 6 the twenty characters cannot fit into 5 × 5 units. The size stays at the
        // minimum and the text is left too large for its box.
        var layout = TextLayout.Build(RichText.Parse("aaaaaaaaaaaaaaaaaaaa"), new TextLayoutSettings(10f, new Vector2(5f, 5f), Overflow: TextOverflow.Shrink, MinFontSize: 6f));
        Assert.Equal(6f, layout.FontSize, 3);
    }

    [Fact]
    public void Measuring_plain_text_works_without_fonts()
    {
        var size = Fonts.MeasureText("aa\naaaa", 10f);
        // The widest line gives the width, here the second one with 23.2.
        Assert.Equal(4 * 5.8f, size.X, 3);
        Assert.Equal(2 * 10f * Fonts.LineHeightFactor, size.Y, 3);
        // Half of that width is what "aa" takes in regular type, so bold has to be wider.
        Assert.True(Fonts.MeasureText("aa", 10f, bold: true).X > size.X / 2);
    }

    [Fact]
    public void Laying_a_text_out_again_in_place_allocates_nothing()
    {
        var settings = new TextLayoutSettings(30f, new Vector2(300f, 200f), Overflow: TextOverflow.Shrink, MinFontSize: 5f);
        // Both texts are parsed in advance, so that the parser's allocations stay out of the
        // count.
        var longer = RichText.Parse("<b>SPLAT!</b> caught by the <i>red ink</i> after 48 sections");
        var shorter = RichText.Parse("<b>1,240</b> m");
        // The longer text goes first so that the buffers reach their full size before measuring
        // starts.
        var layout = TextLayout.Build(longer, settings);
        TextLayout.Build(shorter, settings, layout);
        var before = GC.GetAllocatedBytesForCurrentThread();
        TextLayout.Build(longer, settings, layout);
        TextLayout.Build(shorter, settings, layout);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Compares with a fresh layout, since a refilled one could still hold measurements of the
        // longer text.
        Assert.Equal(TextLayout.Build(shorter, settings).Width, layout.Width);
    }

    [Fact]
    public void A_text_growing_a_character_at_a_time_is_laid_out_again_in_place()
    {
        var settings = new TextLayoutSettings(30f, new Vector2(300f, 200f));
        var counts = Enumerable.Range(1, 40).Select(n => RichText.Parse(new string('9', n))).ToArray();
        var layout = TextLayout.Build(counts[0], settings);
        long allocations = 0;
        for (var n = 1; n < counts.Length; n++)
        {
            // Read anew in each pass, so what the assertion below allocates is not charged to
            // Build.
            var before = GC.GetAllocatedBytesForCurrentThread();
            TextLayout.Build(counts[n], settings, layout);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocations++;
            // Index n holds n + 1 characters. The buffer has to grow at the 17th and again at the
            // 33rd.
            Assert.Equal(n + 1, layout.GlyphCount);
        }
        // Up to 16 characters in the first buffer, then two more: 32 and 64.
        Assert.Equal(2, allocations);
    }

    [Fact]
    public void A_text_keeps_its_layout_until_something_changes()
    {
        var go = GameObject.CreateTemplate("t");
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200f, 50f);
        var text = go.AddComponent<Text>();
        text.Content = "<b>12</b><size=70%>X</size>";
        // A changed text is laid out again in the same object (its buffers kept), so builds are counted.
        int Builds() => text.GetLayout().Builds;
        var first = Builds();
        Assert.Equal(first, Builds());
        Assert.Equal(3, text.GetLayout().GlyphCount);

        // Concat makes a new string object at run time; two literals joined with + would be the
        // same interned string as above. The text has to be compared by content, not by reference.
        text.Content = string.Concat("<b>12</b>", "<size=70%>X</size>"); // equal text, another string
        Assert.Equal(first, Builds());

        text.Content = "13";
        var second = Builds();
        Assert.NotEqual(first, second);
        Assert.Equal(2, text.GetLayout().GlyphCount);

        text.FontSize = 20f;
        var third = Builds();
        Assert.NotEqual(second, third);
        Assert.Equal(third, Builds());

        // The box belongs to the RectTransform and not to the text, so GetLayout has to notice a
        // change made on another component.
        rt.SizeDelta = new Vector2(100f, 50f);
        Assert.NotEqual(third, Builds());
    }

    [Fact]
    public void A_copied_text_lays_out_on_its_own()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var canvas = UiBuilder.Canvas();
        var text = UiBuilder.Text(canvas, "one", 40, size: new Vector2(300, 60));
        var original = text.GetLayout();
        var copy = Engine.EngineObject.Instantiate(text, canvas.Transform);
        // Changed text is laid out in the same object, so a layout shared with the copy would be
        // overwritten by the copy's text.
        Assert.NotSame(original, copy.GetLayout());
        copy.Content = "two words";
        Assert.Same(original, text.GetLayout());
        Assert.Equal(3, text.GetLayout().GlyphCount);
        // "two words" has nine characters, but the space gives no glyph.
        Assert.Equal(8, copy.GetLayout().GlyphCount);
    }

    [Fact]
    public void World_text_lays_out_in_world_units()
    {
        var go = GameObject.CreateTemplate("pop");
        var mesh = go.AddComponent<TextMesh>();
        mesh.Content = "aa";
        mesh.FontSize = 0.5f;
        mesh.CharacterSize = 2f;
        var layout = mesh.GetLayout();
        // The size in force is FontSize × CharacterSize = 0.5 × 2 = 1, so each character is 0.58
        // world units wide.
        Assert.Equal(2 * 0.58f, layout.Width, 3);
        Assert.Same(layout, mesh.GetLayout());
        mesh.Alpha = 0.25f;
        // Alpha is not stored apart from the colour: setting it shows up in Color.A.
        Assert.Equal(0.25f, mesh.Color.A);
    }
}
