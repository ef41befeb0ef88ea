namespace Valdry.Desktop.Rendering;

/// <summary>One laid-out line: a slice of the text and its width at a font size of 1.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
