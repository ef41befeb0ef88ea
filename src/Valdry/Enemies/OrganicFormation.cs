using System.Numerics;
using Valdry.Tuning;

namespace Valdry.Enemies;

/// <summary>Scatters a wave's positions over its pattern's shape, keeping a minimum spacing; seeded, so the
/// same seed gives the same wave.</summary>
public static class OrganicFormation
{
    private const int Attempts = 96;

    /// <summary>Writes the first min(length, count) slots of <paramref name="positions"/>; the rest keep their
    /// values.</summary>
    public static void Fill(Vector3[] positions, WaveDefinition wave, int seed, float frontZ, float left, float right, float spacing)
    {
        var n = Math.Min(positions.Length, Math.Max(wave.count, 0));
        var width = MathF.Min(wave.width, right - left);
        var half = width / 2f;
        var halfFloor = MathF.Max(half, 0.1f);
        var centre = (left + right) / 2f;

        // Never start the generator at zero, which it would never leave.
        var state = (uint)(seed | 1);
        for (var i = 0; i < n; i++)
        {
            var clusterShift = width * (i % 2 == 0 ? -0.3f : 0.3f);
            var rowShift = i % 3 * 1.1f;
            var placed = false;
            for (var attempt = 0; attempt < Attempts && !placed; attempt++)
            {
                var r1 = Random01(ref state);
                var r2 = Random01(ref state);
                var x = half * (2f * r1 - 1f);
                var z = r2 * wave.depth;
                switch (wave.pattern)
                {
                    case WavePattern.Wedge:
                        z += MathF.Abs(x) * 1.25f;
                        break;
                    case WavePattern.Clusters:
                        x = Clamp(x * 0.65f + clusterShift, -half, half);
                        z += rowShift;
                        break;
                    case WavePattern.Arc:
                        z += (1f - MathF.Abs(x) / halfFloor) * 2.5f;
                        break;
                    case WavePattern.SparseFront:
                        z = MathF.Sqrt(Random01(ref state)) * wave.depth;
                        break;
                }

                var candidate = new Vector3(Clamp(centre + x, left, right), 0f, frontZ + z);
                if (i == 0 || KeepsSpacing(positions, i, candidate, spacing))
                {
                    positions[i] = candidate;
                    placed = true;
                }
            }

            if (!placed)
            {
                // Crowded out: behind everything placed so far, anywhere across the lane.
                var z = frontZ + wave.depth + spacing;
                for (var j = 0; j < i; j++)
                {
                    z = MathF.Max(z, positions[j].Z + spacing);
                }

                var r = Math.Clamp(Random01(ref state), 0f, 1f);
                positions[i] = new Vector3(left + r * (right - left), 0f, z);
            }
        }
    }

    // A 32-bit xorshift; the low 24 bits make a value in [0, 1).
    private static float Random01(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 16777216f;
    }

    // Tolerates an empty range (a lane narrower than nothing) instead of throwing.
    private static float Clamp(float value, float low, float high) => MathF.Min(MathF.Max(value, low), high);

    private static bool KeepsSpacing(Vector3[] positions, int count, Vector3 candidate, float spacing)
    {
        for (var j = 0; j < count; j++)
        {
            if (Vector3.Distance(positions[j], candidate) < spacing)
            {
                return false;
            }
        }

        return true;
    }
}
