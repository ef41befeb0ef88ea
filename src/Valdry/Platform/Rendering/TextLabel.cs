using System.Numerics;

namespace Valdry.Platform;

/// <summary>Text placed in the world, centred on the object; it can turn to face the camera.</summary>
public sealed class TextLabel : Renderer
{
    private string text = string.Empty;

    public Color color = Color.White;

    /// <summary>Height of a line in world units before the object's scale.</summary>
    public float fontSize = 1f;

    public bool faceCamera = true;

    public Color outlineColor = new(0f, 0f, 0f, 0.85f);

    /// <summary>Drawn at least this many pixels a line on screen, as far as <see cref="maxWidth"/> and
    /// <see cref="maxHeight"/> leave room; 0 draws it at its own size. A label drawn larger, or broken onto two
    /// lines to fit, keeps its top edge.</summary>
    public float minScreenHeight;

    /// <summary>The widest the drawn text may be, in world units before the object's scale; 0 sets no limit. Text
    /// that would be wider is broken at a space onto two lines, or drawn smaller.</summary>
    public float maxWidth;

    /// <summary>The tallest the drawn block of text may be, in world units before the object's scale; 0 sets no limit.</summary>
    public float maxHeight;

    /// <summary>A label that steps aside moves up, out of the way of the labels drawn before it, rather than be left
    /// out; labels that stand still are drawn first, then those that step aside, the highest priority first.</summary>
    public bool stepAside;

    public int priority;

    /// <summary>Counts the writes that changed the text, so tests can tell a rewrite from a no-op.</summary>
    public int TextWrites { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                TextWrites++;
            }
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var height = fontSize * scale.Y;
            return new Bounds(Transform.Position, new Vector3(height * 0.3f * Math.Max(1, text.Length), height * 0.5f, 0.01f));
        }
    }
}
