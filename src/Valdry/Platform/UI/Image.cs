namespace Valdry.Platform;

/// <summary>A filled rectangle, optionally with rounded corners or as a circle.</summary>
public sealed class Image : Graphic
{
    /// <summary>Corner radius in canvas reference units.</summary>
    public float cornerRadius;

    public SpriteShape shape = SpriteShape.Square;

    /// <summary>Fraction of the width that is filled from the left (progress bars).</summary>
    public float fillAmount = 1f;
}
