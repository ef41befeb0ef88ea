using System.Numerics;
using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Enemies;

/// <summary>
/// The squad's living soldiers and their positions, copied once per field call and shared by every enemy, so
/// that no enemy reads every ally's transform again. A squad larger than the slots is read directly instead.
/// Every enemy asks for its nearest soldier and the one standing in front each tick: the capture is indexed so
/// that most soldiers are ruled out unread, and every answer, ties included, is the full scan's.
/// </summary>
public sealed class EnemyTargetSnapshot
{
    public const int Capacity = 64;

    // Room for rounding in the early rejections, far above a float's error at lane distances.
    private const float Slack = 1e-3f;

    // Soldiers sorted by z go into groups this large, each with the box around it.
    private const int GroupSize = 8;
    private const int MostGroups = Capacity / GroupSize;

    // The front target's test subtracts two squares that grow with the distance, so its rounding does too: a
    // generous bound of it per squared unit, and room for every other rounding on the way.
    private const float SquareRounding = 2e-6f;
    private const float NeighbourSlack = 0.1f;

    // The reach's bounds hold for enemies this close to the squad's height and captures this near the origin.
    private const float HighestIndexed = 10f;
    private const float FarthestIndexed = 1e4f;

    private static readonly ProfilerMarker CaptureMarker = new("Valdry.Enemy.TargetSnapshot");

    private readonly Soldier?[] units = new Soldier?[Capacity];
    private readonly Vector3[] positions = new Vector3[Capacity];
    private ArmyController? owner;
    private int count;
    // The rearmost captured soldier's z, good while the squad has lost nobody since the capture.
    private float rearZ;
    // The captured soldiers' extent across the lane and along it; deaths since the capture only shrink it.
    private float leftX;
    private float rightX;
    private float frontZ;
    private int deathsAtCapture;
    private bool allAliveAtCapture;

    // Every captured position finite and near the origin: the groups' boxes bound their soldiers.
    private bool indexed;
    // Every captured soldier at one height, which the front target's reach needs.
    private bool level;
    private readonly int[] byZ = new int[Capacity];
    private int groups;
    private readonly float[] groupLeft = new float[MostGroups];
    private readonly float[] groupRight = new float[MostGroups];
    private readonly float[] groupRear = new float[MostGroups];
    private readonly float[] groupFront = new float[MostGroups];
    private readonly float[] groupBounds = new float[MostGroups];

    // For each captured soldier, in index order, those near enough to be the front target when he is the nearest,
    // with their squared distances; made on the first question of a capture, and again when a farther one needs more.
    private readonly int[] neighbours = new int[Capacity * Capacity];
    private readonly float[] neighbourDistances = new float[Capacity * Capacity];
    private readonly int[] neighbourCounts = new int[Capacity];
    private float neighbourReachSquared;
    // How many soldiers the index was made for; -1 before the first.
    private int indexedCount = -1;

    /// <summary>The army the snapshot holds, or none when queries read the army directly.</summary>
    public ArmyController? Owner => owner;

    public int Count => count;

    public void Begin(ArmyController? army)
    {
        using (CaptureMarker.Auto())
        {
            owner = army;
            count = army?.Count ?? 0;
            if (count > Capacity)
            {
                owner = null;
                count = 0;
                return;
            }

            rearZ = float.PositiveInfinity;
            frontZ = float.NegativeInfinity;
            leftX = float.PositiveInfinity;
            rightX = float.NegativeInfinity;
            allAliveAtCapture = true;
            deathsAtCapture = army?.Deaths ?? 0;
            var moved = count != indexedCount;
            for (var i = 0; i < count; i++)
            {
                var unit = army!.Living[i];
                units[i] = unit;
                var position = unit.Transform.Position;
                moved |= position != positions[i];
                positions[i] = position;
                rearZ = MathF.Min(rearZ, positions[i].Z);
                frontZ = MathF.Max(frontZ, positions[i].Z);
                leftX = MathF.Min(leftX, positions[i].X);
                rightX = MathF.Max(rightX, positions[i].X);
                allAliveAtCapture &= unit.Alive;
            }

            // The index holds positions only: a squad standing where it stood keeps it, neighbours and all.
            if (moved)
            {
                Index();
            }
        }
    }

