using System.Numerics;

namespace Valdry.Platform;

/// <summary>
/// Routes the pointer to the interface once a frame: a press goes to the topmost element under it
/// (highest canvas sorting order, then the last drawn), and a release over the same button clicks it.
/// </summary>
internal sealed class UIEventSystem(GameScene scene)
{
    private Button? pressed;
    private Vector2 lastPointer;

    public void Process()
    {
        var input = scene.Input;
        if (input.PointerPressed)
        {
            lastPointer = input.PointerPosition;
        }

        if (input.PointerWentDown)
        {
            var hit = HitTest(lastPointer);
            pressed = hit is null ? null : FindUp<Button>(hit);
            if (pressed is not null)
            {
                pressed.IsHeld = true;
            }

            if (hit is not null)
            {
                NotifyPress(hit);
            }
        }
        else if (input.PointerWentUp && pressed is not null)
        {
            var button = pressed;
            pressed = null;
            button.IsHeld = false;
            var hit = HitTest(lastPointer);
            if (hit is not null && FindUp<Button>(hit) == button)
            {
                button.Press();
            }
        }
    }

    /// <summary>The topmost pointer-catching element under <paramref name="point"/>, or null.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        SceneObject? best = null;
        var bestOrder = int.MinValue;
        var canvases = scene.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.sortingOrder < bestOrder)
            {
                continue;
            }

            var hit = LastHit(canvas.SceneObject, point);
            if (hit is not null)
            {
                best = hit;
                bestOrder = canvas.sortingOrder;
            }
        }

        return best;
    }

    private static SceneObject? LastHit(SceneObject node, Vector2 point)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        SceneObject? hit = null;
        var graphic = node.GetComponent<Graphic>();
        if (graphic is { raycastTarget: true, Enabled: true } && graphic.Rect.ScreenRect.Contains(point))
        {
            hit = node;
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            hit = LastHit(children[i].SceneObject, point) ?? hit;
        }

        return hit;
    }

    private static T? FindUp<T>(SceneObject start) where T : class
    {
        for (var node = start.Transform; node is not null; node = node.Parent)
        {
            var found = node.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void NotifyPress(SceneObject start)
    {
        for (var node = start.Transform; node is not null; node = node.Parent)
        {
            var components = node.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerPressHandler handler && components[i].IsActiveAndEnabled)
                {
                    handler.OnPointerPress();
                    return;
                }
            }
        }
    }
}
