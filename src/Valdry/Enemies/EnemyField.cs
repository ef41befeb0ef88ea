using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Enemies;

/// <summary>
/// Every enemy body of the run: a fixed list of pre-placed bodies that are hidden, revived and recycled, never
/// created during play. Lays out and spawns waves in cohorts within a capacity (scripted waves on level one, a
/// topped-up horde on level two), refills mini-bosses, moves all enemies together so that they queue in ranks,
/// drives their melee, answers the squad's fire and presents the boss. The director ticks it.
/// </summary>
public sealed class EnemyField : Component
{
    public const string LaneDividerName = "Lane divider";

    /// <summary>The seed multiplier that keeps consecutive waves' layouts apart.</summary>
    private const int SeedStride = 7919;
    private const float KillPopHeight = 0.35f;

    private static readonly ProfilerMarker TickMarker = new("Valdry.Combat.Enemies");
    private static readonly ProfilerMarker MoveMarker = new("Valdry.Enemy.Move");

    private static int runSequence;

    private readonly EnemyTargetSnapshot targets = new();
    private readonly Dictionary<Soldier, EnemyEntry> entryBySoldier = new(38);
    private readonly EnemyQueue queue = new();

    public RunSettings settings = new();
    public EnemyLevelTheme theme = new();

    /// <summary>Every enemy body, in the order every scan follows.</summary>
    public List<EnemyEntry> entries = new();

    /// <summary>The level-two asset, set by the director before each reset; none on level one.</summary>
    public LevelGameplay? gameplay;

    public EnemyFieldTuning tuning = new();

    private WaveDefinition? rushWave;
    private float nextMiniBossAt;
    private float nextSpawnAttempt;
    private Vector3[] wavePositions = [];
    private int[] approachOrder = [];
    private Vector3[] movePositions = [];
    private Vector3[] separation = [];
    private float[] moveRadii = [];
    private Renderer? laneDivider;
    private int nextWaveIndex;

    /// <summary>A shot killed an enemy; carries its coins. Raised right after <see cref="Killed"/>.</summary>
    public event Action<int>? Defeated;

    /// <summary>A shot killed an enemy: where (above its chest) and the run clock.</summary>
    public event Action<Vector3, float>? Killed;

    /// <summary>The body whose archetype is the boss; found at each reset.</summary>
    public Soldier? Boss { get; private set; }

    /// <summary>Spawning and refills run only while true; true again at every reset.</summary>
    public bool ReplenishmentEnabled { get; set; } = true;

    /// <summary>Bodies respawned since the reset, wave spawns of wave index 0 excepted.</summary>
    public int Respawns { get; private set; }

    /// <summary>Zero after every reset; nothing escapes the squad yet.</summary>
    public int Escaped { get; private set; }

    /// <summary>When set, the run seed; otherwise every reset draws a new one.</summary>
    public int? SeedOverride { get; set; }

    public int RunSeed { get; private set; }

    /// <summary>Current wave: index into the wave list (level one) or the run quarter 0..3 (level two).</summary>
    public int WaveIndex { get; private set; }

    /// <summary>Laid-out positions of the current wave already used.</summary>
    public int SpawnedInWave { get; private set; }

    /// <summary>Bodies of the current wave still waiting to spawn.</summary>
    public int PendingInWave { get; private set; }

    public int CohortsSpawned { get; private set; }

    /// <summary>Sum of cohort sizes since the reset.</summary>
    public int StandardSpawns { get; private set; }

    public int LastCohortSize { get; private set; }

    /// <summary>Smallest cohort since the reset; <see cref="int.MaxValue"/> before the first.</summary>
    public int SmallestCohort { get; private set; } = int.MaxValue;

    public int WaveSize => CurrentWave?.count ?? 0;

    /// <summary>The current wave's laid-out positions; the first <see cref="WaveSize"/> (at most one per entry)
    /// are the wave's.</summary>
    public ReadOnlySpan<Vector3> WavePositions => wavePositions;

    private bool LevelTwo => gameplay is not null;

    private WaveDefinition? CurrentWave => LevelTwo
        ? rushWave
        : WaveIndex >= 0 && WaveIndex < settings.waves.Length ? settings.waves[WaveIndex] : null;

    private float EnemySpacing => LevelTwo ? settings.minimumEnemySpacing : settings.levelOneEnemySpacing;

