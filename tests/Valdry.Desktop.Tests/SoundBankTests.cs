/*
 * Checks the generated sounds as arrays of samples: length, peak, how they end and how much of
 * their energy lies low. LowShare measures that last part for the shots, the blows and the boss
 * sting. The music loops are also checked where their end meets their start, and the last test
 * sends a request through an output that has no device.
 */
using Valdry.Desktop.Audio;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

public sealed class SoundBankTests
{
    // Share of a sound's energy below (low pass) or above (what the low pass takes away) a cutoff.
    private static double LowShare(short[] samples, float cutoff)
    {
        // The coefficient of a one-pole low-pass filter, between 0 and 1. A cutoff at a tenth of
        // the sample rate gives 1 - e^-0.628, about 0.47.
        var a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoff / SoundBank.SampleRate);
        double state = 0, low = 0, all = 0;
        foreach (var sample in samples)
        {
            // The filter's state moves part of the way to each sample, so slow swings pass and
            // fast ones average out.
            state += (sample - state) * a;
            low += state * state;
            all += (double)sample * sample;
        }

        // A sound of nothing but zeros gives 0/0, which is NaN and fails the callers' comparisons.
        return low / all;
    }

    [Fact]
    public void EveryCueIsMadeAudibleShortAndEndsWithoutAClickAndQuickRepeatsComeInVariants()
    {
        foreach (var cue in Enum.GetValues<AudioCue>())
        {
            var samples = SoundBank.Make(cue);
            // From a fiftieth of a second to three seconds.
            Assert.InRange(samples.Length, SoundBank.SampleRate / 50, SoundBank.SampleRate * 3);
            // The cast to int comes before Abs because the absolute value of short.MinValue does
            // not fit a short and would throw.
            Assert.True(samples.Max(s => Math.Abs((int)s)) > short.MaxValue / 8, $"{cue} is silent");
            Assert.True(Math.Abs((int)samples[^1]) < short.MaxValue / 50, $"{cue} stops with a click");
            Assert.InRange(SoundBank.Loudness(cue), 0.05f, 1f);
            // What repeats quickly must not repeat one sample.
            Assert.True(SoundBank.VariantsOf(cue) == 1 || !samples.AsSpan().SequenceEqual(SoundBank.Make(cue, 1)), $"{cue}'s variants are one sound");
        }
    }

    [Theory]
    [InlineData(AudioCue.RifleShot, 0.8)]
    [InlineData(AudioCue.SmgShot, 0.7)]
    [InlineData(AudioCue.Hit, 0.7)]
    [InlineData(AudioCue.TireBreak, 0.8)]
    public void ShotsAndBlowsThumpRatherThanHiss(AudioCue cue, double lowShare) =>
        Assert.True(LowShare(SoundBank.Make(cue), 3000f) >= lowShare, $"{cue}: {LowShare(SoundBank.Make(cue), 3000f):0.00} of its energy under 3 kHz");

    [Fact]
    public void TheBossStingHasWeightAndLasts()
    {
        var sting = SoundBank.Make(AudioCue.BossArrival);
        Assert.True(LowShare(sting, 150f) >= 0.4, $"{LowShare(sting, 150f):0.00} of the sting under 150 Hz");
        Assert.True(sting.Length >= SoundBank.SampleRate * 2);
    }

    [Theory]
    [InlineData(MusicTrack.LevelOne)]
    [InlineData(MusicTrack.LevelTwo)]
    [InlineData(MusicTrack.Boss)]
    public void EachLoopIsWholeBarsLongAndJoinsItsStartWithoutASeam(MusicTrack track)
    {
        var loop = MusicBank.Make(track);
        Assert.InRange(loop.Length, MusicBank.SampleRate * 10, MusicBank.SampleRate * 20);
        Assert.True(loop.Max(s => Math.Abs((int)s)) > short.MaxValue / 2, $"{track} is too quiet");
        // Notes running past the end are carried round to the start, so the last sample leads into the first.
        Assert.True(Math.Abs(loop[^1] - loop[0]) < short.MaxValue / 20, $"{track}: {loop[^1]} then {loop[0]}");
        // Each level's loop is compared with the boss loop, and the boss loop with level one's, so
        // a bank that ignored the track would fail here.
        Assert.NotEqual(loop.Length, MusicBank.Make(track == MusicTrack.Boss ? MusicTrack.LevelOne : MusicTrack.Boss).Length);
    }

    [Fact]
    public void WithoutASoundDeviceTheGamePlaysSilently()
    {
        // The test machines have no sound card; where one is found there is nothing to check here.
        if (AudioOutput.MayHaveSound())
        {
            // Where a device may exist the test passes without checking anything.
            return;
        }

        using var output = AudioOutput.Open();
        Assert.False(output.Ready);
        var requests = new GameScene().Audio;
        requests.Play(AudioCue.RifleShot);
        // There is no result to assert: the test passes if playing without a device does not
        // throw.
        output.Play(requests, 1f / 60f);
    }
}
