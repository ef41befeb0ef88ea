/*
 * Condenses the running game into one SyncState, which RunReplayer compares with the recorded one.
 * Six hashes each begin at SyncHasher.Start and chain one value after another, so both the values
 * and their order shape the result: a recording matches only captures that add the same things in
 * the same order. A part whose source object is absent keeps its starting value.
 */
using Valdry.Tuning;

namespace Valdry.Core;

/// <summary>Reads the run's state for the sync hash: squad, enemies, gates, tires, coins and the run's own clocks.</summary>
public static class RunSync
{
    /// <summary>
    /// Indexed by the numeric state, so RunState's values must run from 0 without gaps.
    /// </summary>
    private static readonly string[] StateNames = Enum.GetNames<RunState>();

    public static SyncState Capture(GameDirector director)
    {
        var run = SyncHasher.Start;
        run = SyncHasher.Add(run, (int)director.State);
        run = SyncHasher.Add(run, director.SelectedLevel);
        run = SyncHasher.Add(run, director.Elapsed);
        run = SyncHasher.Add(run, director.ProgressionElapsed);
        run = SyncHasher.Add(run, director.CompletedBosses);
        run = SyncHasher.Add(run, director.odometer.Distance);

        var squad = SyncHasher.Start;
        var soldiers = 0;
        if (director.army is { } army)
        {
            soldiers = army.Count;
            squad = SyncHasher.Add(squad, soldiers);
            squad = SyncHasher.Add(squad, army.PlayerAlive);
            squad = SyncHasher.Add(squad, army.DamageMultiplier);
            squad = SyncHasher.Add(squad, army.Deaths);
            squad = SyncHasher.Add(squad, army.Transform.Position);
            // Soldiers go in by list order, so the same squad in another order hashes differently.
            var living = army.Living;
            for (var i = 0; i < living.Count; i++)
            {
                var soldier = living[i];
                squad = SyncHasher.Add(squad, soldier.Transform.Position);
                squad = SyncHasher.Add(squad, soldier.Health);
                squad = SyncHasher.Add(squad, soldier.NextShot);
                squad = SyncHasher.Add(squad, soldier.CurrentWeapon);
            }
        }

        // Counts towards the squad part even when there is no army.
        if (director.motor is { } motor)
        {
            squad = SyncHasher.Add(squad, motor.TargetX);
        }

        var enemies = SyncHasher.Start;
        var standing = 0;
        if (director.enemies is { } field)
        {
            // The field draws a new seed at each reset unless SeedOverride is set, so a replay
            // under another seed differs here even if every body matches.
            enemies = SyncHasher.Add(enemies, field.RunSeed);
            enemies = SyncHasher.Add(enemies, field.WaveIndex);
            enemies = SyncHasher.Add(enemies, field.CohortsSpawned);
            enemies = SyncHasher.Add(enemies, field.StandardSpawns);
            foreach (var entry in field.entries)
            {
                if (entry.soldier is not { } body)
                {
                    continue;
                }

                // A dead body still showing its death pose is not up and adds 0 to standing.
                // Health and position go in for hidden bodies too, so a difference in one waiting
                // to respawn also shows.
                var up = body.SceneObject.ActiveSelf && body.Alive;
                standing += up ? 1 : 0;
                enemies = SyncHasher.Add(enemies, up);
                enemies = SyncHasher.Add(enemies, body.Health);
                enemies = SyncHasher.Add(enemies, body.Transform.Position);
            }
        }

        var gates = SyncHasher.Start;
        if (director.ActiveCourse is { } course)
        {
            foreach (var gate in course.gates)
            {
                gates = SyncHasher.Add(gates, gate.Consumed);
                gates = SyncHasher.Add(gates, gate.Locked);
                gates = SyncHasher.Add(gates, gate.evolving.Value);
                gates = SyncHasher.Add(gates, gate.evolving.StoredDamage);
                gates = SyncHasher.Add(gates, gate.Transform.Position);
            }
        }

        var tires = SyncHasher.Start;
        if (director.obstacles is { } obstacles && !director.IsArmyGateRush)
        {
            foreach (var tire in obstacles.tires)
            {
                tires = SyncHasher.Add(tires, tire.Health);
                tires = SyncHasher.Add(tires, tire.ResistanceLocked);
                tires = SyncHasher.Add(tires, tire.Transform.Position);
            }
        }

        // Two runs with equal coins but different last rewards still differ in this part.
        var coins = SyncHasher.Add(SyncHasher.Add(SyncHasher.Start, director.Coins), director.LastVictoryReward);
        // Only the six hashes decide a match; the name and counts are for the reader.
        return new SyncState(run, squad, enemies, gates, tires, coins, StateNames[(int)director.State], soldiers, standing, director.Coins);
    }
}
