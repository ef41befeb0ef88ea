using System.Numerics;
using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Enemies;

/// <summary>
/// The squad's living soldiers and their positions, copied once per field call and shared by every enemy, so
/// that no enemy reads every ally's transform again. A squad larger than the slots is read directly instead.
/// </summary>
public sealed class EnemyTargetSnapshot
{
    public const int Capacity = 64;

    // Room for rounding in the early rejections, far above a float's error at lane distances.
    private const float Slack = 1e-3f;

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
            for (var i = 0; i < count; i++)
            {
                var unit = army!.Living[i];
                units[i] = unit;
                positions[i] = unit.Transform.Position;
                rearZ = MathF.Min(rearZ, positions[i].Z);
                frontZ = MathF.Max(frontZ, positions[i].Z);
                leftX = MathF.Min(leftX, positions[i].X);
                rightX = MathF.Max(rightX, positions[i].X);
                allAliveAtCapture &= unit.Alive;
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

        Soldier? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            // The distance first: it is cheaper than asking the soldier and rules most of them out.
            var distance = Vector3.DistanceSquared(positions[i], from);
            if (distance < bestDistance && units[i]!.Alive)
            {
                bestDistance = distance;
                best = units[i];
            }
        }

        return best;
    }

    /// <summary>The soldier standing in front: the first ally whose clearance circle lies across the straight
    /// line from <paramref name="from"/> toward the nearest ally.</summary>
    public Soldier? FrontTarget(ArmyController? army, Vector3 from, EnemyLaneBarrier barrier, float clearance)
    {
        var nearest = Nearest(army, from);
        if (nearest is null)
        {
            return null;
        }

        var toNearest = Horizontal(nearest.Transform.Position - from);
        var distance = toNearest.Length();
        var length = Length(army!);
        if (distance < 1e-4f || length < 1)
        {
            return nearest;
        }

        var direction = toNearest / distance;
        var best = distance;
        var answer = nearest;
        var clearanceSquared = clearance * clearance;
        for (var i = 0; i < length; i++)
        {
            var position = Position(army!, i);
            var offset = Horizontal(position - from);
            var along = Vector3.Dot(direction, offset);
            // A hit lies at most the clearance short of the ally, so one this far along cannot beat the best.
            if (along <= 0f || along >= best + clearance + Slack)
            {
                continue;
            }

            var perpendicularSquared = offset.LengthSquared() - along * along;
            if (perpendicularSquared >= clearanceSquared)
            {
                continue;
            }

            var hit = MathF.Max(0f, along - MathF.Sqrt(MathF.Max(0f, clearanceSquared - perpendicularSquared)));
            var unit = Unit(army!, i);
            if (hit < best && unit.Alive && !barrier.Blocks(from, position))
            {
                best = hit;
                answer = unit;
            }
        }

        return answer;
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

    /// <summary>True while the snapshot holds this army and every soldier it captured is still alive: soldiers
    /// fall only through the army's damage, which counts each death, and none joins between capture and release.</summary>
    private bool IsIntact(ArmyController army) =>
        owner == army && allAliveAtCapture && army.Deaths == deathsAtCapture && army.Count == count;

    private int Length(ArmyController army) => owner == army ? count : army.Count;

    private Soldier Unit(ArmyController army, int i) => owner == army ? units[i]! : army.Living[i];

    private Vector3 Position(ArmyController army, int i) => owner == army ? positions[i] : army.Living[i].Transform.Position;

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