    /// <summary>A deterministic spot for the index-th enemy of a staggered block of six columns.</summary>
    public static Vector3 WavePosition(int index, float frontZ, float left, float right, int seed)
    {
        var row = index / 6;
        var column = index % 6;
        var a = MathF.Sin((index + 13 * seed + 1) * 2.399963f);
        var b = MathF.Sin((index + 7 * seed + 3) * 1.618f);
        var x = (row % 2 == 0 ? -0.18f : 0.18f) + 0.22f * a + left + (right - left) * Math.Clamp((column + 0.5f) / 6f, 0f, 1f);
        x = MathF.Min(MathF.Max(x, left), right);
        var z = MathF.Abs(column - 2.5f) * 0.6f + row * 2.7f + frontZ + 0.9f * b;
        return new Vector3(x, 0f, z);
    }

    /// <summary>Prepares every body for a new run; the director calls it on restart, after setting
    /// <see cref="gameplay"/>.</summary>
    public void ResetEnemies()
    {
        targets.End();
        laneDivider = LevelTwo ? null : Scene.Find(LaneDividerName)?.GetComponent<Renderer>();
        var barrier = new EnemyLaneBarrier(laneDivider);

        entryBySoldier.Clear();
        Respawns = 0;
        Escaped = 0;
        ReplenishmentEnabled = true;
        if (SeedOverride is { } seed)
        {
            RunSeed = seed;
        }
        else
        {
            var sequence = Interlocked.Increment(ref runSequence);
            RunSeed = unchecked(settings.formationSeed ^ (int)DateTime.UtcNow.Ticks ^ (sequence * SeedStride));
        }

        nextWaveIndex = 0;
        nextSpawnAttempt = 0f;
        SpawnedInWave = 0;
        PendingInWave = 0;
        CohortsSpawned = 0;
        StandardSpawns = 0;
        LastCohortSize = 0;
        SmallestCohort = int.MaxValue;
        if (wavePositions.Length != entries.Count)
        {
            wavePositions = new Vector3[entries.Count];
        }

        if (approachOrder.Length != entries.Count)
        {
            approachOrder = new int[entries.Count];
        }

        if (movePositions.Length != entries.Count)
        {
            movePositions = new Vector3[entries.Count];
            separation = new Vector3[entries.Count];
            moveRadii = new float[entries.Count];
        }

        nextMiniBossAt = MathF.Max(settings.miniBossRefillStart, 0f);
        ReserveHealthTexts();
        Boss = null;
        foreach (var entry in entries)
        {
            var body = entry.soldier!;
            var melee = entry.melee!;
            entryBySoldier.Add(body, entry);
            melee.targets = targets;
            melee.barrier = barrier;
            if (!entry.hasInitialPosition)
            {
                entry.initialPosition = body.Transform.Position;
                entry.hasInitialPosition = true;
            }

            body.Transform.Position = entry.initialPosition;
            entry.boss = melee.config.IsBoss;
            melee.ResetEnemy(theme, entry.healthMultiplier, 1f, 1f, 1f);
            entry.waveGroup = -1;
            body.Transform.Rotation = Transform.Yaw(180f);
            if (entry.boss)
            {
                Boss = body;
                body.SceneObject.SetActive(false);
            }
            else
            {
                body.Despawn();
            }
        }

        if (LevelTwo)
        {
            BeginRushWave(0f, initial: true);
        }
        else
        {
            BeginWave(0);
        }

        SpawnPending(0f, float.NaN);
    }

    /// <summary>Recycles finished deaths, then begins due waves, attempts a cohort (at most every 0.2 s of run
    /// clock) and refills a mini-boss. Nothing spawns during a boss fight or while replenishment is off. Wave
    /// and refill times run on <paramref name="progressionTime"/>; NaN stands for <paramref name="now"/>.</summary>
    public void TickSpawning(float now, bool bossFight, float progressionTime)
    {
        RecycleDeaths(now);
        if (!ReplenishmentEnabled || bossFight)
        {
            return;
        }

        if (float.IsNaN(progressionTime))
        {
            progressionTime = now;
        }

        if (LevelTwo)
        {
            if (now < nextSpawnAttempt)
            {
                return;
            }

            if (PendingInWave == 0)
            {
                BeginRushWave(settings.ProgressAt(progressionTime), initial: false);
            }

            SpawnPending(now, progressionTime);
            nextSpawnAttempt = now + tuning.spawnAttemptInterval;
            return;
        }

        var waves = settings.waves;
        while (nextWaveIndex < waves.Length && progressionTime >= waves[nextWaveIndex].at)
        {
            BeginWave(nextWaveIndex);
        }

        if (PendingInWave >= 1 && now >= nextSpawnAttempt)
        {
            SpawnPending(now, progressionTime);
            nextSpawnAttempt = now + tuning.spawnAttemptInterval;
        }

        RefillMiniBoss(progressionTime);
    }

