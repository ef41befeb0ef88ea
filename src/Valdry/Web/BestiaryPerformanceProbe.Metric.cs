namespace Valdry.Web;

public sealed partial class BestiaryPerformanceProbe
{
    /// <summary>One metric of a case: its mean over the frames that reported it, or −1 and "unavailable".</summary>
    public sealed class Metric
    {
        public string name = string.Empty;
        public string unit = string.Empty;
        public double value;
        public bool available;
    }
}
