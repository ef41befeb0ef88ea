namespace Valdry.Platform;

/// <summary>
/// The sounds asked for in the frame in progress, counted per cue: sixty soldiers firing in one frame are one
/// louder shot, not sixty, so the host's mix never clips. Counting allocates nothing.
/// </summary>
public sealed class Audio
{
    public static readonly int CueCount = Enum.GetValues<AudioCue>().Length;

    private readonly int[] counts = new int[CueCount];

    /// <summary>While muted nothing is counted, so the host plays nothing.</summary>
    public bool Muted { get; set; }

    public void Play(AudioCue cue)
    {
        if (!Muted)
        {
            counts[(int)cue]++;
        }
    }

    /// <summary>How many times <paramref name="cue"/> was asked for in this frame.</summary>
    public int Requests(AudioCue cue) => counts[(int)cue];

    internal void BeginFrame() => Array.Clear(counts);
}
