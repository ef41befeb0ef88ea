using Valdry.Platform;

namespace Valdry.Desktop.Audio;

/// <summary>
/// Every sound of the game, made at start-up from a few oscillators and seeded noise, so the game ships no sound
/// files: mono 16-bit samples at <see cref="SampleRate"/>. Each cue comes in a few variants, a little apart in pitch
/// and grain, which the host takes in turn so that a run's thousands of shots never repeat one sample.
/// </summary>
internal static class SoundBank
{
    public const int SampleRate = 22050;
    public const int Variants = 4;

    /// <summary>How loud each cue plays on its own, so that a full squad's fire stays under the rest.</summary>
    public static float Loudness(AudioCue cue) => cue switch
    {
        AudioCue.RifleShot => 0.3f,
        AudioCue.SmgShot => 0.24f,
        AudioCue.Hit => 0.22f,
        AudioCue.Kill => 0.32f,
        AudioCue.Coin => 0.3f,
        AudioCue.GateStep => 0.3f,
        AudioCue.Button => 0.45f,
        AudioCue.BossArrival => 0.9f,
        _ => 0.6f,
    };

    /// <summary>The shortest time between two plays of a cue: repeats asked for sooner are folded into the next,
    /// which then plays a little louder. Shots are held back most, so a full squad's fire is a steady patter, not a
    /// buzz at the frame rate.</summary>
    public static float MinimumGap(AudioCue cue) => cue switch
    {
        AudioCue.RifleShot => 0.11f,
        AudioCue.SmgShot => 0.085f,
        AudioCue.Hit => 0.07f,
        AudioCue.Kill => 0.06f,
        AudioCue.Coin => 0.07f,
        AudioCue.GateStep => 0.06f,
        _ => 0f,
    };

    /// <summary>How many variants a cue has: those that repeat quickly have them all; a sting has one.</summary>
    public static int VariantsOf(AudioCue cue) => MinimumGap(cue) > 0f ? Variants : 1;

