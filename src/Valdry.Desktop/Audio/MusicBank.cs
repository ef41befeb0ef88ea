using Valdry.Platform;

namespace Valdry.Desktop.Audio;

/// <summary>
/// The music loops, composed here and rendered at start-up like the sounds: eight bars of drums, bass, a soft pad
/// and an arpeggio over four chords, each note added into the loop (wrapping at its end, so the loop has no seam).
/// </summary>
internal static class MusicBank
{
    public const int SampleRate = SoundBank.SampleRate;

    private const int Bars = 8;
    private const int BeatsPerBar = 4;

    // A piece: its tempo, its four chords (root and third above a bass note, as semitones from A 110 Hz) and how hard
    // its drums hit. Major chords for the first level, minor ones for the second, a low grinding minor for bosses.
    private readonly record struct Piece(float Bpm, int[][] Chords, float Drive, bool Pulse, int Seed);

    public static short[] Make(MusicTrack track)
    {
        var piece = track switch
        {
            // C G Am F
            MusicTrack.LevelOne => new Piece(112f, [[3, 7, 10], [-2, 2, 5], [0, 3, 7], [-4, 0, 3]], 0.8f, Pulse: false, 1),
            // Dm Bb F C
            MusicTrack.LevelTwo => new Piece(124f, [[5, 8, 12], [1, 5, 8], [-4, 0, 3], [3, 7, 10]], 0.9f, Pulse: false, 2),
            // Em C Em D
            MusicTrack.Boss => new Piece(142f, [[-5, -2, 2], [-9, -5, -2], [-5, -2, 2], [-7, -3, 0]], 1.1f, Pulse: true, 3),
            _ => throw new ArgumentOutOfRangeException(nameof(track), track, "no music for this track"),
        };
        return Render(piece);
    }

    private static short[] Render(Piece piece)
    {
        var beat = 60f / piece.Bpm;
        var length = (int)(Bars * BeatsPerBar * beat * SampleRate);
        var mix = new float[length];
        var noise = new Random(100 + piece.Seed);
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = piece.Chords[bar / 2 % piece.Chords.Length];
            var barStart = bar * BeatsPerBar * beat;
            if (bar % 2 == 0)
            {
                foreach (var note in chord)
                {
                    Add(mix, barStart, 2f * BeatsPerBar * beat, 0.07f, t => Pad(Hertz(note + 12), t, 2f * BeatsPerBar * beat));
                }
            }

            for (var eighth = 0; eighth < 8; eighth++)
            {
                var at = barStart + eighth * beat / 2f;
                var bass = Hertz(chord[0] - 12 + (eighth % 4 == 3 ? 7 : 0));
                Add(mix, at, beat * 0.45f, piece.Pulse ? 0.26f : 0.22f, t => Bass(bass, t, beat * 0.45f));
                var hatLoud = eighth % 2 == 1 ? 0.05f : 0.03f;
                Add(mix, at, 0.05f, hatLoud * piece.Drive, t => Hat(noise, t));
            }

            for (var step = 0; step < 16; step++)
            {
                var note = chord[step % 3] + 24 + (step / 3 % 2 == 1 ? 12 : 0);
                Add(mix, barStart + step * beat / 4f, beat * 0.22f, 0.035f, t => Pluck(Hertz(note), t));
            }

            for (var b = 0; b < BeatsPerBar; b++)
            {
                var at = barStart + b * beat;
                if (piece.Pulse || b % 2 == 0)
                {
                    Add(mix, at, 0.3f, 0.5f * piece.Drive, Kick);
                }

                if (b % 2 == 1)
                {
                    Add(mix, at, 0.2f, 0.18f * piece.Drive, t => Snare(noise, t));
                }
            }
        }

        return SoundBank.ToSamples(mix, 0.8f);
    }

    private static float Hertz(int semitonesFromA110) => 110f * MathF.Pow(2f, semitonesFromA110 / 12f);

    // Adds one note at a time into the loop; what runs past the end comes round to the start.
    private static void Add(float[] mix, float start, float seconds, float loudness, Func<float, float> voice)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        for (var i = 0; i < count; i++)
        {
            mix[(first + i) % mix.Length] += voice((float)i / SampleRate) * loudness;
        }
    }

    // Two detuned saws, softened by their own harmonics falling away, swelling in and out over the chord.
    private static float Pad(float hertz, float t, float length)
    {
        var swell = MathF.Min(1f, t / 0.6f) * MathF.Min(1f, (length - t) / 0.5f);
        return (SoftSaw(hertz * 1.003f, t) + SoftSaw(hertz * 0.997f, t)) * 0.5f * swell;
    }

    private static float Bass(float hertz, float t, float length)
    {
        var shape = MathF.Min(1f, t * 300f) * MathF.Min(1f, (length - t) * 200f) * SoundBank.Decay(t, 3f);
        return (SoundBank.Sine(hertz, t) * 0.8f + SoundBank.Sine(hertz * 2f, t) * 0.25f + SoftSaw(hertz, t) * 0.2f) * shape;
    }

    private static float Pluck(float hertz, float t) =>
        (SoundBank.Sine(hertz, t) * 0.7f + SoundBank.Sine(hertz * 2f, t) * 0.2f) * MathF.Min(1f, t * 400f) * SoundBank.Decay(t, 14f);

    private static float Kick(float t) => SoundBank.Sine(45f + 90f * SoundBank.Decay(t, 30f), t) * SoundBank.Decay(t, 9f) * MathF.Min(1f, t * 600f);

    private static float Snare(Random noise, float t) =>
        (SoundBank.Noise(noise) * 0.7f + SoundBank.Sine(190f, t) * 0.4f) * SoundBank.Decay(t, 22f);

    private static float Hat(Random noise, float t) => SoundBank.Noise(noise) * SoundBank.Decay(t, 80f);

    // A saw of only its first few harmonics: warm, with none of the fizz a raw saw has at this sample rate.
    private static float SoftSaw(float hertz, float t)
    {
        var sum = 0f;
        for (var k = 1; k <= 5; k++)
        {
            sum += SoundBank.Sine(hertz * k, t) / k;
        }

        return sum * 0.55f;
    }
}
