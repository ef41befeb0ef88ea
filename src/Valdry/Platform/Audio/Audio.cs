namespace Valdry.Platform;

/// <summary>
/// What the game wants heard in the frame in progress: the sounds asked for, counted per cue (sixty soldiers
/// firing in one frame are one louder shot, not sixty, so the host's mix never clips), the music loop it wants
/// playing, and the player's volumes. Counting allocates nothing.
/// </summary>
public sealed class Audio
{
    public static readonly int CueCount = Enum.GetValues<AudioCue>().Length;

    private readonly int[] counts = new int[CueCount];

    /// <summary>The loop the game wants playing; the host crossfades to it.</summary>
    public MusicTrack Music { get; set; }

    /// <summary>Music volume, 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Volume of every sound but the music, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    public void Play(AudioCue cue) => counts[(int)cue]++;

    /// <summary>How many times <paramref name="cue"/> was asked for in this frame.</summary>
    public int Requests(AudioCue cue) => counts[(int)cue];

    internal void BeginFrame() => Array.Clear(counts);
}
