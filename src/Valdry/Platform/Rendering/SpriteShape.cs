namespace Valdry.Platform;

/// <summary>The flat shapes a sprite can show.</summary>
public enum SpriteShape
{
    Square,
    Circle,

    /// <summary>A circle fading to transparent at its edge.</summary>
    Glow,

    Ring,
}
