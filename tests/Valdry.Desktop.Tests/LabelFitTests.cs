using Valdry.Desktop.Rendering;

namespace Valdry.Desktop.Tests;

public sealed class LabelFitTests
{
    /// <summary>Every character half as wide as the font size.</summary>
    private sealed class HalfEm : IRunMeasurer
    {
        public float RunWidth(string text, int start, int length) => length * 0.5f;
    }

    // Line height 1; "SHOOT TO GROW" is 6.5 wide on one line, and 3.5 ("TO GROW") as the wider of two.
    [Theory]
    [InlineData("SHOOT TO GROW", 1.5f, 0f, 0f, 1.5f, -1)]
    [InlineData("SHOOT TO GROW", 1.5f, 13f, 10f, 1.5f, 5)]
    [InlineData("SHOOT TO GROW", 1.5f, 7f, 10f, 1.5f, 5)]
    [InlineData("SHOOT TO GROW", 1f, 3.25f, 10f, 3.25f / 3.5f, 5)]
    [InlineData("SHOOT TO GROW", 1.5f, 7f, 2.15f, 7f / 6.5f, -1)]
    [InlineData("SOLDIERS", 2f, 2f, 10f, 0.5f, -1)]
    [InlineData("A\nBB", 3f, 0f, 3.225f, 1.5f, -1)]
    public void GrowsInsideItsBoxOnOneLineOrTwo(string text, float wanted, float maxWidth, float maxHeight, float growth, int breakAt)
    {
        var choice = LabelFit.Choose(text, 1f, wanted, maxWidth, maxHeight, new HalfEm());
        Assert.Equal(growth, choice.Growth, 3);
        Assert.Equal(breakAt, choice.BreakAt);
    }

    /// <summary>A gate coming closer asks for less growth every frame; its subtitle must keep one layout meanwhile.</summary>
    [Fact]
    public void KeepsOneLayoutWhateverTheGrowthAsked()
    {
        var layouts = new[] { 1f, 1.2f, 1.5f, 2f, 3f, 6f }
            .Select(wanted => LabelFit.Choose("SHOOT TO GROW", 1f, wanted, 13f, 10f, new HalfEm()).BreakAt)
            .Distinct();
        Assert.Equal([5], layouts);
    }
}
