using System.Collections.Immutable;
using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Presentation;
using Valdry.Tuning;

namespace Valdry.Gates;

/// <summary>
/// The carrier of the level-two gate rows: the parent of a small pool of gates, three to a row, that it moves
/// toward the squad at the level's gate speed. A row the squad has passed is dealt again behind the last one, so
/// the rows never run out. Every gate carries a fixed signed soldier count from a repeating deal that depends
/// only on the row's sequence number, so every run meets the same rows. It must be neither rotated nor scaled.
/// </summary>
public sealed class ArmyGateRush : Component
{
    /// <summary>Gates per row.</summary>
    public const int Choices = 3;

    /// <summary>Sideways distance between the centres of neighbouring gates of a row.</summary>
    public const float GatePitch = 3.35f;

    private const float FirstRowZ = 10f;
    private const float PassedZ = -0.5f;
    private const int BonusValue = 3;
    private const int BonusEvery = 4;

    /// <summary>The gain of row r is entry r mod 10.</summary>
    public static readonly ImmutableArray<int> Gains = [13, 10, 5, 13, 3, 10, 2, 13, 5, 1];

    /// <summary>Losses as positive counts, lightest first; the heavier ones join the deal as the rows go on.</summary>
    public static readonly ImmutableArray<int> Losses = [2, 3, 5, 7, 10, 17, 20, 39];

    private static readonly int LargestGain = Gains.Max();
    private static readonly int LargestLoss = Losses.Max();

    public LevelGameplay gameplay = new();

    /// <summary>The pool: gate 3k + i is position i (0 left, 1 middle, 2 right) of pool row k.</summary>
    public GateCourse? course;

    private int nextRow;

    /// <summary>Rows dealt again since the run started.</summary>
    public int RowsPassed { get; private set; }

    /// <summary>Distance moved toward the squad since the run started.</summary>
    public float Distance { get; private set; }

    /// <summary>Rows in the pool; surplus gates beyond a whole row are never dealt.</summary>
    public int PoolRows => course is null ? 0 : course.gates.Length / Choices;

    /// <summary>The signed soldier count of position <paramref name="position"/> (0..2) in row <paramref name="row"/>
    /// of the deal.</summary>
    public static int DealtValue(int row, int position)
    {
        var gain = (row + 1) % Choices;
        if (position == gain)
        {
            return Gains[row % Gains.Length];
        }

        var bonus = (gain + 1) % Choices;
        if (row % BonusEvery == 0 && position == bonus)
        {
            return BonusValue;
        }

        var inPlay = Math.Min(Losses.Length, row / 3 + 3);
        return -Losses[(row + position) % inPlay];
    }

    /// <summary>At every run start of the level: the carrier at the origin and the pool dealt afresh from row 0.</summary>
    public void ResetRush()
    {
        // Every text the deal can show, made now so that no later deal formats one.
        NumberTexts.Signed.Reserve(-LargestLoss, LargestGain);
        NumberTexts.SignedSoldiers.Reserve(-LargestLoss, LargestGain);
        Transform.Position = Vector3.Zero;
        nextRow = 0;
        RowsPassed = 0;
        Distance = 0f;
        for (var k = 0; k < PoolRows; k++)
        {
            ConfigureRow(k, gameplay.gateSpacing * k + FirstRowZ);
        }
    }

    /// <summary>Once a frame while the run is running (not during a boss, when the rows stand still).</summary>
    public void Tick(float dt, ArmyController army, float now)
    {
        if (course is null)
        {
            return;
        }

        var travel = MathF.Max(dt, 0f) * gameplay.gateSpeed;
        if (travel != 0f)
        {
            Transform.Position -= Vector3.UnitZ * travel;
        }

        Distance += travel;

        // No gate here is held back, so none is ever released faster than the carrier.
        course.TickIncoming(travel, army, now, 0f);

        var gates = course.gates;
        for (var k = 0; k < PoolRows; k++)
        {
            if (gates[Choices * k].Transform.Position.Z > PassedZ)
            {
                continue;
            }

            ConfigureRow(k, FarthestLocalZ() + gameplay.gateSpacing);
            RowsPassed++;
        }
    }

    /// <summary>Turns the labels of the visible gates to the camera, so that values stay legible at the sides.</summary>
    protected internal override void LateUpdate()
    {
        var camera = Scene.MainCamera;
        if (course is null || camera is null)
        {
            return;
        }

        var view = camera.Transform.Rotation;
        var gates = course.gates;
        for (var i = 0; i < gates.Length; i++)
        {
            var gate = gates[i];
            var label = gate.label;
            if (label is null || gate.visuals is null || !gate.visuals.ActiveSelf || label.Transform.Rotation == view)
            {
                continue;
            }

            label.Transform.Rotation = view;
        }
    }

    private void ConfigureRow(int poolRow, float localZ)
    {
        var row = nextRow;
        nextRow = row + 1;
        var gates = course!.gates;
        for (var i = 0; i < Choices; i++)
        {
            var gate = gates[Choices * poolRow + i];
            var value = DealtValue(row, i);
            gate.kind = GateKind.Negative;
            gate.evolving.startValue = value;
            gate.evolving.maxValue = value;
            gate.shootable = false;
            gate.choiceGroup = poolRow + 1;
            gate.Transform.LocalPosition = new Vector3((i - 1) * GatePitch, 0f, localZ);
            gate.ResetGate();
        }
    }

    private float FarthestLocalZ()
    {
        var far = 0f;
        var gates = course!.gates;
        for (var i = 0; i < gates.Length; i++)
        {
            far = MathF.Max(far, gates[i].Transform.LocalPosition.Z);
        }

        return far;
    }
}
