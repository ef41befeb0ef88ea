namespace Valdry.Desktop.Rendering;

/// <summary>
/// How large a world label is drawn: grown toward a readable height on screen, and held inside its box, on one
/// line or, when that leaves it more room to grow, broken at one space onto two.
/// </summary>
internal static class LabelFit
{
    /// <summary>The growth over the label's own size (below 1 when even that would leave its box), and the index
    /// of the space drawn as a line break, or -1.</summary>
    public readonly record struct Choice(float Growth, int BreakAt);

    /// <param name="lineHeight">The label's own line height, in world units.</param>
    /// <param name="wanted">The growth that would reach the readable height; 1 or more.</param>
    /// <param name="maxWidth">The widest the text may be, in world units; 0 for no limit.</param>
    /// <param name="maxHeight">The tallest the block may be, in world units; 0 for no limit.</param>
    public static Choice Choose(string text, float lineHeight, float wanted, float maxWidth, float maxHeight, IRunMeasurer measurer)
    {
        var lines = 1;
        var widest = 0f;
        var lineStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, measurer.RunWidth(text, lineStart, i - lineStart));
                lineStart = i + 1;
                lines += i < text.Length ? 1 : 0;
            }
        }

        // The layout is the one with the most room to grow, which does not depend on the distance: a label coming
        // closer grows smoothly instead of jumping between one line and two.
        var single = Room(widest, lines, lineHeight, maxWidth, maxHeight);
        if (lines > 1)
        {
            return new Choice(MathF.Min(wanted, single), -1);
        }

        // The break that leaves the wider of the two lines narrowest.
        var breakAt = -1;
        var broken = float.PositiveInfinity;
        for (var i = 1; i < text.Length - 1; i++)
        {
            if (text[i] != ' ')
            {
                continue;
            }

            var width = MathF.Max(measurer.RunWidth(text, 0, i), measurer.RunWidth(text, i + 1, text.Length - i - 1));
            if (width < broken)
            {
                broken = width;
                breakAt = i;
            }
        }

        var twoLines = breakAt < 0 ? 0f : Room(broken, 2, lineHeight, maxWidth, maxHeight);
        return twoLines > single ? new Choice(MathF.Min(wanted, twoLines), breakAt) : new Choice(MathF.Min(wanted, single), -1);
    }

    // The most a block of these lines may grow and stay in the box; unlimited without one.
    private static float Room(float width, int lines, float lineHeight, float maxWidth, float maxHeight)
    {
        var growth = float.PositiveInfinity;
        if (maxWidth > 0f && width > 0f)
        {
            growth = MathF.Min(growth, maxWidth / (width * lineHeight));
        }

        if (maxHeight > 0f)
        {
            growth = MathF.Min(growth, maxHeight / TextLayout.BlockHeight(lines, lineHeight));
        }

        return growth;
    }
}
