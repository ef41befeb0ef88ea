namespace Valdry.Platform;

/// <summary>Text laid out inside its rectangle. Sizes are in canvas reference units.</summary>
public sealed class Text : Graphic
{
    private string value = string.Empty;

    public float fontSize = 28f;

    /// <summary>Shrinks the text between <see cref="fontSizeMin"/> and <see cref="fontSizeMax"/> until it fits.</summary>
    public bool autoSize;

    public float fontSizeMin = 16f;
    public float fontSizeMax = 28f;
    public TextAlignment alignment = TextAlignment.Center;
    public bool wrap = true;
    public Color outlineColor = Color.Clear;

    public Text() => raycastTarget = false;

    /// <summary>Counts the writes that changed the text, so tests can tell a rewrite from a no-op.</summary>
    public int TextWrites { get; private set; }

    public string Value
    {
        get => value;
        set
        {
            if (!string.Equals(this.value, value, StringComparison.Ordinal))
            {
                this.value = value;
                TextWrites++;
            }
        }
    }
}