    /// <summary>Hides every dead body whose death pose has played out.</summary>
    public void RecycleDeaths(float now)
    {
        foreach (var entry in entries)
        {
            var body = entry.soldier!;
            if (body.SceneObject.ActiveSelf && !body.Alive && now >= body.RecycleAt)
            {
                body.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Every living body stands idle (the meta screen, the end of a run).</summary>
    public void StopPoses()
    {
        foreach (var entry in entries)
        {
            if (entry.soldier!.Alive)
            {
                entry.soldier.Animate(SoldierAnimation.Idle);
            }
        }
    }

    /// <summary>Moves all enemies one frame: nearest the squad first, pushed apart, each queued behind those
    /// already placed. The boss moves only in a boss fight.</summary>
    public void Advance(float dt, bool bossFight, ArmyController? army)
    {
        using (MoveMarker.Auto())
        {
            targets.Begin(army);
            try
            {
                Move(dt, bossFight, army);
            }
            finally
            {
                targets.End();
            }
        }
    }

    /// <summary>Runs every shown body's feedback and melee, and hides finished deaths. An alive boss outside a
    /// boss fight only gets its feedback.</summary>
    public void Tick(ArmyController? army, float now, bool bossFight)
    {
        using (TickMarker.Auto())
        {
            targets.Begin(army);
            try
            {
                foreach (var entry in entries)
                {
                    var body = entry.soldier!;
                    if (!body.SceneObject.ActiveInHierarchy)
                    {
                        continue;
                    }

                    body.TickFeedback(now);
                    if (!body.Alive)
                    {
                        entry.melee!.Tick(army, now);
                        if (now >= body.RecycleAt)
                        {
                            body.SceneObject.SetActive(false);
                        }
                    }
                    else if (!entry.boss || bossFight)
                    {
                        entry.melee!.Tick(army, now);
                    }
                }
            }
            finally
            {
                targets.End();
            }
        }
    }

    /// <summary>The enemy a shot from <paramref name="from"/> along +z reaches first within
    /// <paramref name="range"/>; the later entry on equal distances.</summary>
    public Soldier? FindTarget(Vector3 from, float range, bool bossFight)
    {
        Soldier? answer = null;
        var best = range;
        foreach (var entry in entries)
        {
            var body = entry.soldier!;
            if (!body.SceneObject.ActiveInHierarchy || !body.Alive || (entry.boss && !bossFight))
            {
                continue;
            }

            var position = body.Transform.Position;
            var dz = position.Z - from.Z;
            if (dz < 0f || MathF.Abs(position.X - from.X) > body.forwardHitHalfWidth)
            {
                continue;
            }

            var distance = MathF.Max(0f, dz - body.forwardHitHalfWidth);
            if (distance <= best)
            {
                best = distance;
                answer = body;
            }
        }

        return answer;
    }

    /// <summary>A shot lands on an enemy body; true only when it killed it, after raising
    /// <see cref="Killed"/> and then <see cref="Defeated"/>.</summary>
    public bool DamageTarget(Soldier? target, float damage, float now)
    {
        if (target is null || !target.SceneObject.ActiveInHierarchy || !target.Alive
            || !entryBySoldier.TryGetValue(target, out var entry))
        {
            return false;
        }

        if (!target.TakeDamage(damage, now))
        {
            return false;
        }

        Killed?.Invoke(target.AimPoint + Vector3.UnitY * KillPopHeight, now);
        Defeated?.Invoke(entry.melee!.config.CoinReward);
        return true;
    }

    /// <summary>Brings the boss onto the lane with the stats of the quarter that ends at
    /// <paramref name="progress"/> (0.25, 0.5, 0.75, 1).</summary>
    public void PresentBoss(float progress)
    {
        if (Boss is null || !entryBySoldier.TryGetValue(Boss, out var entry))
        {
            throw new InvalidOperationException("The enemy field has no boss body.");
        }

        var difficulty = settings.BossAt(progress);
        var melee = entry.melee!;
        melee.ResetEnemyAtHealth(theme, BossHealth(melee.config, progress, difficulty), difficulty.damage, difficulty.cooldown, 1f);
        Boss.Transform.Position = LevelTwo
            ? new Vector3(0f, 0f, tuning.rushBossZ)
            : new Vector3(LaneLayout.CombatX, 0f, settings.initialWaveSpawnZ);
    }

    // Level two gives the boss its health outright, exactly the level's number for the quarter.
    private float BossHealth(EnemyArchetypeConfig config, float progress, BossDifficulty difficulty) =>
        LevelTwo
            ? MathF.Max(gameplay!.BossHealth(progress), EnemyMelee.SpawnHealth(theme, config, 0.01f))
            : EnemyMelee.SpawnHealth(theme, config, difficulty.health);

    // Every health number a body can show this run is made at the reset, so that spawns and the boss's
    // presentation write their labels for free.
    private void ReserveHealthTexts()
    {
        var multiplier = 1f;
        foreach (var wave in settings.waves)
        {
            multiplier = MathF.Max(multiplier, wave.healthMultiplier);
        }

        foreach (var row in settings.bossDifficulty)
        {
            multiplier = MathF.Max(multiplier, row.health);
        }

        var most = 0f;
        foreach (var entry in entries)
        {
            var config = entry.melee!.config;
            most = MathF.Max(most, EnemyMelee.SpawnHealth(theme, config, MathF.Max(multiplier, entry.healthMultiplier)));
            if (config.IsBoss)
            {
                for (var quarter = 1; quarter <= 4; quarter++)
                {
                    var progress = quarter * 0.25f;
                    most = MathF.Max(most, BossHealth(config, progress, settings.BossAt(progress)));
                }
            }
        }

        Presentation.NumberTexts.Plain.Reserve(0, (int)MathF.Min(MathF.Ceiling(most), Presentation.NumberTexts.MaxReserved - 1));
    }

    private void BeginWave(int index)
    {
        SpawnedInWave = 0;
        nextWaveIndex = index + 1;
        WaveIndex = index;
        if (CurrentWave is not { } wave)
        {
            PendingInWave = 0;
            return;
        }

        PendingInWave = Math.Min(wave.count, entries.Count);
        var frontZ = index == 0 ? settings.initialWaveSpawnZ : settings.waveSpawnZ;
        OrganicFormation.Fill(wavePositions, wave, unchecked(RunSeed + index * SeedStride), frontZ,
            LaneLayout.DividerX + tuning.trackMargin, settings.trackHalfWidth - tuning.trackMargin, EnemySpacing);
    }

    private void BeginRushWave(float progress, bool initial)
    {
        WaveIndex = Math.Clamp((int)MathF.Floor(4f * progress), 0, 3);
        var ramp = Math.Clamp(progress, 0f, 1f);
        var wave = new WaveDefinition(
            0f,
            initial ? gameplay!.hordeCapacity : gameplay!.refillCohort,
            (WavePattern)((CohortsSpawned + WaveIndex) % 4),
            tuning.rushWaveWidth,
            initial ? tuning.firstRushDepth : tuning.rushDepth,
            (tuning.rushHealthLevelFirst + (tuning.rushHealthLevelLast - tuning.rushHealthLevelFirst) * ramp) / tuning.rushHealthLevelLast,
            1f + (tuning.rushTopSpeedMultiplier - 1f) * ramp);
        rushWave = wave;
        SpawnedInWave = 0;
        PendingInWave = Math.Min(wave.count, entries.Count);
        var half = settings.trackHalfWidth;
        OrganicFormation.Fill(wavePositions, wave, unchecked(RunSeed + CohortsSpawned * SeedStride),
            initial ? gameplay.initialHordeZ : gameplay.refillZ, tuning.trackMargin - half, half - tuning.trackMargin, settings.minimumEnemySpacing);
    }

    // A wave spawns as exactly one cohort, once enough ready bodies fit under the capacity; left-over positions
    // are dropped.
    private void SpawnPending(float now, float progressionTime)
    {
        if (CurrentWave is not { } wave || PendingInWave < 1)
        {
            return;
        }

        var alive = 0;
        var ready = 0;
        foreach (var entry in entries)
        {
            if (entry.melee!.config.role != EnemyRole.Standard)
            {
                continue;
            }

            var body = entry.soldier!;
            if (body.Alive && body.SceneObject.ActiveSelf)
            {
                alive++;
            }
            else if (IsReady(body, now))
            {
                ready++;
            }
        }

        var capacity = LevelTwo
            ? gameplay!.hordeCapacity
            : settings.EnemyCapacityAt(settings.ProgressAt(float.IsNaN(progressionTime) ? now : progressionTime));
        var room = capacity - alive;
        var available = Math.Min(ready, room);
        int minimum;
        if (LevelTwo)
        {
            minimum = gameplay!.minimumCohort;
        }
        else
        {
            var count = wave.count;
            var baseline = Math.Min(count, Math.Max((int)MathF.Ceiling(tuning.levelOneCohortShare * count), tuning.levelOneSmallestCohort));
            minimum = Math.Max(Math.Min(baseline, Math.Max(room, tuning.levelOneSmallestCohort)), settings.levelOneMinimumCohort);
        }

        if (available < minimum)
        {
            return;
        }

        var cohort = Math.Min(PendingInWave, available);
        var spawned = 0;
        for (var i = 0; i < entries.Count && spawned < cohort; i++)
        {
            var entry = entries[i];
            if (entry.melee!.config.role != EnemyRole.Standard || !IsReady(entry.soldier!, now))
            {
                continue;
            }

            Respawn(entry, Nudged(wavePositions[SpawnedInWave]), wave.healthMultiplier, 1f, 1f, wave.speedMultiplier);
            entry.waveGroup = WaveIndex;
            if (WaveIndex == 0)
            {
                Respawns--;
            }

            SpawnedInWave++;
            PendingInWave--;
            spawned++;
        }

        PendingInWave = 0;
        LastCohortSize = cohort;
        SmallestCohort = Math.Min(SmallestCohort, cohort);
        CohortsSpawned++;
        StandardSpawns += cohort;
    }

    // Pushed away from the squad in steps of the spacing until no standing body is too near.
    private Vector3 Nudged(Vector3 position)
    {
        var spacing = EnemySpacing;
        for (var pushes = 0; pushes < entries.Count; pushes++)
        {
            var crowded = false;
            foreach (var other in entries)
            {
                var body = other.soldier!;
                if (body.Alive && body.SceneObject.ActiveSelf && Vector3.Distance(body.Transform.Position, position) < spacing)
                {
                    crowded = true;
                    break;
                }
            }

            if (!crowded)
            {
                break;
            }

            position.Z += spacing;
        }

        return position;
    }

    private void RefillMiniBoss(float progressionTime)
    {
        if (settings.miniBossRefillInterval <= 0f || progressionTime < nextMiniBossAt)
        {
            return;
        }

        foreach (var entry in entries)
        {
            var body = entry.soldier!;
            if (!entry.melee!.config.IsMiniBoss || body.Alive || body.SceneObject.ActiveSelf)
            {
                continue;
            }

            var difficulty = settings.BossAt(settings.ProgressAt(progressionTime));
            Respawn(entry, new Vector3(LaneLayout.CombatX, 0f, settings.miniBossSpawnZ), difficulty.health, difficulty.damage, difficulty.cooldown, 1f);
            nextMiniBossAt = progressionTime + MathF.Max(settings.miniBossRefillInterval, 1f);
            return;
        }
    }

    private void Respawn(EnemyEntry entry, Vector3 position, float health, float damage, float cooldown, float speed)
    {
        var body = entry.soldier!;
        body.Transform.SetPositionAndRotation(position, Transform.Yaw(180f));
        var melee = entry.melee!;
        melee.ResetEnemy(theme, health, damage, cooldown, speed);
        melee.PursuitOffset = LevelTwo
            ? Math.Clamp(position.X, -tuning.rushPursuitHalfWidth, tuning.rushPursuitHalfWidth)
            : Math.Clamp(position.X - LaneLayout.CombatX, -tuning.combatPursuitHalfWidth, tuning.combatPursuitHalfWidth);
        Respawns++;
    }

    private static bool IsReady(Soldier body, float now) => !body.Alive && !body.SceneObject.ActiveSelf && now >= body.RecycleAt;

    private void Move(float dt, bool bossFight, ArmyController? army)
    {
        var barrier = new EnemyLaneBarrier(laneDivider);
        var n = 0;
        var widest = 0f;
        for (var e = 0; e < entries.Count; e++)
        {
            var entry = entries[e];
            var body = entry.soldier!;
            if (!body.Alive || !body.SceneObject.ActiveInHierarchy || (entry.boss && !bossFight))
            {
                continue;
            }

            // Sorted by z, nearest the squad first; equal z keeps list order. The sort keys are the positions
            // themselves, kept beside the order so that no comparison reaches into a body.
            var position = body.Transform.Position;
            var radius = entry.melee!.config.hitHalfWidth;
            widest = MathF.Max(widest, radius);
            var slot = n;
            while (slot > 0 && movePositions[slot - 1].Z > position.Z)
            {
                approachOrder[slot] = approachOrder[slot - 1];
                movePositions[slot] = movePositions[slot - 1];
                moveRadii[slot] = moveRadii[slot - 1];
                slot--;
            }

            approachOrder[slot] = e;
            movePositions[slot] = position;
            moveRadii[slot] = radius;
            n++;
        }

        Array.Clear(separation, 0, n);
        var spacing = EnemySpacing;
        for (var j = 0; j < n; j++)
        {
            var radiusJ = moveRadii[j];
            // Later bodies stand no nearer in z, so once one is beyond the widest reach all the rest are too.
            var reach = 1.25f * MathF.Max(spacing, radiusJ + widest);
            for (var k = j + 1; k < n; k++)
            {
                var dz = movePositions[j].Z - movePositions[k].Z;
                if (-dz >= reach)
                {
                    break;
                }

                var minDist = 1.25f * MathF.Max(spacing, radiusJ + moveRadii[k]);
                var dx = movePositions[j].X - movePositions[k].X;
                if (MathF.Abs(dz) >= minDist || MathF.Abs(dx) >= minDist)
                {
                    continue;
                }

                var d = MathF.Sqrt(dx * dx + dz * dz);
                if (d >= minDist)
                {
                    continue;
                }

                var direction = d > 1e-4f ? new Vector3(dx, 0f, dz) / d : new Vector3(j % 2 == 0 ? -1f : 1f, 0f, 0f);
                var push = direction * (2f * (minDist - d));
                separation[j] += push;
                separation[k] -= push;
            }
        }

        var halfTrack = settings.trackHalfWidth;
        queue.Begin(entries.Count, MathF.Max(spacing, 2f * widest));
        for (var i = 0; i < n; i++)
        {
            var entry = entries[approachOrder[i]];
            var melee = entry.melee!;
            var body = entry.soldier!;
            melee.barrier = barrier;
            melee.Advance(dt, army, separation[i], halfTrack);
            var candidate = body.Transform.Position;
            var from = movePositions[i];
            var result = Place(entry, army, barrier, from, candidate);
            body.Transform.Position = result;
            movePositions[i] = result;
            queue.Add(result, moveRadii[i]);
        }
    }

    // The candidate, else the candidate at its old x, else the nearest of nine spots across the lane; when none
    // can be queued without the barrier moving it, the enemy holds its place.
    private Vector3 Place(EnemyEntry entry, ArmyController? army, EnemyLaneBarrier barrier, Vector3 from, Vector3 candidate)
    {
        if (TryQueue(entry, army, barrier, from, candidate, out var result))
        {
            return result;
        }

        if (TryQueue(entry, army, barrier, from, candidate with { X = from.X }, out result))
        {
            return result;
        }

        var lateral = settings.trackHalfWidth - entry.melee!.config.hitHalfWidth - 0.15f;
        var found = false;
        var best = from;
        var bestDistance = float.PositiveInfinity;
        for (var k = 0; k <= 8; k++)
        {
            var probe = candidate with { X = -lateral + 2f * lateral * k / 8f };
            if (TryQueue(entry, army, barrier, from, probe, out result))
            {
                var distance = Vector3.DistanceSquared(result, candidate);
                if (!found || distance < bestDistance)
                {
                    found = true;
                    best = result;
                    bestDistance = distance;
                }
            }
        }

        return found ? best : from;
    }

    private bool TryQueue(EnemyEntry entry, ArmyController? army, EnemyLaneBarrier barrier, Vector3 from, Vector3 candidate, out Vector3 result)
    {
        var melee = entry.melee!;
        var p = melee.ConstrainFront(army, candidate, candidate);
        var radius = melee.config.hitHalfWidth;
        p.Z = queue.Queue(p, radius, EnemySpacing);
        result = barrier.Constrain(from, p, radius);
        return Vector3.DistanceSquared(result, p) < 1e-8f;
    }
}
