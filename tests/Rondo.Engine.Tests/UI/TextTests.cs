using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

public sealed class TextTests
{
    private static readonly IFontMetrics Fixed = new FixedWidthFontMetrics(0.5f);

    /// <summary>
    /// Defaults give black-box layouts at size 40 with wrapping and no truncation; a test names
    /// just the setting it is about. Text colour is white here, so a run in another colour got it
    /// from a tag.
    /// </summary>
    private static TextSettings Settings(float size = 40, Alignment alignment = Alignment.UpperLeft, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Overflow) =>
        new(size, Color.White, false, alignment, wrap, vertical, 1.2f, true);

    [Fact]
    public void A_price_with_an_inline_glyph_measures_and_lays_out_and_draws_the_glyph()
    {
        // Registration comes before the label exists, so the tag can be resolved when it is first
        // measured. The tag's number counts from zero in the table: 1 picks test_gem.
        SpriteLibrary.Register("test_gem", p => p.Circle(Vector2.Zero, 0.5f, Color.Green), aspect: 1.5f);
        TextSprites.SetTable("test_coin", "test_gem");
        using var ui = new UiFixture(540, 960);
        var label = UIFactory.CreateText("Price", ui.Root, "<sprite=1> 500", 40, Color.Black, Alignment.MiddleLeft);
        UiFixture.At(label.RectTransform, 100, 100, 400, 80);

        // The glyph is 40 × 1.5 = 60 wide, the space 20 and the three digits 60.
        Assert.Equal(60 + 20 + 60, label.PreferredWidth);
        Assert.Equal(48, label.PreferredHeight);
        var runs = label.GetLayout().Runs.ToList();
        Assert.Equal(2, runs.Count);
        Assert.Equal("test_gem", runs[0].SpriteId);
        Assert.Equal(60, runs[0].Width);
        Assert.Equal(" 500", runs[1].Text);
        Assert.Equal(runs[0].TopLeft.X + 60, runs[1].TopLeft.X);

        ui.Step();
        var text = ui.Graphics.Texts.Single();
        Assert.Equal(" 500", text.Text);
        // A 540 × 960 window halves the canvas, so size 40 is drawn at 20, and the text starts at
        // (100 + 60) / 2 = 80, right after the glyph.
        Assert.Equal(20, text.Size, 3);
        Assert.Equal((100 + 60) * 0.5f, text.TopLeft.X, 2);
        var glyph = ui.Graphics.Shapes.Single(s => s.Kind == "circle");
        Assert.Equal(Color.Green, glyph.Color);
        Assert.InRange(glyph.Rect.Center.X, 50, 80);
    }

    [Fact]
    public void Colour_bold_and_size_tags_style_their_runs_and_unknown_tags_show_as_written()
    {
        var layout = TextLayoutEngine.Layout("<color=#FF0000>red</color> <b>bold</b> <size=20>small</size> <wave>x <color=red>y", Settings(wrap: HorizontalWrapMode.Overflow), new Rect(0, 0, 1000, 100), Fixed);
        // Runs holding nothing but spaces are dropped, so the indexes below count visible words.
        var runs = layout.Runs.Where(r => r.Text.Trim().Length > 0).ToList();

        Assert.Equal("red", runs[0].Text);
        Assert.Equal(new Color(1, 0, 0), runs[0].Color);
        Assert.True(runs[0].HasTagColor);
        Assert.Equal("bold", runs[1].Text);
        Assert.True(runs[1].Bold);
        Assert.Equal("small", runs[2].Text.Trim());
        Assert.Equal(20, runs[2].Size);
        Assert.Equal(50, runs[2].Width);
        // An unknown tag name and a colour that is not in hex both stay in the text as typed, and
        // StripTags must agree with the layout on that.
        Assert.Contains(runs, r => r.Text.Contains("<wave>x"));
        Assert.Contains(runs, r => r.Text.Contains("<color=red>y"));
        Assert.Equal("red bold small <wave>x <color=red>y", TextLayoutEngine.StripTags("<color=#FF0000>red</color> <b>bold</b> <size=20>small</size> <wave>x <color=red>y"));
    }