    public void End()
    {
        owner = null;
        count = 0;
    }

    /// <summary>False only when no soldier the snapshot holds stands within <paramref name="reach"/> of
    /// <paramref name="from"/>, told from their extent alone; true whenever the snapshot does not hold the army.</summary>
    public bool MayReach(ArmyController? army, Vector3 from, float reach)
    {
        if (owner != army)
        {
            return true;
        }

        var dx = MathF.Max(0f, MathF.Max(leftX - from.X, from.X - rightX));
        var dz = MathF.Max(0f, MathF.Max(rearZ - from.Z, from.Z - frontZ));
        var limit = reach + Slack;
        return dx * dx + dz * dz <= limit * limit;
    }

    public Soldier? Nearest(ArmyController? army, Vector3 from)
    {
        if (army is null)
        {
            return null;
        }

        if (owner != army)
        {
            return army.Nearest(from);
        }

        var best = NearestIndex(from);
        return best < 0 ? null : units[best];
    }

    /// <summary>The soldier standing in front: the first ally whose clearance circle lies across the straight
    /// line from <paramref name="from"/> toward the nearest ally.</summary>
    public Soldier? FrontTarget(ArmyController? army, Vector3 from, EnemyLaneBarrier barrier, float clearance)
    {
        var nearestIndex = -1;
        Soldier? nearest;
        if (army is not null && owner == army)
        {
            nearestIndex = NearestIndex(from);
            nearest = nearestIndex < 0 ? null : units[nearestIndex];
        }
        else
        {
            nearest = Nearest(army, from);
        }

        if (nearest is null)
        {
            return null;
        }

        var nearestAt = nearest.Transform.Position;
        var toNearest = Horizontal(nearestAt - from);
        var distance = toNearest.Length();
        var length = Length(army!);
        if (distance < 1e-4f || length < 1)
        {
            return nearest;
        }

        var line = new FrontLine(from, toNearest / distance, distance, nearest, clearance);
        if (nearestIndex >= 0 && FrontReach(nearestIndex, nearestAt, from, distance, clearance) is var reachSquared and > 0f)
        {
            // Only a soldier this near the nearest one can stand across the line before him.
            var start = nearestIndex * Capacity;
            for (var k = start; k < start + neighbourCounts[nearestIndex]; k++)
            {
                if (neighbourDistances[k] < reachSquared)
                {
                    var i = neighbours[k];
                    line.Consider(positions[i], units[i]!, barrier);
                }
            }
        }
        else
        {
            for (var i = 0; i < length; i++)
            {
                line.Consider(Position(army!, i), Unit(army!, i), barrier);
            }
        }

        return line.Answer;
    }

