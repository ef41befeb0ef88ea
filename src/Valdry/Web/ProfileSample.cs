namespace Valdry.Web;

/// <summary>One set-up of the profiling pass: frame times, memory and the host's counters (−1 where the host
/// offers none; those are named in <see cref="unavailable"/>).</summary>
public sealed class ProfileSample
{
    public string scenario = string.Empty;
    public int soldiers;
    public int frames;
    public float meanFrameMs;
    public float p95FrameMs;
    public float fps;
    public long engineAllocatedBytes;
    public long engineReservedBytes;
    public double mainThreadMs;
    public double renderThreadMs;
    public double animatorMs;
    public double skinningMs;
    public double drawCalls;
    public double setPass;
    public double gcBytes;
    public string unavailable = string.Empty;
}
