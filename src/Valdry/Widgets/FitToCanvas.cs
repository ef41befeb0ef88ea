using System.Numerics;
using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>
/// Shrinks a fixed-size layout, about its pivot, until it fits inside its canvas, so a screen designed for an
/// upright phone stays whole on a wide or short window. Never grows it past its designed size.
/// </summary>
public sealed class FitToCanvas : Component
{
    private UIRect? rect;

    /// <summary>Room kept free around the layout, in reference units on each side.</summary>
    public float margin;

    public float CurrentScale => Transform.LocalScale.X;

    protected internal override void LateUpdate() => Fit();

    public void Fit()
    {
        rect ??= SceneObject.GetComponent<UIRect>();
        var canvas = rect?.Canvas;
        if (rect is null || canvas is null)
        {
            return;
        }

        var room = canvas.Size - new Vector2(2f * margin);
        var size = rect.sizeDelta;
        var scale = MathF.Min(1f, MathF.Min(room.X / MathF.Max(size.X, 1f), room.Y / MathF.Max(size.Y, 1f)));
        scale = MathF.Max(scale, 0.05f);
        if (MathF.Abs(Transform.LocalScale.X - scale) > 1e-5f)
        {
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