    /// <summary>The proposed move held out of every ally's clearance circle: it stops just before entering one,
    /// and never ends in the band in front of an ally in its column nor below the rearmost ally plus the
    /// clearance.</summary>
    public Vector3 ConstrainFront(ArmyController? army, Vector3 from, Vector3 proposed, EnemyLaneBarrier barrier, float clearance)
    {
        if (army is null || army.Count == 0)
        {
            return proposed;
        }

        // A move that stays ahead of the squad's front by more than the clearance meets no circle and no floor.
        if (owner == army && MathF.Min(from.Z, proposed.Z) > frontZ + clearance + Slack)
        {
            return proposed;
        }

        var length = Length(army);
        var clearanceSquared = clearance * clearance;
        var step = Horizontal(proposed - from);
        var a = step.LengthSquared();
        if (a > 1e-6f && length >= 1)
        {
            var t = 1f;
            // The move enters no circle whose centre lies further off than the clearance plus the step, per axis.
            var reachX = clearance + MathF.Abs(step.X) + Slack;
            var reachZ = clearance + MathF.Abs(step.Z) + Slack;
            for (var i = 0; i < length; i++)
            {
                var position = Position(army, i);
                var offset = Horizontal(from - position);
                if (MathF.Abs(offset.X) > reachX || MathF.Abs(offset.Z) > reachZ)
                {
                    continue;
                }

                var c = offset.LengthSquared() - clearanceSquared;
                if (c <= 0f)
                {
                    continue;
                }

                var b = Vector3.Dot(step, offset);
                var discriminant = b * b - a * c;
                if (discriminant < 0f)
                {
                    continue;
                }

                var s = (-b - MathF.Sqrt(discriminant)) / a;
                if (s >= 0f && s < t && Unit(army, i).Alive && !barrier.Blocks(from, position))
                {
                    t = MathF.Max(s - 1e-5f, 0f);
                }
            }

            if (t < 1f)
            {
                proposed = new Vector3(from.X + step.X * t, from.Y, from.Z + step.Z * t);
            }
        }

        var found = false;
        var minZ = float.PositiveInfinity;
        var floor = float.NegativeInfinity;
        if (IsIntact(army))
        {
            // Everyone captured still stands: the rear is known and only the allies in the column need a look.
            found = count > 0;
            minZ = rearZ;
            for (var i = 0; i < count; i++)
            {
                var position = positions[i];
                var dx = proposed.X - position.X;
                if (MathF.Abs(dx) < clearance && !barrier.Blocks(proposed, position))
                {
                    floor = MathF.Max(floor, position.Z + MathF.Sqrt(clearanceSquared - dx * dx));
                }
            }
        }
        else
        {
            for (var i = 0; i < length; i++)
            {
                if (!Unit(army, i).Alive)
                {
                    continue;
                }

                var position = Position(army, i);
                found = true;
                minZ = MathF.Min(minZ, position.Z);
                var dx = proposed.X - position.X;
                if (MathF.Abs(dx) < clearance && !barrier.Blocks(proposed, position))
                {
                    floor = MathF.Max(floor, position.Z + MathF.Sqrt(clearanceSquared - dx * dx));
                }
            }
        }

        if (found)
        {
            proposed.Z = MathF.Max(proposed.Z, MathF.Max(floor, minZ + clearance));
        }

        return proposed;
    }

    /// <summary>The living captured soldier nearest to <paramref name="from"/>, the first on a tie; -1 when none.</summary>
    private int NearestIndex(Vector3 from)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        if (!indexed)
        {
            for (var i = 0; i < count; i++)
            {
                Closer(i, from, ref best, ref bestDistance);
            }

            return best;
        }

        // The group whose box lies nearest goes first, so the others are mostly ruled out by their boxes alone. The
        // boxes' distances are shrunk a little, below any rounding of a true distance to a soldier inside.
        var first = 0;
        for (var g = 0; g < groups; g++)
        {
            var dx = MathF.Max(0f, MathF.Max(groupLeft[g] - from.X, from.X - groupRight[g]) - Slack);
            var dz = MathF.Max(0f, MathF.Max(groupRear[g] - from.Z, from.Z - groupFront[g]) - Slack);
            groupBounds[g] = (dx * dx + dz * dz) * (1f - 1e-5f);
            if (groupBounds[g] < groupBounds[first])
            {
                first = g;
            }
        }

        CloserInGroup(first, from, ref best, ref bestDistance);
        for (var g = 0; g < groups; g++)
        {
            // Equal to the best still has to look: a soldier listed earlier wins a tie.
            if (g != first && groupBounds[g] <= bestDistance)
            {
                CloserInGroup(g, from, ref best, ref bestDistance);
            }
        }

