using System.Numerics;

namespace Valdry.Platform;

/// <summary>A font-free estimate for headless runs: bold sans glyphs average about 0.6 em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.6f, fontSize);
}
