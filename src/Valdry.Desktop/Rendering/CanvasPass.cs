/*
 * Sorts the active canvases into a kept list, then walks each one's object tree depth first,
 * drawing images and texts through Raylib and adding up draw calls and geometry. Draw is the way
 * in: it resets the tracked texture, sorts, and for each canvas prepares the text layouts before
 * DrawNode recurses. The scale handed down the tree affects only corner radii and font sizes,
 * since positions and extents come from each element's ScreenRect. The list and the tracked
 * texture are shared by the whole pass, so two Draw calls on one instance must not overlap.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Valdry.Platform;
using Image = Valdry.Platform.Image;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Draws the interface: canvases from the lowest sorting order up, each element after its parent and
/// before its later siblings, which is also the order in which the pointer finds them.
/// </summary>
internal sealed class CanvasPass(FontAtlas font, ShapeTextures shapes, RenderStats stats)
{
    /// <summary>
    /// Also feeds the geometry counts: a rounded rectangle adds 4 * 8 + 10 = 42 triangles and 44
    /// vertices.
    /// </summary>
    private const int CornerSegments = 8;

    private readonly List<Canvas> order = new();
    /// <summary>
    /// Weak keys let a layout go when its text is collected, so nothing has to remove entries.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextLayout> layouts = new();
    private readonly ConditionalWeakTable<Canvas, object> prepared = new();
    private uint texture = uint.MaxValue;

    public void Draw(GameScene scene)
    {
        // No texture counts as current at the start, so the first element adds a draw call even if
        // the last pass ended on the same texture.
        texture = uint.MaxValue;
        SortCanvases(scene.Canvases);
        foreach (var canvas in order)
        {
            Prepare(canvas);
            DrawNode(canvas.SceneObject, canvas, Vector2.One);
        }
    }

    /// <summary>The first time a canvas is drawn, every text under it gets its layout, hidden ones too, so that a
    /// text shown later (a toast) costs its first frame nothing.</summary>
    private void Prepare(Canvas canvas)
    {
        if (prepared.TryGetValue(canvas, out _))
        {
            return;
        }

        // Only presence matters, so the canvas is its own value; the table's weak keys mean this
        // does not keep it alive.
        prepared.Add(canvas, canvas);
        var texts = new List<Text>();
        canvas.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            // A text added after this first pass is not seen here; DrawText creates its layout by
            // the same call.
            layouts.GetOrCreateValue(text);
        }
    }

    /// <summary>Stable insertion sort into a kept list, so equal orders keep the scene's order.</summary>
    private void SortCanvases(IReadOnlyList<Canvas> canvases)
    {
        order.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var at = order.Count;
            // Strictly greater, so ties stay in arrival order: with 0, 5 in the list, a new 5 goes
            // last and a 3 goes between them.
            while (at > 0 && order[at - 1].sortingOrder > canvas.sortingOrder)
            {
                at--;
            }

            order.Insert(at, canvas);
        }
    }

    private void DrawNode(SceneObject node, Canvas canvas, Vector2 parentScale)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        // A canvas inside another is drawn in its own turn, by its own sorting order.
        var own = node.GetComponent<Canvas>();
        if (own is not null && own != canvas)
        {
            return;
        }

        // The canvas object's own scale does not scale its layout.
        var scale = own is null
            ? parentScale * new Vector2(node.Transform.LocalScale.X, node.Transform.LocalScale.Y)
            : parentScale;

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Component order decides what lies on top within one object. A disabled image or text
            // matches no case, but the object's children are still drawn.
            switch (components[i])
            {
                case Image { Enabled: true } image:
                    DrawImage(image, canvas, scale);
                    // Checked after DrawImage whatever it did, so a focused button with a
                    // transparent face still gets its ring.
                    if (image.SceneObject.GetComponent<Button>() is { IsFocused: true })
                    {
                        DrawFocusRing(image.Rect.ScreenRect, canvas);
                    }

                    break;
                case Text { Enabled: true } text:
                    DrawText(text, canvas, scale);
                    break;
            }
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i].SceneObject, canvas, scale);
        }
    }

    private void DrawImage(Image image, Canvas canvas, Vector2 scale)
    {
        var color = image.color;
        var button = image.SceneObject.GetComponent<Button>();
        if (button is not null)
        {
            // Tinted before the alpha test, so the test sees the final colour.
            color = Colors.Multiply(color, button.Tint);
        }

        // Fill cuts from the right: 0.25 of a 200-pixel image shows its left 50 pixels.
        var fill = Math.Clamp(image.fillAmount, 0f, 1f);
        if (color.A <= 0f || fill <= 0f)
        {
            return;
        }

        var rect = image.Rect.ScreenRect;
        var shown = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        if (shown.Width <= 0f || shown.Height <= 0f)
        {
            return;
        }

        var tint = Colors.ToRaylib(color);
        if (image.shape == SpriteShape.Square)
        {
            UseTexture(Rlgl.GetTextureIdDefault());
            // Capped at half the shorter shown side: a radius of 30 on 200 by 40 becomes 20,
            // giving roundness 1. Under half a pixel a plain rectangle is drawn. The size check
            // above keeps the division below from meeting zero.
            var radius = Math.Min(image.cornerRadius * canvas.ScaleFactor * MathF.Min(scale.X, scale.Y), MathF.Min(shown.Width, shown.Height) * 0.5f);
            if (radius >= 0.5f)
            {
                var roundness = radius * 2f / MathF.Min(shown.Width, shown.Height);
                DrawRecording.Current?.RoundedRectangle(shown, roundness, CornerSegments, tint);
                Raylib.DrawRectangleRounded(shown, roundness, CornerSegments, tint);
                stats.AddGeometry(4 * CornerSegments + 10, 4 * CornerSegments + 12);
            }
            else
            {
                DrawRecording.Current?.Rectangle(shown, tint);
                Raylib.DrawRectangleRec(shown, tint);
                stats.AddGeometry(2, 4);
            }

            return;
        }

        var mask = shapes.Texture(image.shape);
        UseTexture(mask.Id);
        // The mask is cropped by the same fraction as the target, so a partly filled shape is cut
        // off, not squeezed.
        var source = new Rectangle(0f, 0f, mask.Width * fill, mask.Height);
        DrawRecording.Current?.Texture(mask, source, shown, tint);
        Raylib.DrawTexturePro(mask, source, shown, Vector2.Zero, 0f, tint);
        stats.AddGeometry(2, 4);
    }

    // The keyboard's and the gamepad's focus: a ring just outside the button, drawn over its face.
    private void DrawFocusRing(ScreenRect rect, Canvas canvas)
    {
        // Never thinner than 4 pixels: a scale factor of 0.5 gives 4, and 2 gives 10.
        var thickness = MathF.Max(4f, 5f * canvas.ScaleFactor);
        // Raylib draws the lines outward from the rectangle's edge.
        var ring = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        UseTexture(Rlgl.GetTextureIdDefault());
        var focus = Colors.ToRaylib(Button.FocusColor);
        DrawRecording.Current?.RoundedOutline(ring, 0.3f, CornerSegments, thickness, focus);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.3f, CornerSegments, thickness, focus);
        stats.AddGeometry(8 * CornerSegments + 8, 8 * CornerSegments + 8);
    }

    private void DrawText(Text text, Canvas canvas, Vector2 scale)
    {
        var value = text.Value;
        if (value.Length == 0 || text.color.A <= 0f)
        {
            return;
        }

        var rect = text.Rect.ScreenRect;
        // Only the vertical scale sizes text; a horizontal stretch leaves the glyphs alone.
        var pixels = canvas.ScaleFactor * scale.Y;
        var layout = layouts.GetOrCreateValue(text);
        var largest = (text.autoSize ? text.fontSizeMax : text.fontSize) * pixels;
        // The lower bound is held to the upper one so the range cannot invert; without autoSize
        // both are equal and leave a single size.
        var smallest = text.autoSize ? Math.Min(text.fontSizeMin * pixels, largest) : largest;
        // Must come before Size, Height and Lines are read, as they describe the text last laid
        // out.
        layout.Update(value, rect.Width, rect.Height, largest, smallest, text.wrap, font);

        UseTexture(font.Font.Texture.Id);
        var size = layout.Size;
        var (horizontal, vertical) = Split(text.alignment);
        // A 40-pixel text in a 100-pixel rectangle starts 30 down when centred; a taller text
        // gives a negative offset and spills over both edges.
        var top = rect.Y + (rect.Height - layout.Height) * vertical;
        var outline = text.outlineColor.A > 0f ? Colors.ToRaylib(text.outlineColor) : default;
        var color = Colors.ToRaylib(text.color);
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Line widths are per unit of font size, hence the multiplication, and each line is
            // aligned on its own.
            var position = new Vector2(rect.X + (rect.Width - line.Width * size) * horizontal, top + i * size * FontAtlas.LineSpacing);
            var glyphs = 0;
            if (text.outlineColor.A > 0f)
            {
                // Drawn first so that the face covers the outline's inner part.
                glyphs += font.DrawRun(value, line.Start, line.Length, position, size, outline, outline: true);
            }

            glyphs += font.DrawRun(value, line.Start, line.Length, position, size, color);
            stats.AddGeometry(2L * glyphs, 4L * glyphs);
        }
    }

    /// <summary>Fractions of the free space left of and above the text for an alignment.</summary>
    private static (float horizontal, float vertical) Split(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        TextAlignment.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    /// <summary>
    /// Binds nothing, only counts texture changes: default, font, font, default adds three draw
    /// calls. Call it before each drawing step, or the count drifts.
    /// </summary>
    private void UseTexture(uint id)
    {
        if (id != texture)
        {
            texture = id;
            stats.AddDrawCall();
        }
    }
}
