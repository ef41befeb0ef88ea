using System.Numerics;
using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>
/// Builds the interface elements every screen is made of, as plain scene data the host draws: each builder
/// makes one named child of <c>parent</c>, placed by a <see cref="Placement"/>, and returns what the screen
/// keeps to update it.
/// </summary>
public static class Widget
{
    /// <summary>A screen-space root; higher <paramref name="sortingOrder"/> draws on top and takes the pointer first.</summary>
    public static Canvas Canvas(GameScene scene, string name, int sortingOrder = 0, SceneObject? parent = null)
    {
        var canvas = scene.CreateObject(name, parent).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>Text that lets the pointer through to what lies below it.</summary>
    public static Text Label(SceneObject parent, string name, Placement placement, string value, LabelStyle style)
    {
        var text = Element(parent, name, placement).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.fontSize = style.Size;
        text.autoSize = style.MinSize > 0f;
        text.fontSizeMin = text.autoSize ? style.MinSize : style.Size;
        text.fontSizeMax = style.Size;
        text.alignment = style.Alignment;
        text.wrap = style.Wrap;
        text.color = style.Color;
        text.outlineColor = style.Outline;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A filled rectangle that catches the pointer, so nothing behind it is pressed through it.</summary>
    public static Image Panel(SceneObject parent, string name, Placement placement, Color color, float cornerRadius = 0f)
    {
        var image = Element(parent, name, placement).SceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A plain shape (a coin, a badge) that lets the pointer through.</summary>
    public static Image Icon(SceneObject parent, string name, Placement placement, Color color, SpriteShape shape)
    {
        var image = Panel(parent, name, placement, color);
        image.shape = shape;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A face that clicks with a caption over it; <paramref name="onClick"/>, when given, is its first listener.
    /// The face is tinted while the button is held or not interactable.</summary>
    public static ButtonWidget Button(SceneObject parent, string name, Placement placement, string caption, ButtonStyle style,
        Action? onClick = null)
    {
        var face = Panel(parent, name, placement, style.Face, style.CornerRadius);
        var button = face.SceneObject.AddComponent<Button>();
        var text = Label(face.SceneObject, "Caption", style.CaptionPlacement, caption, style.Caption);
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }

        return new ButtonWidget(button, face, text);
    }

    /// <summary>A bar filled from the left to <paramref name="value"/>; both parts let the pointer through.</summary>
    public static ProgressBar Bar(SceneObject parent, string name, Placement placement, Color background, Color fill,
        float cornerRadius = 0f, float value = 0f)
    {
        var back = Panel(parent, name, placement, background, cornerRadius);
        back.raycastTarget = false;
        var front = Panel(back.SceneObject, "Fill", Placement.Fill, fill, cornerRadius);
        front.raycastTarget = false;
        var bar = back.SceneObject.AddComponent<ProgressBar>();
        bar.Bind(back, front);
        bar.Value = value;
        return bar;
    }

    /// <summary><paramref name="count"/> equal pips side by side across the row, <paramref name="gap"/> apart, none
    /// filled yet.</summary>
    public static PipRow Pips(SceneObject parent, string name, Placement placement, int count, Color filled, Color empty,
        float gap = 4f, float cornerRadius = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var row = Element(parent, name, placement).SceneObject;
        var pips = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var slot = Placement.Between(new Vector2((float)i / count, 0f), new Vector2((float)(i + 1) / count, 1f));
            pips[i] = Panel(row, "Pip " + (i + 1), slot.Inset(gap / 2f, 0f), empty, cornerRadius);
            pips[i].raycastTarget = false;
        }

        var pipRow = row.AddComponent<PipRow>();
        pipRow.Bind(pips, filled, empty);
        return pipRow;
    }

    private static UIRect Element(SceneObject parent, string name, Placement placement) =>
        placement.ApplyTo(UIRect.Create(parent, name));
}
