using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>Makes a bar a slider for the pointer: a press on it picks the value under the pointer, 0 at its left
/// edge and 1 at its right, and dragging on from there keeps picking until the pointer is let go.</summary>
public sealed class BarPick : Component, IPointerPressHandler
{
    public Action<float>? picked;

    private bool dragging;

    public void OnPointerPress()
    {
        dragging = true;
        Pick();
    }

    protected internal override void Update()
    {
        if (!dragging)
        {
            return;
        }

        if (Scene.Input.PointerPressed)
        {
            Pick();
        }
        else
        {
            dragging = false;
        }
    }

    protected internal override void OnDisable() => dragging = false;

    private void Pick()
    {
        var rect = SceneObject.GetComponent<UIRect>()?.ScreenRect ?? default;
        if (rect.Width > 0f)
        {
            picked?.Invoke(Math.Clamp((Scene.Input.PointerPosition.X - rect.X) / rect.Width, 0f, 1f));
        }
    }
}
