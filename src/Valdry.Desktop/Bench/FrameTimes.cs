namespace Valdry.Desktop.Bench;

/// <summary>Durations of one measured stretch, kept in an array sized up front so that measuring allocates nothing.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly double[] values = new double[capacity];
    private bool sorted;

    public int Count { get; private set; }

    public bool IsFull => Count == values.Length;

    public void Add(double value)
    {
        values[Count++] = value;
        sorted = false;
    }

    public double Mean()
    {
        var sum = 0.0;
        for (var i = 0; i < Count; i++)
        {
            sum += values[i];
        }

        return Count == 0 ? 0.0 : sum / Count;
    }

    /// <summary>The value below which the fraction <paramref name="fraction"/> of the values lie (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return 0.0;
        }

        if (!sorted)
        {
            Array.Sort(values, 0, Count);
            sorted = true;
        }

        return values[(int)((Count - 1) * fraction)];
    }
}
