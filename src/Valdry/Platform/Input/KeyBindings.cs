namespace Valdry.Platform;

/// <summary>
/// Which keyboard keys the host reports as the steering keys <see cref="Key.A"/> (left) and <see cref="Key.D"/>
/// (right): a letter or a digit each, A and D unless the player rebinds them. The arrows always steer as well,
/// since they also move the focus between buttons.
/// </summary>
public sealed class KeyBindings
{
    public const char DefaultLeft = 'A';
    public const char DefaultRight = 'D';

    public char Left { get; private set; } = DefaultLeft;

    public char Right { get; private set; } = DefaultRight;

    /// <summary>While true the host reports the next bindable key pressed in <see cref="Input.KeyTyped"/>.</summary>
    public bool Listening { get; set; }

    /// <summary>Letters and digits, but not P, which pauses the run.</summary>
    public static bool Bindable(char key) => key is (>= 'A' and <= 'Z') or (>= '0' and <= '9') && key != 'P';

    /// <summary>Binds <paramref name="key"/> to one side; a key already on the other side swaps over, so the two
    /// never share a key. False, and nothing changes, for a key that may not be bound.</summary>
    public bool Bind(bool left, char key)
    {
        key = char.ToUpperInvariant(key);
        if (!Bindable(key))
        {
            return false;
        }

        var other = left ? Right : Left;
        var previous = left ? Left : Right;
        if (other == key)
        {
            other = previous;
        }

        (Left, Right) = left ? (key, other) : (other, key);
        return true;
    }

    public void Reset() => (Left, Right) = (DefaultLeft, DefaultRight);
}
