using Valdry.Platform;

namespace Valdry.Desktop.Audio;

/// <summary>
/// Every sound of the game, made at start-up from a few oscillators and seeded noise, so the game ships no sound
/// files: mono 16-bit samples at <see cref="SampleRate"/>.
/// </summary>
internal static class SoundBank
{
    public const int SampleRate = 22050;

    /// <summary>How loud each cue plays on its own, so that a full squad's fire stays under the rest.</summary>
    public static float Loudness(AudioCue cue) => cue switch
    {
        AudioCue.RifleShot => 0.22f,
        AudioCue.SmgShot => 0.16f,
        AudioCue.Hit => 0.12f,
        AudioCue.Coin => 0.3f,
        AudioCue.Button => 0.4f,
        _ => 0.5f,
    };

    public static short[] Make(AudioCue cue)
    {
        var noise = new Random(17 + (int)cue);
        return cue switch
        {
            AudioCue.RifleShot => Synth(0.14f, (t, _) => Noise(noise) * Decay(t, 28f) * 0.8f + Sine(95f, t) * Decay(t, 18f) * 0.6f),
            AudioCue.SmgShot => Synth(0.07f, (t, _) => Noise(noise) * Decay(t, 55f) * 0.7f + Sine(160f, t) * Decay(t, 40f) * 0.4f),
            AudioCue.Hit => Synth(0.05f, (t, _) => Noise(noise) * Decay(t, 90f)),
            AudioCue.TireBreak => Synth(0.4f, (t, _) => Noise(noise) * Decay(t, 9f) * 0.6f + Sine(180f - 300f * t, t) * Decay(t, 6f) * 0.7f),
            AudioCue.GateStep => Synth(0.12f, (t, _) => Sine(660f, t) * Decay(t, 30f)),
            AudioCue.GateCollect => Notes([523f, 659f, 784f, 1047f], 0.07f, 0.18f),
            AudioCue.Coin => Notes([988f, 1319f], 0.06f, 0.16f),
            AudioCue.BossArrival => Synth(1.1f, (t, _) => Saw(55f, t) * MathF.Min(t * 4f, 1f) * Decay(t, 1.6f) * (0.7f + 0.3f * Sine(7f, t))),
            AudioCue.Victory => Notes([523f, 659f, 784f, 1047f], 0.14f, 0.5f),
            AudioCue.Defeat => Notes([392f, 330f, 262f], 0.24f, 0.5f),
            AudioCue.Button => Synth(0.05f, (t, _) => Sine(880f, t) * Decay(t, 60f)),
            _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "no sound for this cue"),
        };
    }

    // Notes one after another, the last held for tail seconds; a soft square with a fast attack.
    private static short[] Notes(float[] pitches, float step, float tail)
    {
        var length = step * (pitches.Length - 1) + tail;
        return Synth(length, (t, _) =>
        {
            var index = Math.Min((int)(t / step), pitches.Length - 1);
            var local = t - index * step;
            var tone = MathF.Sign(Sine(pitches[index], t)) * 0.35f + Sine(pitches[index], t) * 0.4f;
            return tone * MathF.Min(local * 200f, 1f) * Decay(local, index == pitches.Length - 1 ? 6f : 14f);
        });
    }

    private static short[] Synth(float seconds, Func<float, int, float> sample)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            // A few milliseconds of fade at the end, so no sound stops with a click.
            var fade = MathF.Min(1f, (samples.Length - i) / (SampleRate * 0.004f));
            samples[i] = (short)(Math.Clamp(sample(t, i) * fade, -1f, 1f) * short.MaxValue);
        }

        return samples;
    }

    private static float Sine(float hertz, float t) => MathF.Sin(2f * MathF.PI * hertz * t);

    private static float Saw(float hertz, float t) => 2f * (hertz * t - MathF.Floor(hertz * t + 0.5f));

    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    private static float Noise(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);
}
