using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>
/// Places its element one way while the canvas is upright and another while it is wide, so one screen can
/// stack in a column on a phone and spread into columns on a desktop window. Applied when the shape changes.
/// </summary>
public sealed class OrientationLayout : Component
{
    public Placement portrait = Placement.Fill;
    public Placement landscape = Placement.Fill;

    private UIRect? rect;
    private int applied = -1;

    public bool Landscape => applied == 1;

    protected internal override void LateUpdate() => Apply();

    public void Apply()
    {
        rect ??= SceneObject.GetComponent<UIRect>();
        var canvas = rect?.Canvas;
        if (rect is null || canvas is null)
        {
            return;
        }

        var size = canvas.Size;
        var wide = size.X > size.Y ? 1 : 0;
        if (wide != applied)
        {
            applied = wide;
            (wide == 1 ? landscape : portrait).ApplyTo(rect);
        }
    }
}
