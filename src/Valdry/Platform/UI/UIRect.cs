using System.Numerics;

namespace Valdry.Platform;

/// <summary>
/// Placement of an interface element inside its parent's rectangle. Anchors are fractions of the parent
/// (0, 0 bottom-left, 1, 1 top-right); offsets are in canvas reference units. The object's local scale
/// scales the element about its pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Makes a child element with a rectangle under <paramref name="parent"/>.</summary>
    public static UIRect Create(SceneObject parent, string name)
    {
        var element = parent.Scene.CreateObject(name, parent);
        return element.AddComponent<UIRect>();
    }

    /// <summary>Stretches between two anchors with no margins.</summary>
    public UIRect Stretch(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Fills the parent.</summary>
    public UIRect Fill() => Stretch(Vector2.Zero, Vector2.One);

    /// <summary>A fixed size at an anchor point, offset from it.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    public Canvas? Canvas
    {
        get
        {
            for (var node = Transform; node is not null; node = node.Parent)
            {
                var canvas = node.SceneObject.GetComponent<Canvas>();
                if (canvas is not null)
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    /// <summary>The element's rectangle on screen in pixels, with the scales of it and its parents applied.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null)
            {
                return default;
            }

            var scale = canvas.ScaleFactor;
            Layout(canvas, out var min, out var max, out var visualScale, out var visualOffset);

            // A negative scale mirrors the element; it still covers the area between its corners.
            var a = Vector2.Min(min * visualScale + visualOffset, max * visualScale + visualOffset);
            var b = Vector2.Max(min * visualScale + visualOffset, max * visualScale + visualOffset);
            var screenHeight = canvas.Scene.Input.ScreenHeight;
            return new ScreenRect(a.X * scale, screenHeight - b.Y * scale, (b.X - a.X) * scale, (b.Y - a.Y) * scale);
        }
    }

    /// <summary>Unscaled corners in canvas units (bottom-left origin) and the mapping that applies the
    /// object scales: visual = layout × visualScale + visualOffset.</summary>
    private void Layout(Canvas canvas, out Vector2 min, out Vector2 max, out Vector2 visualScale, out Vector2 visualOffset)
    {
        if (canvas.SceneObject == SceneObject)
        {
            // The canvas's own rectangle is the whole screen, whatever its anchors say.
            min = Vector2.Zero;
            max = canvas.Size;
            visualScale = Vector2.One;
            visualOffset = Vector2.Zero;
            return;
        }

        var parentRect = Transform.Parent?.SceneObject.GetComponent<UIRect>();
        Vector2 parentMin, parentMax, parentScale, parentOffset;
        if (parentRect is not null)
        {
            parentRect.Layout(canvas, out parentMin, out parentMax, out parentScale, out parentOffset);
        }
        else
        {
            parentMin = Vector2.Zero;
            parentMax = canvas.Size;
            parentScale = Vector2.One;
            parentOffset = Vector2.Zero;
        }

        var parentSize = parentMax - parentMin;
        var anchorLow = parentMin + anchorMin * parentSize;
        var anchorHigh = parentMin + anchorMax * parentSize;
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotPoint = anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
        min = pivotPoint - size * pivot;
        max = min + size;

        var local = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        visualScale = parentScale * local;
        visualOffset = parentScale * (pivotPoint * (Vector2.One - local)) + parentOffset;
    }
}
