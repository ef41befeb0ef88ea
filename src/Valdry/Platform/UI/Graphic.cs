namespace Valdry.Platform;

/// <summary>A visible interface element laid out by the <see cref="UIRect"/> on its object.</summary>
public abstract class Graphic : Component
{
    private UIRect? rect;

    public Color color = Color.White;

    /// <summary>Whether the element catches the pointer.</summary>
    public bool raycastTarget = true;

    public UIRect Rect => rect ??= SceneObject.GetOrAddComponent<UIRect>();
}
