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
    [InlineData("SHOOT TO GROW", 1.5f, 13f, 10f, 1.5f, -1)]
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
}
