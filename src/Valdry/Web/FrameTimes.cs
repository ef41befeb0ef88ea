namespace Valdry.Web;

/// <summary>The frame times of one measurement, in milliseconds, and what the samples report of them.</summary>
public sealed class FrameTimes(int capacity)
{
    private readonly List<float> times = new(capacity);
    private float sum;

    public int Count => times.Count;

    public float MeanMs => times.Count == 0 ? 0f : sum / times.Count;

    public float Fps => sum <= 0f ? 0f : times.Count * 1000f / sum;

    /// <summary>The frame time at index (n − 1) × 0.95 of the sorted list.</summary>
    public float P95Ms => times.Count == 0 ? 0f : times[(int)((times.Count - 1) * 0.95)];

    public void Add(float milliseconds) => times.Add(milliseconds);

    /// <summary>Sorts the list and totals it; call once, after the last frame.</summary>
    public void Finish()
    {
        times.Sort();
        sum = 0f;
        foreach (var time in times)
        {
            sum += time;
        }
    }
}
