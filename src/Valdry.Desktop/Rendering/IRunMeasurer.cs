namespace Valdry.Desktop.Rendering;

/// <summary>Measures a run of characters at a font size of 1.</summary>
internal interface IRunMeasurer
{
    float RunWidth(string text, int start, int length);
}