    [Fact]
    public void Lines_wrap_at_spaces_but_never_at_a_no_break_space()
    {
        // At size 20 a character is 10 wide, so a line of 95 holds nine. "aaaa bbbb" fits exactly;
        // joined to "cccc" by a no-break space, "bbbb" has to move down with it.
        var rect = new Rect(0, 0, 95, 200);
        var plain = TextLayoutEngine.Layout("aaaa bbbb cccc", Settings(size: 20), rect, Fixed);
        var joined = TextLayoutEngine.Layout("aaaa bbbb\u00A0cccc", Settings(size: 20), rect, Fixed);

        Assert.Equal("aaaa bbbb\ncccc", plain.PlainText);
        Assert.Equal("aaaa\nbbbb cccc", joined.PlainText);
        // The no-break space steers wrapping, then comes out as an ordinary space.
        Assert.DoesNotContain('\u00A0', joined.PlainText);

        // A word longer than the line breaks between characters.
        var longWord = TextLayoutEngine.Layout("abcdefghijklmnop", Settings(size: 20), new Rect(0, 0, 55, 200), Fixed);
        Assert.Equal("abcde\nfghij\nklmno\np", longWord.PlainText);
    }

    [Fact]
    public void Alignment_places_lines_and_truncation_drops_those_that_do_not_fit()
    {
        var rect = new Rect(-100, -50, 200, 100);
        var right = TextLayoutEngine.Layout("ab\nabcd", Settings(size: 20, alignment: Alignment.LowerRight), rect, Fixed);
        // The right edge is at 100, and the lines are 20 and 40 wide. Two lines of 24 rest on the
        // bottom edge at -50, so the first line's top is -2.
        Assert.Equal(100 - 20, right.Lines[0].Left);
        Assert.Equal(100 - 40, right.Lines[1].Left);
        Assert.Equal(-50 + 48, right.Lines[0].Top, 3);

        var centred = TextLayoutEngine.Layout("ab", Settings(size: 20, alignment: Alignment.MiddleCenter), rect, Fixed);
        Assert.Equal(-10, centred.Lines[0].Left);
        // One line of 24 centred on zero has its top at 12, since Y points up.
        Assert.Equal(12, centred.Lines[0].Top, 3);

        var truncated = TextLayoutEngine.Layout("one\ntwo\nthree\nfour\nfive", Settings(size: 40, vertical: VerticalWrapMode.Truncate), rect, Fixed);
        // Two lines of 48 take 96 of the 100 available; a third would reach 144.
        Assert.Equal(2, truncated.Lines.Count);
        var overflowing = TextLayoutEngine.Layout("one\ntwo\nthree\nfour\nfive", Settings(size: 40), rect, Fixed);
        Assert.Equal(5, overflowing.Lines.Count);
        Assert.Equal(5 * 48, overflowing.Size.Y, 3);
    }

    [Fact]
    public void The_label_colour_and_alpha_apply_to_untagged_runs_when_drawn()
    {
        using var ui = new UiFixture();
        var label = UIFactory.CreateText("Label", ui.Root, "plain <color=#00FF00>green</color>", 40, Color.Black);
        UiFixture.At(label.RectTransform, 0, 0, 800, 100);
        // Replaces the black given at creation. The tag overrides red, green and blue, but the
        // label's alpha of 0.5 still applies to the tagged run.
        label.Color = new Color(0, 0, 1, 0.5f);
        ui.Step();

        var plain = ui.Graphics.Texts.First(t => t.Text.Contains("plain"));
        var green = ui.Graphics.Texts.First(t => t.Text.Contains("green"));
        Assert.Equal(new Color(0, 0, 1, 0.5f), plain.Color);
        Assert.Equal(new Color(0, 1, 0, 0.5f), green.Color);
    }
}
