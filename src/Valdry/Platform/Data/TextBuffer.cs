namespace Valdry.Platform;

/// <summary>
/// A stored text that can be rewritten in place: its characters live in a buffer it keeps, and a string is made
/// only when one is asked for, then kept until the text changes. A value saved on every frame with a kill then
/// costs no allocation on the frame.
/// </summary>
internal sealed class TextBuffer
{
    private char[] chars = [];
    private int length;
    private string? text;

    public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

    /// <summary>The buffer of <paramref name="key"/> in <paramref name="values"/>, made the first time the key is written.</summary>
    public static TextBuffer Of(Dictionary<string, TextBuffer> values, string key, out bool added)
    {
        added = !values.TryGetValue(key, out var buffer);
        if (buffer is null)
        {
            buffer = new TextBuffer();
            values[key] = buffer;
        }

        return buffer;
    }

    /// <summary>True when the text changed.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (Span.SequenceEqual(value))
        {
            return false;
        }

        Write(value);
        text = null;
        return true;
    }

    /// <summary>True when the text changed; the string is kept, so reading it back makes no copy.</summary>
    public bool Set(string value)
    {
        if (Span.SequenceEqual(value))
        {
            text ??= value;
            return false;
        }

        Write(value);
        text = value;
        return true;
    }

    /// <summary>Takes <paramref name="other"/>'s text, and its string when it has one.</summary>
    public void CopyFrom(TextBuffer other)
    {
        if (!Span.SequenceEqual(other.Span))
        {
            Write(other.Span);
            text = other.text;
        }
        else
        {
            text ??= other.text;
        }
    }

    public override string ToString() => text ??= new string(Span);

    private void Write(ReadOnlySpan<char> value)
    {
        // Room to spare from the start: a record whose numbers grow by a digit should not need a new buffer.
        if (chars.Length < value.Length)
        {
            chars = new char[Math.Max(value.Length * 2, chars.Length * 2)];
        }

        value.CopyTo(chars);
        length = value.Length;
    }
}