        return best;
    }

    private void CloserInGroup(int group, Vector3 from, ref int best, ref float bestDistance)
    {
        var end = Math.Min(count, (group + 1) * GroupSize);
        for (var k = group * GroupSize; k < end; k++)
        {
            Closer(byZ[k], from, ref best, ref bestDistance);
        }
    }

    // Nearer, or as near and listed earlier: the order of the looks cannot change the answer.
    private void Closer(int i, Vector3 from, ref int best, ref float bestDistance)
    {
        // The distance first: it is cheaper than asking the soldier and rules most of them out.
        var distance = Vector3.DistanceSquared(positions[i], from);
        if ((distance < bestDistance || (distance == bestDistance && i < best)) && units[i]!.Alive)
        {
            bestDistance = distance;
            best = i;
        }
    }

    /// <summary>
    /// How near the nearest soldier every one that can be the front target stands, squared; 0 when the bound does
    /// not hold and all must be looked at. A soldier that takes the answer lies across the line short of the nearest
    /// one's distance plus the clearance and no nearer to <paramref name="from"/> than him: so within the clearance
    /// times the square root of two of him, widened by the rounding of the test.
    /// </summary>
    private float FrontReach(int nearest, Vector3 nearestAt, Vector3 from, float distance, float clearance)
    {
        if (!indexed || !level || !(clearance > 0f) || !(distance < FarthestIndexed)
            || !(MathF.Abs(from.Y - positions[0].Y) <= HighestIndexed) || nearestAt != positions[nearest])
        {
            return 0f;
        }

        var reach = MathF.Sqrt(2f * (clearance * clearance + SquareRounding * distance * distance)) + NeighbourSlack + 1e-6f * distance;
        var reachSquared = reach * reach;
        if (reachSquared > neighbourReachSquared)
        {
            // Enemies ask nearest first, so the reach grows through a field: twice as far saves most of the remakes.
            neighbourReachSquared = MathF.Max(reachSquared, 2f * neighbourReachSquared);
            Array.Clear(neighbourCounts, 0, count);
            for (var i = 0; i < count; i++)
            {
                // Each pair once, into both lists: every list still comes out in index order.
                for (var j = i; j < count; j++)
                {
                    var apart = Horizontal(positions[j] - positions[i]).LengthSquared();
                    if (apart < neighbourReachSquared)
                    {
                        AddNeighbour(i, j, apart);
                        if (j != i)
                        {
                            AddNeighbour(j, i, apart);
                        }
                    }
                }
            }
        }

        return reachSquared;
    }

    private void AddNeighbour(int of, int neighbour, float apart)
    {
        var at = of * Capacity + neighbourCounts[of]++;
        neighbours[at] = neighbour;
        neighbourDistances[at] = apart;
    }

    // Sorts the capture by z into groups and bounds each; the neighbours wait for the first front target.
    private void Index()
    {
        neighbourReachSquared = 0f;
        indexedCount = count;
        indexed = true;
        level = true;
        for (var i = 0; i < count; i++)
        {
            var position = positions[i];
            indexed &= MathF.Abs(position.X) < FarthestIndexed && float.IsFinite(position.Y) && MathF.Abs(position.Z) < FarthestIndexed;
            level &= BitConverter.SingleToInt32Bits(position.Y) == BitConverter.SingleToInt32Bits(positions[0].Y);
            var slot = i;
            while (slot > 0 && positions[byZ[slot - 1]].Z < position.Z)
            {
                byZ[slot] = byZ[slot - 1];
                slot--;
            }

            byZ[slot] = i;
        }

        groups = (count + GroupSize - 1) / GroupSize;
        for (var g = 0; g < groups; g++)
        {
            groupLeft[g] = float.PositiveInfinity;
            groupRight[g] = float.NegativeInfinity;
            groupRear[g] = float.PositiveInfinity;
            groupFront[g] = float.NegativeInfinity;
            var end = Math.Min(count, (g + 1) * GroupSize);
            for (var k = g * GroupSize; k < end; k++)
            {
                var position = positions[byZ[k]];
                groupLeft[g] = MathF.Min(groupLeft[g], position.X);
                groupRight[g] = MathF.Max(groupRight[g], position.X);
                groupRear[g] = MathF.Min(groupRear[g], position.Z);
                groupFront[g] = MathF.Max(groupFront[g], position.Z);
            }
        }
    }

    /// <summary>True while the snapshot holds this army and every soldier it captured is still alive: soldiers
    /// fall only through the army's damage, which counts each death, and none joins between capture and release.</summary>
    private bool IsIntact(ArmyController army) =>
        owner == army && allAliveAtCapture && army.Deaths == deathsAtCapture && army.Count == count;

    private int Length(ArmyController army) => owner == army ? count : army.Count;

    private Soldier Unit(ArmyController army, int i) => owner == army ? units[i]! : army.Living[i];

    private Vector3 Position(ArmyController army, int i) => owner == army ? positions[i] : army.Living[i].Transform.Position;

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
