/*
 * Compares the running game with sizes recorded at construction and with allowed ranges, and
 * returns the first breach as a sentence, or null when all holds. Construct it once the scene and
 * run are fully assembled, because the counts read then become the baseline. Problem then goes
 * through five groups of checks in a fixed order. The one field that moves between calls is the
 * coin baseline, raised by the record check and set afresh through ExpectCoinsFrom when coins
 * change outside a run.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Desktop.Soak;

/// <summary>
/// The invariants checked after every frame: every position and health finite, the pools and the scene's
/// registries at the size they were built with, and the run's counters and the player's record in range.
/// Builds a message only when something is wrong.
/// </summary>
internal sealed class FrameAudit
{
    /// <summary>
    /// Fetched once because Enum.GetValues builds a new array on each call and the audit runs every
    /// frame.
    /// </summary>
    private static readonly UpgradeKind[] Kinds = Enum.GetValues<UpgradeKind>();

    private readonly GameScene scene;
    private readonly AssembledRun run;
    private readonly int renderers;
    private readonly int roots;
    private readonly int emitters;
    private readonly int canvases;
    private readonly int soldierPool;
    private readonly int enemyPool;
    /// <summary>
    /// Starts at 0, so until ExpectCoinsFrom is called the first check accepts any amount that is
    /// not negative.
    /// </summary>
    private int coinsSeen;

    /// <summary>
    /// The counts are copied as plain numbers, so later growth of the live collections shows up as
    /// a difference. The run must already have its enemies, whose field is read here.
    /// </summary>
    public FrameAudit(GameScene scene, AssembledRun run)
    {
        this.scene = scene;
        this.run = run;
        renderers = scene.Renderers.Count;
        roots = scene.Roots.Count;
        emitters = scene.ParticleEmitters.Count;
        canvases = scene.Canvases.Count;
        soldierPool = run.Army.PoolSize;
        enemyPool = run.Enemies!.Field.entries.Count;
    }

    /// <summary>Coins may only grow from here until the next call (purchases happen between runs).</summary>
    public void ExpectCoinsFrom(int coins) => coinsSeen = coins;

    public string? Problem()
    {
        // Each group runs only while those before it return null, so the order decides which
        // problem is named. Record comes last, and it alone changes state: the coin baseline moves
        // only on frames where the other four groups pass.
        return Growth() ?? Squad() ?? Enemies() ?? Counters() ?? Record();
    }

    private string? Growth()
    {
        if (scene.Renderers.Count != renderers)
        {
            return $"the scene's renderers went from {renderers} to {scene.Renderers.Count}";
        }

        if (scene.Roots.Count != roots)
        {
            return $"the scene's root objects went from {roots} to {scene.Roots.Count}";
        }

        if (scene.ParticleEmitters.Count != emitters || scene.Canvases.Count != canvases)
        {
            return $"particle emitters {emitters} -> {scene.ParticleEmitters.Count}, canvases {canvases} -> {scene.Canvases.Count}";
        }

        if (run.Army.PoolSize != soldierPool)
        {
            return $"the soldier pool went from {soldierPool} to {run.Army.PoolSize}";
        }

        var enemies = run.Enemies!.Field.entries.Count;
        return enemies != enemyPool ? $"the enemy pool went from {enemyPool} to {enemies}" : null;
    }

    private string? Squad()
    {
        var army = run.Army;
        // A full squad is allowed: with a pool of 50, a count of 50 passes and 51 is reported.
        if (army.Count < 0 || army.Count > army.PoolSize || army.PeakCount > army.PoolSize)
        {
            return $"squad count {army.Count} (peak {army.PeakCount}) against a pool of {army.PoolSize}";
        }

        // The soldiers ride on the motor: a broken motor is named before the soldiers it carries.
        var motor = run.Motor;
        if (!Finite(motor.Transform.Position) || !float.IsFinite(motor.TargetX))
        {
            return $"the squad's motor stands at {motor.Transform.Position}, aiming for x {motor.TargetX}";
        }

        var living = army.Living;
        for (var i = 0; i < living.Count; i++)
        {
            // The pattern matches only a non-null message. The index in the report is the place
            // among the living, not a pool slot.
            if (Broken(living[i]) is { } problem)
            {
                return $"soldier {i} of {living.Count}: {problem}";
            }
        }

        return float.IsFinite(run.Odometer.Distance) ? null : $"the odometer reads {run.Odometer.Distance}";
    }

    private string? Enemies()
    {
        var entries = run.Enemies!.Field.entries;
        for (var i = 0; i < entries.Count; i++)
        {
            // Entries without a soldier are skipped. The label tries the boss flag first, then the
            // melee role, and falls back to "body" when there is no melee part.
            if (entries[i].soldier is { } body && Broken(body) is { } problem)
            {
                return $"enemy {i} ({(entries[i].boss ? "boss" : entries[i].melee?.config.role.ToString() ?? "body")}): {problem}";
            }
        }

        return null;
    }

    private string? Counters()
    {
        var director = run.Director;
        if (!float.IsFinite(director.Elapsed) || director.Elapsed < 0f)
        {
            return $"the run clock reads {director.Elapsed}";
        }

        // Both ends are allowed: if the arrival time were 90, then 90 passes and 90.1 is reported.
        if (director.ProgressionElapsed < 0f || director.ProgressionElapsed > run.Settings.bossArrivalTime)
        {
            return $"progression time {director.ProgressionElapsed} outside 0..{run.Settings.bossArrivalTime}";
        }

        if (director.CompletedBosses is < 0 or > 4)
        {
            return $"{director.CompletedBosses} completed bosses";
        }

        // Checked one way only: four beaten bosses without the Victory state are not reported.
        if (director.State == RunState.Victory && director.CompletedBosses != 4)
        {
            return $"a victory with {director.CompletedBosses} bosses beaten";
        }

        return null;
    }

    private string? Record()
    {
        var progression = run.Director.Progression!;
        var data = progression.Data;
        if (data.coins < 0 || data.coins < coinsSeen)
        {
            return $"coins went from {coinsSeen} to {data.coins} during a run";
        }

        // Moving the baseline up each time catches a drop between two checks: after 100 and then
        // 130, a fall to 110 is reported although it is still above the starting 100.
        coinsSeen = data.coins;
        // Basis itself is already out of range, which is why the message gives Basis - 1 as the
        // top.
        if (data.coinRemainder is < 0 or >= MetaProgressionConfig.Basis)
        {
            return $"coin remainder {data.coinRemainder} outside 0..{MetaProgressionConfig.Basis - 1}";
        }

        foreach (var kind in Kinds)
        {
            var steps = data.TotalSteps(kind);
            if (steps < 0 || steps > progression.Config.MaxSteps)
            {
                return $"{kind} has {steps} steps, outside 0..{progression.Config.MaxSteps}";
            }
        }

        // Keeps 1 <= selected <= highest unlocked <= number of levels; selecting level 2 with only
        // 1 unlocked is reported.
        if (data.highestUnlockedLevel < 1 || data.highestUnlockedLevel > progression.Levels || data.selectedLevel < 1 || data.selectedLevel > data.highestUnlockedLevel)
        {
            return $"level {data.selectedLevel} selected with {data.highestUnlockedLevel} unlocked";
        }

        return null;
    }

    private static string? Broken(Soldier soldier)
    {
        if (!Finite(soldier.Transform.Position))
        {
            return $"position {soldier.Transform.Position}";
        }

        // Only finiteness is tested, so zero health passes.
        return float.IsFinite(soldier.Health) && float.IsFinite(soldier.MaxHealth) ? null : $"health {soldier.Health} of {soldier.MaxHealth}";
    }

    private static bool Finite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);
}
