/*
 * Checks the gains of the music mix by stepping its clock by hand, with no sound played. Run feeds
 * the mix fixed steps together with the track that is wanted, and the tests read the gains between
 * runs. State carries over from one Run to the next, so the order and lengths of the calls form
 * the timeline under test.
 */
using Valdry.Desktop.Audio;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

public sealed class MusicMixTests
{
    private static void Run(MusicMix mix, float seconds, MusicTrack wanted)
    {
        // The small margin keeps rounding in t from adding a step: 0.1 seconds gives steps at 0
        // and 0.05 and then stops.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f)
        {
            mix.Advance(0.05f, wanted);
        }
    }

    [Fact]
    public void ABossCrossfadesInOverTheLevelAndOutAgainAtItsDeath()
    {
        var mix = new MusicMix();
        Run(mix, MusicMix.CrossfadeSeconds, MusicTrack.LevelOne);
        Assert.Equal((1f, 0f), (mix.Gain(MusicTrack.LevelOne), mix.Gain(MusicTrack.Boss)), new GainComparer());

        Run(mix, MusicMix.CrossfadeSeconds / 2f, MusicTrack.Boss);
        Assert.Equal((0.5f, 0.5f), (mix.Gain(MusicTrack.LevelOne), mix.Gain(MusicTrack.Boss)), new GainComparer());
        // Half a crossfade would finish the change; the surplus shows that the gains stop at 0 and
        // 1.
        Run(mix, MusicMix.CrossfadeSeconds, MusicTrack.Boss);
        Assert.Equal((0f, 1f), (mix.Gain(MusicTrack.LevelOne), mix.Gain(MusicTrack.Boss)), new GainComparer());

        Run(mix, MusicMix.CrossfadeSeconds, MusicTrack.LevelOne);
        Assert.Equal((1f, 0f), (mix.Gain(MusicTrack.LevelOne), mix.Gain(MusicTrack.Boss)), new GainComparer());
        Assert.Equal(0f, mix.Gain(MusicTrack.LevelTwo));
    }

    [Fact]
    public void AStingDucksTheMusicUnderItThenLetsItBackUp()
    {
        var mix = new MusicMix();
        Run(mix, 2f, MusicTrack.LevelTwo);
        mix.DuckNow();
        Run(mix, 0.1f, MusicTrack.LevelTwo);
        Assert.Equal(MusicMix.DuckLevel, mix.Gain(MusicTrack.LevelTwo), 3);
        // This ends 0.1 seconds before the hold does, as 0.1 has already passed since the sting.
        Run(mix, MusicMix.DuckHoldSeconds - 0.2f, MusicTrack.LevelTwo);
        Assert.Equal(MusicMix.DuckLevel, mix.Gain(MusicTrack.LevelTwo), 3);
        // The first 0.1 uses up the hold, so the reading falls halfway through the release.
        Run(mix, 0.1f + MusicMix.DuckReleaseSeconds / 2f, MusicTrack.LevelTwo);
        Assert.InRange(mix.Gain(MusicTrack.LevelTwo), MusicMix.DuckLevel + 0.1f, 0.9f);
        Run(mix, MusicMix.DuckReleaseSeconds, MusicTrack.LevelTwo);
        Assert.Equal(1f, mix.Gain(MusicTrack.LevelTwo), 3);
    }

    private sealed class GainComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f;

        /// <summary>
        /// Equality has a tolerance, so pairs that count as equal could hash differently; one
        /// constant keeps the two methods consistent.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
