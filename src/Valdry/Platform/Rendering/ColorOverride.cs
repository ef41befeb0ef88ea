/*
 * Stores up to four colours by property name in two parallel arrays, of which only the first count
 * slots are live. SetColor and TryGetColor search those slots in order, comparing names by exact
 * case. Renderer.ResolvedColor reads from here, trying the base colour before the plain one.
 */
namespace Valdry.Platform;

/// <summary>
/// Per-renderer colour values that take precedence over the material's. One instance may serve many
/// renderers; setting and clearing allocate nothing.
/// </summary>
public sealed class ColorOverride : IPerInstanceState
{
    public const string BaseColor = "_BaseColor";
    public const string PlainColor = "_Color";
    public const string EmissionColor = "_EmissionColor";

    private const int Capacity = 4;
    private readonly string?[] names = new string?[Capacity];
    private readonly Color[] values = new Color[Capacity];
    private int count;

    public bool IsEmpty => count == 0;

    /// <summary>
    /// Old entries stay in the arrays, but past count, where no lookup reaches them.
    /// </summary>
    public void Clear() => count = 0;

    public void SetColor(string property, Color value)
    {
        for (var i = 0; i < count; i++)
        {
            if (string.Equals(names[i], property, StringComparison.Ordinal))
            {
                values[i] = value;
                return;
            }
        }

        // Reached only for a new name, so a full override still accepts new values for the names
        // it holds.
        if (count == Capacity)
        {
            throw new InvalidOperationException("A colour override holds at most four properties.");
        }

        names[count] = property;
        values[count] = value;
        count++;
    }

    object IPerInstanceState.CopyForClone() => Copy();

    /// <summary>
    /// The copy has its own arrays, so setting a colour on one does not change the other.
    /// </summary>
    internal ColorOverride Copy()
    {
        var copy = new ColorOverride { count = count };
        Array.Copy(names, copy.names, count);
        Array.Copy(values, copy.values, count);
        return copy;
    }

    public bool TryGetColor(string property, out Color value)
    {
        for (var i = 0; i < count; i++)
        {
            if (string.Equals(names[i], property, StringComparison.Ordinal))
            {
                value = values[i];
                return true;
            }
        }

        value = default;
        return false;
    }
}
