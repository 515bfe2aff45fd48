/*
 * Tests text layout with made-up font metrics, so that the expected widths and line breaks can be
 * worked out by hand. Lay runs TextLayout.Layout into a fresh result, and the tests read its
 * counts, runs, colours and chosen font size. Fixed ignores the font size, while Scaled grows with
 * it, which the best-fit tests need. The last test goes through the Text component instead, and so
 * needs an engine and a canvas.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    // Every character 10 px wide, lines 20 px high: easy to count.
    private sealed class Fixed : IFontMetrics
    {
        public float Advance(char c, float size, bool bold) => 10f;
        public float LineHeight(float size) => 20f;
    }

    /// <summary>
    /// Null settings mean the defaults, under which text wraps and tags are read.
    /// </summary>
    private static TextLayoutResult Lay(string text, Vector2 box, TextSettings s = null)
    {
        var r = new TextLayoutResult();
        TextLayout.Layout(text, s ?? new TextSettings(), box, new Fixed(), r);
        return r;
    }

    [Theory]
    // text, box width, box height, visible characters, lines
    [InlineData("hello world", 200, 100, 11, 1)]
    [InlineData("hello world", 60, 100, 11, 2)]          // wraps at the space
    [InlineData("hello world", 60, 20, 6, 2)]            // only the first line fits: "hello" and the break
    [InlineData("abcdefghij", 40, 100, 10, 3)]           // a long word breaks anywhere
    [InlineData("one\ntwo\nthree", 200, 40, 8, 3)]
    public void WrappingAndVisibleCharacters(string text, float w, float h, int visible, int lines)
    {
        var r = Lay(text, new Vector2(w, h));
        // The space or newline at a break counts as visible: "one" and "two" with their breaks
        // make 8. LineCount also includes lines that fall below the box.
        Assert.Equal(visible, r.VisibleCharacters);
        Assert.Equal(lines, r.LineCount);
        // Comparing with the raw length works only because these texts hold no tags.
        Assert.Equal(visible < text.Length, r.Overflows);
    }

    [Fact]
    public void NoWrapCountsWhatFitsTheWidth()
    {
        var r = Lay("abcdefghij", new Vector2(55, 100), new TextSettings { Wrap = false });
        // Five characters end at 50; the sixth would end at 60, past 55, so a partly fitting
        // character does not count.
        Assert.Equal(5, r.VisibleCharacters);
        Assert.True(r.Overflows);
    }

    [Fact]
    public void RichTextColourAndBoldRuns()
    {
        var r = Lay("a <color=#FF0000>red</color> <b>bold</b> <x>", new Vector2(1000, 100));
        // Known tags vanish from the plain text, while the unknown <x> stays as written. Run
        // positions index this stripped text, not the input.
        Assert.Equal("a red bold <x>", r.Plain);
        Assert.Equal(new Color(1, 0, 0, 1), r.Colors[0]);
        Assert.Contains(r.Runs, run => r.Plain.Substring(run.Start, run.Length) == "red" && run.ColorIndex == 0);
        Assert.Contains(r.Runs, run => r.Plain.Substring(run.Start, run.Length) == "bold" && run.Bold);
        var plain = Lay("a <b>b</b>", new Vector2(1000, 100), new TextSettings { RichText = false });
        Assert.Equal("a <b>b</b>", plain.Plain);
    }

    [Fact]
    public void AlignmentPlacesLines()
    {
        var r = Lay("ab", new Vector2(100, 100), new TextSettings { Alignment = TextAnchor.MiddleCenter });
        // The text is 20 × 20 in a 100 × 100 box: centring leaves (100 - 20) / 2 = 40 on each
        // side.
        Assert.Equal(40f, r.Runs[0].X);
        Assert.Equal(40f, r.Runs[0].Y);
        r = Lay("ab", new Vector2(100, 100), new TextSettings { Alignment = TextAnchor.LowerRight });
        Assert.Equal(80f, r.Runs[0].X);
        // Y grows downwards from the top of the box, so the lowest place for a 20 px line is 100 -
        // 20 = 80.
        Assert.Equal(80f, r.Runs[0].Y);
    }

    [Fact]
    public void BestFitShrinksUntilItFits()
    {
        var r = new TextLayoutResult();
        var s = new TextSettings { FontSize = 40, MinFontSize = 10, BestFit = true, Wrap = true };
        // Advance 0.5 × size; line 1 × size.
        TextLayout.Layout("aaaa bbbb cccc", s, new Vector2(100, 40), new Scaled(), r);
        Assert.False(r.Overflows);
        // Only the range is checked. Size 20 is one that fits: "aaaa bbbb" is 9 × 10 = 90 wide,
        // and two lines are 40 high.
        Assert.True(r.FontSize < 40 && r.FontSize >= 10);
        Assert.Equal(14, r.VisibleCharacters);
    }

    [Theory]
    // A size that keeps the long word whole beats a larger one that breaks it.
    [InlineData("ab descuento", 100, 80, 22, false)]
    // A word too long at every size: the largest size at which the broken word fits.
    [InlineData("abcdefghijklmnop", 50, 100, 25, true)]
    public void BestFitKeepsWordsWholeWhenASizeAllows(string text, float width, float height, float size, bool broken)
    {
        var r = new TextLayoutResult();
        var s = new TextSettings { FontSize = 40, MinFontSize = 10, BestFit = true, Wrap = true };
        TextLayout.Layout(text, s, new Vector2(width, height), new Scaled(), r);
        Assert.False(r.Overflows);
        // For the first text, 22 makes "descuento" 9 × 11 = 99 wide, while 23 would need 103.5. A
        // broken 26 would also fit, with at most three lines and 78 high, but loses. The second
        // word is 80 wide even at size 10, so it must break: at 25 four letters fit a line, and
        // four lines fill the 100.
        Assert.Equal((size, broken), (r.FontSize, r.BrokeWord));
    }

    /// <summary>
    /// Half the size per character and one size per line, so shrinking the font changes both
    /// wrapping and height.
    /// </summary>
    private sealed class Scaled : IFontMetrics
    {
        public float Advance(char c, float size, bool bold) => size * 0.5f;
        public float LineHeight(float size) => size;
    }

    [Fact]
    public void TextComponentCountsVisibleCharactersInItsBox()
    {
        HeadlessEngine.Create();
        // The provider is static and shared by Text components, which is why the finally block
        // restores it even when an assertion fails.
        Text.MetricsProvider = _ => new Fixed();
        try
        {
            var canvas = UIFactory.Canvas("c", CanvasLayer.Default);
            var obj = UIFactory.Element("label", canvas.Transform);
            obj.GetComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(60, 20));
            var t = obj.AddComponent<Text>();
            t.Value = "hello world";
            UISystem.LayoutAll(force: true);
            Assert.Equal(6, t.VisibleCharacterCount);
            Assert.True(t.IsOverflowing);
            obj.GetComponent<RectTransform>().SizeDelta = new Vector2(60, 40);
            // No layout call comes between the resize and this read, so the count must follow the
            // new box by itself. The second line now fits.
            Assert.Equal(11, t.VisibleCharacterCount);
        }
        finally
        {
            Text.MetricsProvider = static _ => ApproximateFontMetrics.Instance;
            HeadlessEngine.Create();
        }
    }
}