    public static short[] Make(AudioCue cue, int variant = 0)
    {
        var noise = new Random(17 + (int)cue * 31 + variant);
        // Variants spread a few percent either side of the written pitch.
        var pitch = 1f + (variant - (Variants - 1) / 2f) * 0.035f;
        var low = new LowPass();
        var bright = new LowPass();
        return cue switch
        {
            AudioCue.RifleShot => Synth(0.18f, t =>
                low.Next(Noise(noise), 2200f) * Decay(t, 26f) * 0.9f
                + Sine((70f + 90f * Decay(t, 40f)) * pitch, t) * Decay(t, 16f) * 0.8f),
            AudioCue.SmgShot => Synth(0.1f, t =>
                low.Next(Noise(noise), 3200f) * Decay(t, 45f) * 0.8f
                + Sine((110f + 120f * Decay(t, 60f)) * pitch, t) * Decay(t, 30f) * 0.55f),
            AudioCue.Hit => Synth(0.08f, t =>
                low.Next(Noise(noise), 1800f) * Decay(t, 60f) * 0.8f + Sine(240f * pitch, t) * Decay(t, 45f) * 0.4f),
            AudioCue.Kill => Synth(0.3f, t =>
                Sine((130f + 260f * Decay(t, 14f)) * pitch, t) * Decay(t, 11f) * 0.8f
                + low.Next(Noise(noise), 1200f) * Decay(t, 18f) * 0.7f),
            AudioCue.TireBreak => Synth(0.55f, t =>
                Sine((60f + 80f * Decay(t, 12f)) * pitch, t) * Decay(t, 7f) * 0.8f
                + low.Next(Noise(noise), 900f) * Decay(t, 9f) * 1.4f
                + (t > 0.17f ? Sine(95f * pitch, t) * Decay(t - 0.17f, 14f) * 0.45f : 0f)),
            AudioCue.GateStep => Synth(0.12f, t => Bell(720f * pitch, t, 28f)),
            AudioCue.GateCollect => Synth(0.55f, t =>
                Arpeggio([523f, 659f, 784f, 1047f], 0.06f, t, pitch)
                + Sine(130f, t) * Decay(t, 12f) * 0.5f),
            AudioCue.Coin => Synth(0.3f, t => t < 0.07f ? Bell(988f * pitch, t, 30f) : Bell(1319f * pitch, t - 0.07f, 11f)),
            AudioCue.BossArrival => Synth(2.6f, t => BossSting(noise, low, bright, t)),
            AudioCue.Victory => Synth(1.8f, t => Fanfare([262f, 330f, 392f, 523f], 0.14f, t, hold: 6f)),
            AudioCue.Defeat => Synth(1.9f, t => Fanfare([392f, 311f, 262f, 196f], 0.26f, t, hold: 3f) + Sine(65f, t) * Decay(t, 2f) * 0.3f),
            AudioCue.Button => Synth(0.05f, t => Bell(880f, t, 60f) * 0.8f),
            _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "no sound for this cue"),
        };
    }

    /// <summary>Floats to 16-bit samples, scaled so the loudest reaches <paramref name="peak"/>.</summary>
    public static short[] ToSamples(float[] mix, float peak)
    {
        var loudest = 1e-6f;
        foreach (var sample in mix)
        {
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        }

        var gain = peak / loudest;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            samples[i] = (short)(Math.Clamp(mix[i] * gain, -1f, 1f) * short.MaxValue);
        }

        return samples;
    }

    public static float Sine(float hertz, float t) => MathF.Sin(2f * MathF.PI * hertz * t);

    public static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    public static float Noise(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);

    // A low boom and a falling sub under a swelling, rough low chord (a tritone above the root for menace) and the
    // clang of a struck plate: heavy enough to be felt through the music.
    private static float BossSting(Random noise, LowPass low, LowPass bright, float t)
    {
        var boom = low.Next(Noise(noise), 300f) * Decay(t, 3.5f) * 2.2f;
        var sub = Sine(30f + 50f * Decay(t, 2.5f), t) * Decay(t, 1.4f) * 0.9f;
        var swell = MathF.Min(1f, t / 0.35f) * Decay(MathF.Max(0f, t - 0.35f), 1.3f);
        var chord = (Brass(55f, t) + Brass(77.8f, t) * 0.8f + Brass(82.4f, t) * 0.6f) * swell * 0.5f;
        var clang = (Sine(311f, t) + Sine(311f * 2.76f, t) * 0.5f + Sine(311f * 5.4f, t) * 0.25f) * Decay(t, 4f) * 0.25f;
        return boom + sub + chord + bright.Next(clang, 5000f);
    }

    // A bell-like tone: the fundamental with an inharmonic partial that dies faster.
    private static float Bell(float hertz, float t, float rate) =>
        (Sine(hertz, t) * 0.7f + Sine(hertz * 2.76f, t) * 0.25f * Decay(t, rate)) * Decay(t, rate * 0.6f) * MathF.Min(1f, t * 800f);

    private static float Arpeggio(float[] pitches, float step, float t, float pitch)
    {
        var sum = 0f;
        for (var i = 0; i < pitches.Length; i++)
        {
            var local = t - i * step;
            if (local >= 0f)
            {
                sum += Bell(pitches[i] * pitch, local, i == pitches.Length - 1 ? 7f : 16f) * 0.45f;
            }
        }

        return sum;
    }

    // Brass-like notes one after another, each ringing on under the next; the last one held.
    private static float Fanfare(float[] pitches, float step, float t, float hold)
    {
        var sum = 0f;
        for (var i = 0; i < pitches.Length; i++)
        {
            var local = t - i * step;
            if (local >= 0f)
            {
                var last = i == pitches.Length - 1;
                sum += Brass(pitches[i], local) * MathF.Min(1f, local * 60f) * Decay(local, last ? hold * 0.25f : hold) * (last ? 0.5f : 0.35f);
            }
        }

        return sum;
    }

    // The first harmonics of a saw with a little vibrato: round, not buzzing.
    private static float Brass(float hertz, float t)
    {
        var wobble = 1f + 0.004f * Sine(5.5f, t);
        var sum = 0f;
        for (var k = 1; k <= 6; k++)
        {
            sum += Sine(hertz * k * wobble, t) / k;
        }

        return sum * 0.6f;
    }

    private static short[] Synth(float seconds, Func<float, float> sample)
    {
        var mix = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < mix.Length; i++)
        {
            // A few milliseconds of fade at the end, so no sound stops with a click.
            var fade = MathF.Min(1f, (mix.Length - i) / (SampleRate * 0.006f));
            mix[i] = sample((float)i / SampleRate) * fade;
        }

        return ToSamples(mix, 0.9f);
    }

    /// <summary>A one-pole low-pass filter: takes the fizz out of noise so a shot thumps instead of hissing.</summary>
    private sealed class LowPass
    {
        private float state;

        public float Next(float input, float cutoff)
        {
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            state += (input - state) * a;
            return state;
        }
    }
}
