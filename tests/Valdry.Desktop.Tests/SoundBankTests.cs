using Valdry.Desktop.Audio;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

public sealed class SoundBankTests
{
    [Fact]
    public void EveryCueIsMadeAudibleShortAndEndsWithoutAClick()
    {
        foreach (var cue in Enum.GetValues<AudioCue>())
        {
            var samples = SoundBank.Make(cue);
            Assert.InRange(samples.Length, SoundBank.SampleRate / 50, SoundBank.SampleRate * 2);
            Assert.True(samples.Max(s => Math.Abs((int)s)) > short.MaxValue / 8, $"{cue} is silent");
            Assert.True(Math.Abs((int)samples[^1]) < short.MaxValue / 50, $"{cue} stops with a click");
            Assert.InRange(SoundBank.Loudness(cue), 0.05f, 1f);
        }
    }

    [Fact]
    public void WithoutASoundDeviceTheGamePlaysSilently()
    {
        // The test machines have no sound card; where one is found there is nothing to check here.
        if (AudioOutput.MayHaveSound())
        {
            return;
        }

        using var output = AudioOutput.Open();
        Assert.False(output.Ready);
        var requests = new GameScene().Audio;
        requests.Play(AudioCue.RifleShot);
        output.Play(requests);
    }
}
