using System.Numerics;

namespace Valdry.Army;

/// <summary>The squad's grid: where soldier i of n stands and how wide the grid is.</summary>
public static class Formation
{
    /// <summary>Distance between neighbouring soldiers, across and along the run.</summary>
    public const float Spacing = 0.78f;

    public const int MaxColumns = 7;

    /// <summary>Half the width of one body; kept free at the track's edges.</summary>
    public const float BodyHalfWidth = 0.38f;

    public static int Columns(int count)
    {
        var columns = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(count, 1)));
        return Math.Min(columns, MaxColumns);
    }

    public static float HalfWidth(int count) => (Columns(count) - 1) * Spacing * 0.5f + BodyHalfWidth;

    public static float ClampCenter(float x, int count, float trackHalfWidth)
    {
        var limit = MathF.Max(0f, trackHalfWidth - HalfWidth(count));
        return Math.Clamp(x, -limit, limit);
    }

    /// <summary>Local position of soldier <paramref name="index"/> in a squad of <paramref name="count"/>.
    /// Row 0 is the front row (largest z); short rows are centred.</summary>
    public static Vector3 Slot(int index, int count)
    {
        var columns = Columns(count);
        var row = index / columns;
        var column = index % columns;
        var inRow = Math.Min(columns, count - row * columns);
        var rows = MathF.Ceiling((float)count / columns);
        var x = (column - (inRow - 1) * 0.5f) * Spacing;
        var z = ((rows - 1f) * 0.5f - row) * Spacing;
        return new Vector3(x, 0f, z);
    }
}
