/*
 * Checks how text is broken into lines and how the font size is chosen between two limits. A
 * fixed-width measurer replaces a real font, so each expected break and size can be worked out by
 * hand.
 */
using Valdry.Desktop.Rendering;

namespace Valdry.Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Every character half as wide as the font size.</summary>
    private sealed class HalfEm : IRunMeasurer
    {
        /// <summary>
        /// Widths are for font size 1 and the layout scales them: at size 20 a character is 10
        /// wide, so "AAAA BBBB" takes 90 and fits in 100 but not in 50.
        /// </summary>
        public float RunWidth(string text, int start, int length) => length * 0.5f;
    }

    private static string Lines(TextLayout layout, string text) =>
        string.Join("|", layout.Lines.Select(line => text.Substring(line.Start, line.Length)));

    [Theory]
    [InlineData("AAAA BBBB CCCC", 50f, true, "AAAA|BBBB|CCCC")]
    [InlineData("AAAA BBBB CCCC", 100f, true, "AAAA BBBB|CCCC")]
    [InlineData("AAAA BBBB CCCC", 50f, false, "AAAA BBBB CCCC")]
    [InlineData("AA\nBB CC", 200f, true, "AA|BB CC")]
    [InlineData("LONGERTHANTHEBOX AA", 50f, true, "LONGERTHANTHEBOX|AA")]
    [InlineData("AA   BB", 30f, true, "AA|BB")]
    [InlineData("", 50f, true, "")]
    public void WrapsAtSpacesAndNewlines(string text, float width, bool wrap, string expected)
    {
        var layout = new TextLayout();
        // Equal largest and smallest sizes pin the font at 20, so only the width and the wrap flag
        // decide the breaks.
        layout.Update(text, width, 1000f, 20f, 20f, wrap, new HalfEm());
        Assert.Equal(expected, Lines(layout, text));
        Assert.Equal(20f, layout.Size);
    }

    [Theory]
    [InlineData(40f, 10f, 20f)]
    [InlineData(40f, 30f, 30f)]
    [InlineData(15f, 10f, 15f)]
    public void AutoSizeTakesTheLargestSizeThatFitsAboveTheMinimum(float largest, float smallest, float expected)
    {
        // Ten characters in a box 100 wide fit on one line at size 20.
        var layout = new TextLayout();
        // Ten characters take 5 times the size: 40 needs 200 and shrinks to 20, a minimum of 30
        // stays although it needs 150, and 15 already fits.
        layout.Update("ABCDEFGHIJ", 100f, 40f, largest, smallest, true, new HalfEm());
        Assert.Equal(expected, layout.Size, 3);
    }

    [Fact]
    public void AutoSizeAlsoShrinksToFitTheHeight()
    {
        var layout = new TextLayout();
        // At size 30 the eleven characters take 165 of 1000, so the height of 30 is what limits
        // the size.
        layout.Update("AA BB CC DD", 1000f, 30f, 40f, 8f, true, new HalfEm());
        Assert.True(layout.Height <= 30f, $"height {layout.Height}");
        Assert.Single(layout.Lines);
        Assert.Equal(30f, layout.Size, 3);
    }
}
