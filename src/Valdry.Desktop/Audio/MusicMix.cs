using Valdry.Platform;

namespace Valdry.Desktop.Audio;

/// <summary>
/// How loud each music loop plays, frame by frame: the wanted loop fades in while the others fade out (a
/// crossfade of <see cref="CrossfadeSeconds"/>), and a victory or defeat sting ducks the music under it for
/// <see cref="DuckHoldSeconds"/> before it comes back. Pure arithmetic, so the host's audio stays allocation-free.
/// </summary>
internal sealed class MusicMix
{
    public const float CrossfadeSeconds = 1.5f;
    public const float DuckLevel = 0.2f;
    public const float DuckHoldSeconds = 1.6f;
    public const float DuckReleaseSeconds = 1.2f;

    private readonly float[] gains = new float[Enum.GetValues<MusicTrack>().Length];
    private float duckTimer = float.MaxValue;

    /// <summary>The loop's level before the player's volume, 0 to 1.</summary>
    public float Gain(MusicTrack track) => gains[(int)track] * Duck;

    /// <summary>How far the stings hold the music down, 1 for not at all.</summary>
    public float Duck
    {
        get
        {
            if (duckTimer < DuckHoldSeconds)
            {
                return DuckLevel;
            }

            var release = (duckTimer - DuckHoldSeconds) / DuckReleaseSeconds;
            return release >= 1f ? 1f : DuckLevel + (1f - DuckLevel) * release;
        }
    }

    /// <summary>Starts the duck again from its deepest point.</summary>
    public void DuckNow() => duckTimer = 0f;

    public void Advance(float seconds, MusicTrack wanted)
    {
        seconds = Math.Max(seconds, 0f);
        var step = seconds / CrossfadeSeconds;
        for (var track = 1; track < gains.Length; track++)
        {
            var target = track == (int)wanted ? 1f : 0f;
            var gain = gains[track];
            gains[track] = gain < target ? MathF.Min(target, gain + step) : MathF.Max(target, gain - step);
        }

        if (duckTimer < float.MaxValue)
        {
            duckTimer += seconds;
        }
    }
}
