using Valdry.Platform;
using Valdry.Widgets;

namespace Valdry.Scene.Composition;

/// <summary>The screens' shared look: bright faces, dark translucent plates behind text over the world, gold for money.</summary>
internal static class ScreenStyle
{
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color GoldRim = new(0.85f, 0.55f, 0.08f);
    public static readonly Color Gem = new(0.35f, 0.85f, 1f);
    public static readonly Color Plate = new(0.06f, 0.1f, 0.2f, 0.72f);
    public static readonly Color Card = new(0.1f, 0.16f, 0.3f, 0.94f);
    public static readonly Color CardEdge = new(0.3f, 0.5f, 0.95f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Go = new(0.2f, 0.78f, 0.32f);
    public static readonly Color Action = new(0.98f, 0.56f, 0.12f);
    public static readonly Color Calm = new(0.22f, 0.5f, 0.95f);
    public static readonly Color BarBack = new(0f, 0f, 0f, 0.5f);
    public static readonly Color BarFill = new(0.35f, 0.95f, 0.4f);
    public static readonly Color Soft = new(0.85f, 0.9f, 1f);

    /// <summary>White outlined text that shrinks to fit its box rather than spill out of it.</summary>
    public static LabelStyle Text(float size, TextAlignment alignment = TextAlignment.Center) =>
        LabelStyle.Outlined(size, alignment) with { MinSize = size * 0.5f, Wrap = false };

    public static LabelStyle Text(float size, Color color, TextAlignment alignment = TextAlignment.Center) =>
        Text(size, alignment) with { Color = color };

    public static ButtonStyle Button(Color face, float captionSize) =>
        new(face, Text(captionSize), 18f) { CaptionPlacement = Placement.Fill.Inset(12f, 4f) };

    /// <summary>A plate that lets the pointer through to the world or the play area below.</summary>
    public static Image Backing(SceneObject parent, string name, Placement placement, Color color, float radius)
    {
        var plate = Widget.Panel(parent, name, placement, color, radius);
        plate.raycastTarget = false;
        return plate;
    }

    /// <summary>A gold coin: a disc with a darker rim.</summary>
    public static Image Coin(SceneObject parent, string name, Placement placement)
    {
        var rim = Widget.Icon(parent, name, placement, GoldRim, SpriteShape.Circle);
        Widget.Icon(rim.SceneObject, "Face", Placement.Fill.Inset(4f, 4f), Gold, SpriteShape.Circle);
        return rim;
    }

    /// <summary>Places <paramref name="element"/> one way upright and another way wide, for the canvas at once.</summary>
    public static SceneObject Responsive(SceneObject element, Placement portrait, Placement landscape)
    {
        var placement = element.AddComponent<OrientationLayout>();
        placement.portrait = portrait;
        placement.landscape = landscape;
        placement.Apply();
        return element;
    }

    /// <summary>An empty element placed one way upright and another way wide.</summary>
    public static SceneObject Responsive(SceneObject parent, string name, Placement portrait, Placement landscape) =>
        Responsive(portrait.ApplyTo(UIRect.Create(parent, name)).SceneObject, portrait, landscape);
}
