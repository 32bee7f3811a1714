using Rondo.Engine.Raylib;

namespace Rondo.Tests.Desktop;

/// <summary>The two glyph sets of a face: a text draws from the common atlas unless it has a letter only the whole set holds.</summary>
public sealed class FontSetTests
{
    [Fact]
    public void The_whole_set_is_needed_exactly_for_its_glyphs_beyond_the_common_ones()
    {
        var common = RaylibFonts.CommonCodepoints().ToHashSet();
        var all = RaylibFonts.Codepoints().ToHashSet();
        Assert.Subset(all, common);
        for (int c = 0; c < 0x3000; c++)
        {
            bool beyond = all.Contains(c) && !common.Contains(c);
            Assert.True(beyond == RaylibFonts.NeedsFullSet(((char)c).ToString()), $"U+{c:X4}");
        }
    }

    [Theory]
    [InlineData("Level 12 · 3× coins → 45 €", false)]
    [InlineData("Café crème, Zoë", false)]
    [InlineData("", false)]
    [InlineData("Łódź", true)]
    [InlineData("Привет", true)]
    [InlineData("a\u0483b", false)]
    public void Texts_pick_their_set(string text, bool full) => Assert.Equal(full, RaylibFonts.NeedsFullSet(text));
}
