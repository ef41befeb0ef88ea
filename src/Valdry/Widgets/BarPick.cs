using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>Makes a bar a slider for the pointer: a press on it picks the value under the pointer, 0 at its left
/// edge and 1 at its right.</summary>
public sealed class BarPick : Component, IPointerPressHandler
{
    public Action<float>? picked;

    public void OnPointerPress()
    {
        var rect = SceneObject.GetComponent<UIRect>()?.ScreenRect ?? default;
        if (rect.Width > 0f)
        {
            picked?.Invoke(Math.Clamp((Scene.Input.PointerPosition.X - rect.X) / rect.Width, 0f, 1f));
        }
    }
}
