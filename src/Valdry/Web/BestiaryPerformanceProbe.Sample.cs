/*
 * Carries the result of one case from the probe's Run, which fills it after the measuring window
 * and hands it to the report callback.
 */
namespace Valdry.Web;

public sealed partial class BestiaryPerformanceProbe
{
    /// <summary>One case's measurement.</summary>
    public sealed class Sample
    {
        public string scenario = string.Empty;
        public bool development;
        public int soldiers;
        /// <summary>
        /// Boss count requested for the case, 2 or 0, not counted from the field.
        /// </summary>
        public int imps;
        public int puglins;
        public int frames;
        public int width;
        public int height;
        public float fps;
        public float meanFrameMs;
        public float p95FrameMs;
        public long engineAllocatedBytes;
        public Metric[] metrics = [];
    }
}
