/*
 * Turns one frame's input into button clicks, press notices and focus moves through a single call
 * to Process. The pointer pass runs first, then the navigation pass, and both rest on HitTest,
 * which walks the active canvases, and on FindUp, which climbs from the element hit to its button.
 * Between frames the state carried over is the button held since the press, the focused button and
 * the last pointer position. Navigation treats a button as a candidate when a hit test at its
 * centre leads back to it, so clicks and focus follow the same covering rules.
 */
using System.Numerics;

namespace Valdry.Platform;

/// <summary>
/// Routes the pointer to the interface once a frame: a press goes to the topmost element under it
/// (highest canvas sorting order, then the last drawn), and a release over the same button clicks it.
/// Arrows and the gamepad's d-pad move a focus between the buttons a player could click (interactable, shown and
/// not covered by anything drawn over them), toward the nearest one in that direction; Enter or the pad's A
/// presses the focused one. The pointer going down drops the focus.
/// </summary>
internal sealed class UIEventSystem(GameScene scene)
{
    /// <summary>
    /// Scratch list reused between moves: CollectReachable empties and refills it, so its content
    /// is current only inside Nearest.
    /// </summary>
    private readonly List<Button> reachable = new();
    /// <summary>
    /// Set when the pointer goes down over a button and cleared at release, so a click needs both
    /// ends on the same button.
    /// </summary>
    private Button? pressed;
    private Button? focused;
    private Vector2 lastPointer;

    public Button? Focused => focused;

    public void Process()
    {
        // Pointer first: a click may hide or cover the focused button, and the navigation pass
        // then sees that in the same frame.
        ProcessPointer();
        ProcessNavigation();
    }

    private void ProcessPointer()
    {
        var input = scene.Input;
        if (input.PointerPressed)
        {
            // Recorded only while the pointer is pressed, so the release below is tested at the
            // last pressed position.
            lastPointer = input.PointerPosition;
        }

        if (input.PointerWentDown)
        {
            var hit = HitTest(lastPointer);
            // The hit is often a label or image inside the button, hence the climb; a button that
            // is not interactable is held too, but Press refuses it.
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
            // The held state is cleared before Press, so a click listener already finds the button
            // released.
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

    private void ProcessNavigation()
    {
        var input = scene.Input;
        // Reachability is tested anew each frame, so a focus that was hidden, disabled or covered
        // since is dropped before it can be pressed.
        if (input.PointerWentDown || (focused is not null && !IsReachable(focused)))
        {
            SetFocus(null);
        }

        var direction = NavigationDirection(input);
        if (direction != Vector2.Zero)
        {
            // With nothing further in that direction the focus stays where it is.
            SetFocus(Nearest(direction) ?? focused);
        }

        if (focused is not null && (input.WentDown(Key.Enter) || input.GamepadWentDown(GamepadButton.A)))
        {
            focused.Press();
        }
    }

    private static Vector2 NavigationDirection(Input input)
    {
        // Screen y grows downward, so up is negative. One direction is returned per frame; with
        // several keys down at once the order is up, down, left, right.
        if (input.WentDown(Key.Up) || input.GamepadWentDown(GamepadButton.DpadUp))
        {
            return -Vector2.UnitY;
        }

        if (input.WentDown(Key.Down) || input.GamepadWentDown(GamepadButton.DpadDown))
        {
            return Vector2.UnitY;
        }

        if (input.WentDown(Key.Left) || input.GamepadWentDown(GamepadButton.DpadLeft))
        {
            return -Vector2.UnitX;
        }

        return input.WentDown(Key.Right) || input.GamepadWentDown(GamepadButton.DpadRight) ? Vector2.UnitX : Vector2.Zero;
    }

    private void SetFocus(Button? button)
    {
        if (focused is not null)
        {
            focused.IsFocused = false;
        }

        focused = button;
        if (button is not null)
        {
            button.IsFocused = true;
        }
    }

    /// <summary>The reachable button nearest from the focus in <paramref name="direction"/>, a sideways step
    /// counting double; without a focus, the first one met coming in from the screen's opposite edge.</summary>
    private Button? Nearest(Vector2 direction)
    {
        CollectReachable();
        var input = scene.Input;
        var screen = new Vector2(input.ScreenWidth, input.ScreenHeight);
        // Without a focus the origin lies width plus height behind the screen's centre: on 540 by
        // 960, moving down starts at (270, -1020), so buttons on the screen all lie ahead.
        var origin = focused is not null ? Centre(focused) : screen * 0.5f - direction * (screen.X + screen.Y);
        Button? best = null;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < reachable.Count; i++)
        {
            var candidate = reachable[i];
            var offset = Centre(candidate) - origin;
            var along = Vector2.Dot(offset, direction);
            // Half a pixel or less ahead counts as level, so rounding within a row or column
            // cannot make a neighbour a target.
            if (candidate == focused || along <= 0.5f)
            {
                continue;
            }

            // Moving right, an offset of (100, 30) scores 100 + 2 * 30 = 160 and loses to (150, 0)
            // at 150. On a tie the first one collected stays.
            var sideways = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2f * sideways;
            if (score < bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }

        return best;
    }

    private void CollectReachable()
    {
        reachable.Clear();
        var canvases = scene.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled)
            {
                CollectReachable(canvases[i].SceneObject);
            }
        }
    }

    private void CollectReachable(SceneObject node)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var button = node.GetComponent<Button>();
        if (button is not null && IsReachable(button))
        {
            reachable.Add(button);
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectReachable(children[i].SceneObject);
        }
    }

    /// <summary>Whether a click at the button's centre would reach it.</summary>
    private bool IsReachable(Button button)
    {
        if (!button.interactable || !button.IsActiveAndEnabled)
        {
            return false;
        }

        // Runs a full hit test over the canvases for one button, so the cheap checks come first.
        var hit = HitTest(Centre(button));
        return hit is not null && FindUp<Button>(hit) == button;
    }

    private static Vector2 Centre(Button button)
    {
        var rect = button.SceneObject.GetOrAddComponent<UIRect>().ScreenRect;
        return new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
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
            // An equal order is let through, so of two canvases at the same order the later one
            // wins. A canvas without a hit leaves bestOrder alone, and lower ones can still catch
            // the point.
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
            // Children override their parent and later siblings earlier ones, matching draw order.
            // They are tested even where they stick out of the parent's rectangle.
            hit = LastHit(children[i].SceneObject, point) ?? hit;
        }

        return hit;
    }

    private static T? FindUp<T>(SceneObject start) where T : class
    {
        // Begins at the starting object itself, so the nearest match wins.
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
                // The nearest enabled handler takes the press and ends the climb; handlers further
                // up are not told.
                if (components[i] is IPointerPressHandler handler && components[i].IsActiveAndEnabled)
                {
                    handler.OnPointerPress();
                    return;
                }
            }
        }
    }
}
