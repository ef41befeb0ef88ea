/*
 * Builds the state record that Update raises through Reported. BuildState first copies what it
 * reads by way of the director, then adds a block each for the army, motor, saved data,
 * progression, coin effects and gate probe; a block whose source is missing is skipped and its
 * members keep the defaults State gives them. FillEnemies covers the enemy field in one pass over
 * its entries. It works in standardHits, standardImpacts and activeWaveGroups, arrays the session
 * keeps between reports, so the record gets copies of the hit arrays and only a count of the
 * groups.
 */
using System.Numerics;
using Valdry.Enemies;
using Valdry.Meta;
using Valdry.Tuning;
using Valdry.UI;

namespace Valdry.Web;

public sealed partial class WebSession
{
    /// <summary>The state record of this moment; <paramref name="fps"/> is the rate since the previous one.</summary>
    public State BuildState(float fps)
    {
        // Throws when no game is set; Update checks for that before it calls.
        var director = game!;
        var army = director.army;
        var field = director.enemies;
        var course = director.ActiveCourse;
        // Without a course or obstacles these are empty arrays, so the per-gate and per-tire lists
        // below come out empty and the length tests fall back to zero or false.
        var gates = course?.gates ?? [];
        var tires = director.obstacles?.tires ?? [];
        var motor = director.motor;
        var data = director.Progression?.Data;
        var config = director.metaConfig;
        // Two values belong to fixed places on the course: evolvingValue to the third gate and
        // negativeValue to the seventh, each zero on a shorter course. A gate without visuals
        // counts as visible, the same rule GateContinuityProbe applies.
        var record = new State
        {
            state = StateName(director.State),
            weapon = army?.Weapon.displayName ?? string.Empty,
            enemyTheme = field?.theme.tier.ToString() ?? string.Empty,
            fps = fps,
            soldiers = army?.Count ?? 0,
            coins = director.Coins,
            deaths = army?.Deaths ?? 0,
            peak = army?.PeakCount ?? 0,
            elapsed = director.Elapsed,
            bonusDistance = director.bonusLane?.Distance ?? 0f,
            progress = director.Progress,
            evolvingValue = gates.Length > 2 ? gates[2].evolving.Value : 0f,
            negativeValue = gates.Length >= 7 ? gates[6].evolving.Value : 0,
            tireHP = Array.ConvertAll(tires, tire => tire.Health),
            gateZ = Array.ConvertAll(gates, gate => gate.Transform.Position.Z),
            tireZ = Array.ConvertAll(tires, tire => tire.Transform.Position.Z),
            tireType = Array.ConvertAll(tires, tire => (int)tire.kind),
            weaponIndicators = Array.ConvertAll(tires, tire => tire.WeaponVisible),
            gateVisible = Array.ConvertAll(gates, gate => gate.visuals is null || gate.visuals.ActiveSelf),
            tireHealth = tires.Length > 0 ? tires[0].Health : 0f,
            tireDestroyed = tires.Length > 0 && tires[0].Destroyed,
            blocked = director.bonusLane?.Blocked ?? false,
            endPanel = director.hud is GameHUD { endPanel.ActiveSelf: true },
            metaVisible = director.metaScreen is MetaScreen { Visible: true },
            lastReward = director.LastVictoryReward,
            selectedLevel = director.SelectedLevel,
            choiceRows = director.IsArmyGateRush ? director.armyGateRush?.RowsPassed ?? 0 : 0,
            gameplayMode = director.IsArmyGateRush ? nameof(LevelGameplayMode.ArmyGateRush) : nameof(LevelGameplayMode.TireLane),
            initialWaveSize = director.settings.waves.Length > 0 ? director.settings.waves[0].count : 0,
        };

        for (var i = 0; i < gates.Length; i++)
        {
            if (gates[i].Consumed)
            {
                // One bit per consumed gate: gates 0 and 2 give 1 + 4 = 5. The bit number wraps at
                // 32, so gate 32 shares bit 0 with gate 0.
                record.gates |= 1 << (i % 32);
            }
        }

        if (army is not null)
        {
            var position = army.Transform.Position;
            record.x = position.X;
            record.z = position.Z;
            record.permanentDamage = army.Permanent.Damage;
            record.permanentFireRate = army.Permanent.FireRate;
            record.shotDamage = army.ShotDamage;
            record.shotInterval = army.ShotInterval;
            var living = army.Living;
            // The three arrays run in step: one index means the same living soldier in each, and
            // the index may mean another soldier in the next report.
            record.allyHP = new float[living.Count];
            record.allyX = new float[living.Count];
            record.allyZ = new float[living.Count];
            for (var i = 0; i < living.Count; i++)
            {
                var at = living[i].Transform.Position;
                record.allyHP[i] = living[i].Health;
                record.allyX[i] = at.X;
                record.allyZ[i] = at.Z;
            }

            if (army.Player is { } player)
            {
                record.playerHP = player.Health;
                record.playerMaxHP = player.MaxHealth;
                // The invariant culture keeps the id's text the same whatever the machine's
                // regional settings.
                record.playerId = player.SceneObject.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            record.playerAlive = army.PlayerAlive;
        }

        if (motor is not null)
        {
            record.targetX = motor.TargetX;
            // Without an army the speed is worked out as for a squad of one.
            record.horizontalSpeed = motor.HorizontalSpeed(army?.Count ?? 1);
        }

        if (data is not null)
        {
            record.damageLevel = data.damageLevel;
            record.fireRateLevel = data.fireRateLevel;
            record.revenueLevel = data.revenueLevel;
            record.saveVersion = data.version;
            record.damageStep = data.damageStep;
            record.fireRateStep = data.fireRateStep;
            record.revenueStep = data.revenueStep;
            // Costs, and the revenue multiplier below, are looked up by the total steps of an
            // upgrade, not by the level or step recorded above.
            record.damageCost = config.Cost(UpgradeKind.Damage, data.TotalSteps(UpgradeKind.Damage));
            record.fireRateCost = config.Cost(UpgradeKind.FireRate, data.TotalSteps(UpgradeKind.FireRate));
            record.revenueCost = config.Cost(UpgradeKind.Revenue, data.TotalSteps(UpgradeKind.Revenue));
            record.coinRemainder = data.coinRemainder;
            record.metaRevenue = config.Multiplier(UpgradeKind.Revenue, data.TotalSteps(UpgradeKind.Revenue));
            record.highestUnlockedLevel = data.highestUnlockedLevel;
        }

        if (director.Progression is { } progression)
        {
            record.metaDamage = progression.CombatModifiers.Damage;
            record.metaFireRate = progression.CombatModifiers.FireRate;
        }

        if (director.effects?.Coins is { } coins)
        {
            record.coinActive = coins.ActiveCount;
            record.coinRequested = coins.Requested;
            record.coinEmitted = coins.Emitted;
            record.coinDropped = coins.Dropped;
        }

        if (continuity is not null)
        {
            // A range taken from an array is a new array, so the record keeps its frames while the
            // probe goes on recording. Before the gate's tire falls the count is zero and the list
            // is empty.
            record.gateReleaseFrames = continuity.Frames[..continuity.Count];
            record.gateReleaseFrameCount = continuity.Count;
        }

        if (field is not null)
        {
            FillEnemies(record, field);
        }

        return record;
    }

    /// <summary>
    /// Adds to the record's counters with ++ and +=, so it needs a fresh record and must run once
    /// for each.
    /// </summary>
    private void FillEnemies(State record, EnemyField field)
    {
        var entries = field.entries;
        // Both arrays are matched to the entries by index. Every slot is rewritten below, so a new
        // array loses nothing.
        if (standardHits.Length != entries.Count)
        {
            standardHits = new int[entries.Count];
            standardImpacts = new int[entries.Count];
        }

        var waveCount = game!.settings.waves.Length;
        // Also undoes growth from the previous report: with 3 waves and a group numbered 5, the
        // loop grows the array to 6, and the next report starts again from 3.
        if (activeWaveGroups.Length != waveCount)
        {
            activeWaveGroups = new bool[waveCount];
        }

        Array.Clear(activeWaveGroups);
        var camera = Scene.MainCamera;
        var enemyX = new List<float>();
        var enemyZ = new List<float>();
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var melee = entry.melee;
            var body = entry.soldier;
            var standard = melee?.config.role == EnemyRole.Standard;
            // Other enemies write a zero instead of being skipped, which keeps the indexes in line
            // and clears old values.
            standardHits[i] = standard ? melee!.DamageApplications : 0;
            standardImpacts[i] = standard ? melee!.Impacts : 0;
            if (melee is not null)
            {
                // Summed before the test for living enemies below; after it, the totals would fall
                // whenever an enemy died.
                record.meleeImpacts += melee.Impacts;
                record.meleeDamageApplications += melee.DamageApplications;
                record.breachResolutions += melee.BreachResolutions;
                if (melee.config.IsMiniBoss)
                {
                    record.miniHealth = body?.Health ?? 0f;
                }
            }

            if (body is not { Alive: true } || !body.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            record.enemiesAlive++;
            var position = body.Transform.Position;
            if (camera is not null)
            {
                // Tests a point one unit above the body's position. The depth test is needed
                // because a point behind the camera can also project into the 0 to 1 range.
                var view = camera.WorldToViewportPoint(position + Vector3.UnitY);
                if (view.X is >= 0f and <= 1f && view.Y is >= 0f and <= 1f && view.Z > 0f)
                {
                    record.enemiesVisible++;
                }
            }

            // Bosses and mini-bosses count as alive and visible, but stay out of the positions,
            // wave groups and distance bands.
            if (!standard)
            {
                continue;
            }

            // A negative group marks nothing, though the enemy still counts in the positions and
            // bands.
            if (entry.waveGroup >= 0)
            {
                if (entry.waveGroup >= activeWaveGroups.Length)
                {
                    // Level two numbers its groups past the wave table; the marks grow rather than lose one.
                    Array.Resize(ref activeWaveGroups, entry.waveGroup + 1);
                }

                activeWaveGroups[entry.waveGroup] = true;
            }

            enemyX.Add(position.X);
            enemyZ.Add(position.Z);
            // Tested from far to near, so each branch needs only its lower bound: Z 50 is far, 30
            // middle, 10 near. An enemy at −2 falls in no band but keeps its place in the position
            // lists.
            if (position.Z >= 48f)
            {
                record.farEnemies++;
            }
            else if (position.Z >= 22f)
            {
                record.middleEnemies++;
            }
            else if (position.Z >= 0f)
            {
                record.nearEnemies++;
            }
        }

        foreach (var active in activeWaveGroups)
        {
            // Counts groups with at least one living, active standard enemy, however many each
            // has.
            record.activeGroups += active ? 1 : 0;
        }

        record.enemyX = enemyX.ToArray();
        record.enemyZ = enemyZ.ToArray();
        record.respawns = field.Respawns;
        record.escaped = field.Escaped;
        record.waveIndex = field.WaveIndex;
        record.waveSize = field.WaveSize;
        record.waveSpawned = field.SpawnedInWave;
        record.wavePending = field.PendingInWave;
        record.cohortsSpawned = field.CohortsSpawned;
        record.standardSpawns = field.StandardSpawns;
        record.lastCohortSize = field.LastCohortSize;
        record.smallestCohort = field.SmallestCohort;
        // Copied because the next report overwrites the session's arrays, which would change a
        // record somebody still holds.
        record.standardHits = (int[])standardHits.Clone();
        record.standardImpacts = (int[])standardImpacts.Clone();
        if (field.Boss is { } boss)
        {
            record.bossHealth = boss.Health;
            var at = boss.Transform.Position;
            record.bossX = at.X;
            record.bossZ = at.Z;
            // The attack state sits on the entry's melee part, so the boss's entry is looked up
            // again; without one, or without melee, it reads false.
            record.bossAttacking = entries.Find(entry => entry.boss)?.melee?.Attacking ?? false;
        }
    }
}
