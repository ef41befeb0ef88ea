using System.Numerics;

namespace Valdry.Platform;

/// <summary>
/// A screen-space interface root. Its children lay out in reference units that scale with the screen
/// against <see cref="referenceResolution"/>, blending width and height by <see cref="matchWidthOrHeight"/>.
/// Higher <see cref="sortingOrder"/> draws on top and takes the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(540f, 960f);

    /// <summary>0 scales with the width, 1 with the height, 0.5 with both equally (in log space).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The player's interface scale on top of the screen's, 1 for none.</summary>
    public float userScale = 1f;

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var input = Scene.Input;
            var logWidth = MathF.Log2(input.ScreenWidth / referenceResolution.X);
            var logHeight = MathF.Log2(input.ScreenHeight / referenceResolution.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight) * userScale;
        }
    }

    /// <summary>The canvas size in reference units.</summary>
    public Vector2 Size
    {
        get
        {
            var scale = ScaleFactor;
            return new Vector2(Scene.Input.ScreenWidth / scale, Scene.Input.ScreenHeight / scale);
        }
    }
}
