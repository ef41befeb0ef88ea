/*
 * Lists nine anchor spots, three rows by three columns, for text.
 */
namespace Valdry.Platform;

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
