using System.Numerics;

namespace Valdry.Enemies;

/// <summary>
/// The enemies already placed this frame, bucketed over the lane in square cells as wide as the widest spacing,
/// so that queueing one more looks only at its neighbours instead of every body ahead of it. <see cref="Queue"/>
/// sets a body back behind the first placed body (in placing order) that it overlaps, again and again until none
/// overlaps: the same pushes, in the same order, as scanning every placed body from the first after each push.
/// </summary>
internal sealed class EnemyQueue
{
    // Far beyond rounding at lane distances: a body this much further than the spacing cannot hold one back.
    private const float Margin = 1e-3f;

    private Vector3[] positions = [];
    private float[] radii = [];
    private int[] cellX = [];
    private int[] cellZ = [];
    private int[] nextInCell = [];
    private int[] cellHeads = [];
    private int mask;
    private float cell = 1f;

    // Bodies met on the way but not yet reached (by where p could first touch them), and those reached, by
    // placing order. Every body is met at most once per call.
    private float[] waitingFrom = [];
    private int[] waiting = [];
    private int waitingCount;
    private int[] reached = [];
    private int reachedCount;
    private int[] notYet = [];
    private int count;

    /// <summary>Empties the queue for a frame of up to <paramref name="capacity"/> bodies none wider apart than
    /// <paramref name="widestSpacing"/>.</summary>
    public void Begin(int capacity, float widestSpacing)
    {
        if (positions.Length < capacity)
        {
            positions = new Vector3[capacity];
            radii = new float[capacity];
            cellX = new int[capacity];
            cellZ = new int[capacity];
            nextInCell = new int[capacity];
            waitingFrom = new float[capacity];
            waiting = new int[capacity];
            reached = new int[capacity];
            notYet = new int[capacity];
            cellHeads = new int[(int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(64, 2 * capacity))];
            mask = cellHeads.Length - 1;
        }

        Array.Fill(cellHeads, -1);
        cell = MathF.Max(widestSpacing, 1e-3f);
        count = 0;
    }

    /// <summary>Adds the next body in placing order at its final place.</summary>
    public void Add(Vector3 position, float radius)
    {
        var i = count++;
        positions[i] = position;
        radii[i] = radius;
        cellX[i] = Cell(position.X);
        cellZ[i] = Cell(position.Z);
        var head = Bucket(cellX[i], cellZ[i]);
        nextInCell[i] = cellHeads[head];
        cellHeads[head] = i;
    }

    /// <summary>
    /// Where along +z a body of <paramref name="radius"/> at <paramref name="p"/> comes to stand behind the placed
    /// ones: each body it overlaps sets it back to the combined spacing behind it (at least <paramref name="spacing"/>),
    /// the first in placing order first. Only z changes.
    /// </summary>
    public float Queue(Vector3 p, float radius, float spacing)
    {
        waitingCount = 0;
        reachedCount = 0;
        var lowX = Cell(p.X - cell);
        var highX = Cell(p.X + cell);
        var nextRow = Cell(p.Z - cell - Margin);
        while (true)
        {
            for (var lastRow = Cell(p.Z + cell + Margin); nextRow <= lastRow; nextRow++)
            {
                for (var x = lowX; x <= highX; x++)
                {
                    Meet(x, nextRow, p, radius, spacing);
                }
            }

            while (waitingCount > 0 && waitingFrom[0] <= p.Z)
            {
                PushReached(PopWaiting());
            }

            var overlapped = -1;
            var skipped = 0;
            while (reachedCount > 0)
            {
                var i = PopReached();
                var q = positions[i];
                var s = MathF.Max(spacing, radius + radii[i]);
                var dx = p.X - q.X;
                var dz = p.Z - q.Z;
                if (dx * dx + dz * dz < s * s - 1e-6f)
                {
                    // Just behind it; every push leaves p further along +z.
                    p.Z = q.Z + MathF.Sqrt(s * s - dx * dx) + 2e-5f;
                    overlapped = i;
                    break;
                }

                // Behind its centre and clear of it, p stays clear as it only moves on; ahead of it, it may
                // still be reached.
                if (p.Z < q.Z)
                {
                    notYet[skipped++] = i;
                }
            }

            for (var k = 0; k < skipped; k++)
            {
                PushReached(notYet[k]);
            }

            if (overlapped < 0)
            {
                return p.Z;
            }

            PushReached(overlapped);
        }
    }

    private int Cell(float value) => (int)MathF.Floor(value / cell);

    private int Bucket(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & mask;

    // Every placed body of the cell that could ever hold p back waits until p comes near enough to touch it.
    private void Meet(int x, int z, Vector3 p, float radius, float spacing)
    {
        for (var i = cellHeads[Bucket(x, z)]; i >= 0; i = nextInCell[i])
        {
            if (cellX[i] != x || cellZ[i] != z)
            {
                continue;
            }

            var q = positions[i];
            var s = MathF.Max(spacing, radius + radii[i]);
            var dx = p.X - q.X;
            if (dx * dx < s * s - 1e-6f)
            {
                PushWaiting(i, q.Z - MathF.Sqrt(s * s - dx * dx) - Margin);
            }
        }
    }

    private void PushWaiting(int index, float from)
    {
        var slot = waitingCount++;
        while (slot > 0)
        {
            var parent = (slot - 1) >> 1;
            if (waitingFrom[parent] <= from)
            {
                break;
            }

            waitingFrom[slot] = waitingFrom[parent];
            waiting[slot] = waiting[parent];
            slot = parent;
        }

        waitingFrom[slot] = from;
        waiting[slot] = index;
    }

    private int PopWaiting()
    {
        var top = waiting[0];
        var size = --waitingCount;
        var lastFrom = waitingFrom[size];
        var last = waiting[size];
        var slot = 0;
        while (true)
        {
            var child = 2 * slot + 1;
            if (child >= size)
            {
                break;
            }

            if (child + 1 < size && waitingFrom[child + 1] < waitingFrom[child])
            {
                child++;
            }

            if (lastFrom <= waitingFrom[child])
            {
                break;
            }

            waitingFrom[slot] = waitingFrom[child];
            waiting[slot] = waiting[child];
            slot = child;
        }

        waitingFrom[slot] = lastFrom;
        waiting[slot] = last;
        return top;
    }

    private void PushReached(int index)
    {
        var slot = reachedCount++;
        while (slot > 0)
        {
            var parent = (slot - 1) >> 1;
            if (reached[parent] <= index)
            {
                break;
            }

            reached[slot] = reached[parent];
            slot = parent;
        }

        reached[slot] = index;
    }

    private int PopReached()
    {
        var top = reached[0];
        var size = --reachedCount;
        var last = reached[size];
        var slot = 0;
        while (true)
        {
            var child = 2 * slot + 1;
            if (child >= size)
            {
                break;
            }

            if (child + 1 < size && reached[child + 1] < reached[child])
            {
                child++;
            }

            if (last <= reached[child])
            {
                break;
            }

            reached[slot] = reached[child];
            slot = child;
        }

        reached[slot] = last;
        return top;
    }
}
