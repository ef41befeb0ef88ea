/*
 * Tests EnemyQueue, which sets a body back along +z until it keeps its distance from the bodies
 * already placed. Its results are compared with FullRescan, a slow version simple enough to check
 * by reading. Both follow one protocol: Begin opens a frame, then for each body Queue gives its z
 * and Add records it, since Queue itself records nothing. The random crowds come from fixed seeds,
 * so a failure can be repeated.
 */
using System.Numerics;
using Valdry.Enemies;

namespace Valdry.Tests.Enemies;

public sealed class EnemyQueueTests
{
    private const float Spacing = 1.35f;

    /// <summary>
    /// Crowds walking down the lane for some frames, placed nearest first as the field places them: every body's
    /// queued place is bit for bit the one the full rescan gives. Some bodies step deep into the crowd each frame,
    /// so long chains of pushes and bodies wider than the spacing are met too.
    /// </summary>
    [Theory]
    [InlineData(50, 1)]
    [InlineData(120, 2)]
    [InlineData(300, 3)]
    [InlineData(1000, 4)]
    public void QueuedPlacesMatchTheFullRescanOverCrowdFrames(int bodies, int seed)
    {
        var random = new Random(seed);
        // Index 5 gives each crowd a 0.95 body. Two ordinary bodies need only 0.9, so the 1.35
        // spacing governs them, but 0.95 + 0.45 = 1.4 exceeds it and the radii decide.
        var radii = Enumerable.Range(0, bodies).Select(i => i % 97 == 5 ? 0.95f : i % 31 == 3 ? 0.65f : 0.45f).ToArray();
        // The area grows with the crowd, 9 × 0.12 = 1.08 per body, which is too little for a
        // spacing of 1.35, so pushes are certain at each size.
        var positions = Enumerable.Range(0, bodies)
            .Select(_ => new Vector3(-4.5f + 9f * random.NextSingle(), 0f, 3f + bodies * 0.12f * random.NextSingle())).ToArray();
        var order = Enumerable.Range(0, bodies).ToArray();
        var queue = new EnemyQueue();
        var rescan = new FullRescan(bodies);
        var widest = radii.Max();
        var pushed = 0;
        for (var frame = 0; frame < 12; frame++)
        {
            // Nearest first; equal z keeps the earlier order, as the field sorts.
            order = order.OrderBy(i => positions[i].Z).ToArray();
            // The second argument has to cover the widest pair: 2 × 0.95 = 1.9 here, not the
            // spacing of 1.35.
            queue.Begin(bodies, MathF.Max(Spacing, 2f * widest));
            rescan.Begin(widest);
            for (var placed = 0; placed < bodies; placed++)
            {
                var i = order[placed];
                var candidate = positions[i] + new Vector3(0.2f * (random.NextSingle() - 0.5f), 0f, -0.4f * random.NextSingle());
                if (random.Next(8) == 0)
                {
                    // One body in eight, on average, jumps to the front edge between z = 2 and 3,
                    // where it must be pushed back past many others.
                    candidate.Z = 2f + random.NextSingle();
                }

                candidate.Z = MathF.Max(candidate.Z, 2f);
                var expected = rescan.Queue(candidate, radii[i], Spacing);
                var actual = queue.Queue(candidate, radii[i], Spacing);
                // Compares bits, without tolerance, because a tiny difference would feed into the
                // places of later bodies and frames.
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual),
                    $"frame {frame}, body {placed}: {actual:R} where the rescan gives {expected:R}");
                pushed += expected > candidate.Z ? 1 : 0;
                positions[i] = candidate with { Z = expected };
                queue.Add(positions[i], radii[i]);
                rescan.Add(positions[i], radii[i]);
            }
        }

        // Keeps the comparison from passing emptily: if hardly a body were pushed, both sides
        // would just return the candidate's z.
        Assert.True(pushed > bodies, $"only {pushed} bodies were ever set back: the crowd never queued");
    }

    [Fact]
    public void BodiesOnOneSpotQueueInAColumnAtTheSpacing()
    {
        var queue = new EnemyQueue();
        queue.Begin(4, Spacing);
        var spot = new Vector3(0.3f, 0f, 10f);
        var z = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            z.Add(queue.Queue(spot, 0.45f, Spacing));
            queue.Add(spot with { Z = z[^1] }, 0.45f);
        }

        Assert.Equal(10f, z[0]);
        for (var i = 1; i < 4; i++)
        {
            // The upper bound leaves room for the small extra push beyond the spacing.
            Assert.InRange(z[i] - z[i - 1], Spacing, Spacing + 1e-3f);
        }
    }

    /// <summary>The queueing as it was: after every push, every placed body near enough is scanned again from the first.</summary>
    private sealed class FullRescan(int capacity)
    {
        private readonly Vector3[] positions = new Vector3[capacity];
        private readonly float[] radii = new float[capacity];
        private readonly float[] placedFrontZ = new float[capacity];
        private readonly int[] blockers = new int[capacity];
        private float widestRadius;
        private int count;

        public void Begin(float widest)
        {
            widestRadius = widest;
            count = 0;
        }

        public void Add(Vector3 position, float radius)
        {
            positions[count] = position;
            radii[count] = radius;
            // A running maximum never falls, so once it is below a limit, so is each body up to
            // that index. This lets Queue skip a whole prefix although the z values themselves are
            // unsorted.
            placedFrontZ[count] = count == 0 ? position.Z : MathF.Max(placedFrontZ[count - 1], position.Z);
            count++;
        }

        public float Queue(Vector3 p, float radius, float spacing)
        {
            var found = 0;
            var behind = p.Z - MathF.Max(spacing, radius + widestRadius) - 1e-3f;
            var first = 0;
            while (first < count && placedFrontZ[first] < behind)
            {
                first++;
            }

            for (var i = first; i < count; i++)
            {
                // Filtering by x once is enough, since a push changes only z. It also keeps the
                // square root below real, as |dx| < s.
                if (MathF.Abs(p.X - positions[i].X) < MathF.Max(spacing, radius + radii[i]))
                {
                    blockers[found++] = i;
                }
            }

            for (var k = 0; k < found; k++)
            {
                var i = blockers[k];
                var q = positions[i];
                var s = MathF.Max(spacing, radius + radii[i]);
                var dx = p.X - q.X;
                var dz = p.Z - q.Z;
                if (dx * dx + dz * dz < s * s - 1e-6f)
                {
                    // The extra 2e-5 puts the body just outside this blocker despite rounding, so
                    // the restart does not catch on it again and the loop ends.
                    p.Z = q.Z + MathF.Sqrt(s * s - dx * dx) + 2e-5f;
                    // Restarts at the first blocker, as the new z may collide with one already
                    // passed. A third body at z = 10 goes behind the first to 11.35, meets the
                    // second there and moves on to 12.7.
                    k = -1;
                }
            }

            return p.Z;
        }
    }
}
