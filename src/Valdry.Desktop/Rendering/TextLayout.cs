namespace Valdry.Desktop.Rendering;

/// <summary>
/// Breaks a text into lines that fit a box, and for auto-sized text finds the largest size that fits. The
/// result is kept until the text, the box or the sizes change, so steady frames lay out nothing.
/// </summary>
internal sealed class TextLayout
{
    // Room for a few lines from the start, so the first lay-out of a text shown late allocates nothing.
    private readonly List<TextLine> lines = new(8);
    private string? text;
    private float boxWidth = float.NaN;
    private float boxHeight = float.NaN;
    private float requested;
    private float smallest;
    private bool wrap;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The chosen font size, in the same units as the box.</summary>
    public float Size { get; private set; }

    public float Height => BlockHeight(lines.Count, Size);

    public static float BlockHeight(int lineCount, float size) =>
        lineCount == 0 ? 0f : size * (1f + (lineCount - 1) * FontAtlas.LineSpacing);

    /// <summary>Lays out <paramref name="value"/> in a box. With <paramref name="minimumSize"/> below
    /// <paramref name="size"/> the size shrinks in whole steps, no lower than the minimum, until the text fits.</summary>
    public void Update(string value, float width, float height, float size, float minimumSize, bool wrapWords, IRunMeasurer measurer)
    {
        if (ReferenceEquals(value, text) && width == boxWidth && height == boxHeight && size == requested && minimumSize == smallest && wrapWords == wrap)
        {
            return;
        }

        text = value;
        boxWidth = width;
        boxHeight = height;
        requested = size;
        smallest = minimumSize;
        wrap = wrapWords;

        Size = Math.Max(size, 0f);
        Break(value, width, wrapWords, measurer);
        var step = Math.Max(1f, (size - minimumSize) / 64f);
        while (Size > minimumSize && !Fits(width, height))
        {
            Size = Math.Max(minimumSize, Size - step);
            Break(value, width, wrapWords, measurer);
        }
    }

    private bool Fits(float width, float height)
    {
        foreach (var line in lines)
        {
            if (line.Width * Size > width + 0.01f)
            {
                return false;
            }
        }

        return Height <= height + 0.01f;
    }

    /// <summary>Greedy word wrap at the current size; a newline always breaks, a word wider than the box
    /// stands alone on its line.</summary>
    private void Break(string value, float width, bool wrapWords, IRunMeasurer measurer)
    {
        lines.Clear();
        var limit = Size > 0f ? width / Size : float.PositiveInfinity;
        var lineStart = 0;
        while (lineStart <= value.Length)
        {
            var newline = value.IndexOf('\n', lineStart);
            var paragraphEnd = newline < 0 ? value.Length : newline;
            if (!wrapWords)
            {
                AddLine(value, lineStart, paragraphEnd, measurer);
            }
            else
            {
                WrapParagraph(value, lineStart, paragraphEnd, limit, measurer);
            }

            if (newline < 0)
            {
                break;
            }

            lineStart = newline + 1;
        }
    }

    private void WrapParagraph(string value, int start, int end, float limit, IRunMeasurer measurer)
    {
        var lineStart = start;
        var lastFit = -1;
        var cursor = start;
        while (cursor <= end)
        {
            var wordEnd = cursor;
            while (wordEnd < end && value[wordEnd] != ' ')
            {
                wordEnd++;
            }

            if (measurer.RunWidth(value, lineStart, wordEnd - lineStart) > limit && lastFit > lineStart)
            {
                AddLine(value, lineStart, lastFit, measurer);
                lineStart = SkipSpaces(value, lastFit, end);
                lastFit = -1;
                cursor = lineStart;
                continue;
            }

            lastFit = wordEnd;
            if (wordEnd >= end)
            {
                break;
            }

            cursor = wordEnd + 1;
        }

        AddLine(value, lineStart, end, measurer);
    }

    private void AddLine(string value, int start, int end, IRunMeasurer measurer)
    {
        while (end > start && value[end - 1] == ' ')
        {
            end--;
        }

        lines.Add(new TextLine(start, end - start, measurer.RunWidth(value, start, end - start)));
    }

    private static int SkipSpaces(string value, int index, int end)
    {
        while (index < end && value[index] == ' ')
        {
            index++;
        }

        return index;
    }
}
