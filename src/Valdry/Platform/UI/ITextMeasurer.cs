using System.Numerics;

namespace Valdry.Platform;

/// <summary>Measures a line of text at a font size, in the same units as the size.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}
