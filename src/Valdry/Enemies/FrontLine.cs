using System.Numerics;
using System.Runtime.CompilerServices;
using Valdry.Army;

namespace Valdry.Enemies;

/// <summary>
/// The straight line from an enemy toward its nearest ally, and the ally whose clearance circle it meets first so
/// far: the nearest one until another is found across the line before him.
/// </summary>
internal struct FrontLine
{
    // Room for rounding in the early rejection, as the snapshot allows its own.
    private const float Slack = 1e-3f;

    private readonly Vector3 from;
    private readonly Vector3 direction;
    private readonly float clearance;
    private readonly float clearanceSquared;
    private float best;

    public FrontLine(Vector3 from, Vector3 direction, float distance, Soldier nearest, float clearance)
    {
        this.from = from;
        this.direction = direction;
        this.clearance = clearance;
        clearanceSquared = clearance * clearance;
        best = distance;
        Answer = nearest;
    }

    public Soldier Answer { get; private set; }

    /// <summary>Takes the ally at <paramref name="position"/> when the line meets his circle before the best so
    /// far; allies are offered in list order, so the earlier one keeps a tie.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Consider(Vector3 position, Soldier unit, EnemyLaneBarrier barrier)
    {
        var offset = new Vector3(position.X - from.X, 0f, position.Z - from.Z);
        var along = Vector3.Dot(direction, offset);
        // A hit lies at most the clearance short of the ally, so one this far along cannot beat the best.
        if (along <= 0f || along >= best + clearance + Slack)
        {
            return;
        }

        var perpendicularSquared = offset.LengthSquared() - along * along;
        if (perpendicularSquared >= clearanceSquared)
        {
            return;
        }

        var hit = MathF.Max(0f, along - MathF.Sqrt(MathF.Max(0f, clearanceSquared - perpendicularSquared)));
        if (hit < best && unit.Alive && !barrier.Blocks(from, position))
        {
            best = hit;
            Answer = unit;
        }
    }
}
