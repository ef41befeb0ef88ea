using System.Numerics;
using Valdry.Army;
using Valdry.Combat;
using Valdry.Enemies;
using Valdry.Gates;
using Valdry.Meta;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Scenery;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Core;

/// <summary>
/// The one owner of a run: builds the progression service, drives the run's state machine and, once a frame, ticks
/// every gameplay part in the run's fixed order with the run clock. Nothing else advances gameplay.
/// </summary>
public sealed class GameDirector : Component, IGameSession
{
    private const float VictoryPanelDelay = 0.85f;

    public RunSettings settings = new();
    public WeaponData startingWeapon = WeaponTable.Ak();
    public ArmyController? army;
    public RunnerMotor? motor;
    public RunnerCamera? followCamera;
    public ArmyCombat? combat;
    public EnemyField? enemies;
    public GateCourse? course;
    public ShotEffects? effects;
    public IRunHud? hud;
    public ObstacleField? obstacles;
    public MetaProgressionConfig metaConfig = new();
    public IMetaScreen? metaScreen;
    public BonusLane? bonusLane;
    public ArmyGateRush? armyGateRush;

    /// <summary>The levels, in order: level N is <c>levels[N - 1]</c>.</summary>
    public RunLevel[] levels = [];

    /// <summary>Who steers in a player's place; null leaves the steering to the player's devices.</summary>
    public IRunPilot? pilot;

    public SceneObject? laneDivider;

    /// <summary>The distance the run has travelled, for the scenery of both levels.</summary>
    public RunOdometer odometer = new();

    private static readonly RunStep[] Order =
    [
        RunStep.Steer, RunStep.Clock, RunStep.Effects, RunStep.Obstacles, RunStep.AfterEnd, RunStep.SquadCheck,
        RunStep.BossTiming, RunStep.Motor, RunStep.Course, RunStep.SquadCheck, RunStep.Spawning, RunStep.Squad,
        RunStep.EnemyMovement, RunStep.Fire, RunStep.CoinFlush, RunStep.EnemyMelee, RunStep.SquadCheck,
        RunStep.BossDefeat, RunStep.Hud,
    ];

    private float victoryScreenAt = float.PositiveInfinity;
    private bool initialized;
    private bool rewardGranted;
    private EnemyField? subscribed;

    public int SelectedLevel { get; private set; } = 1;

    public MetaProgression? Progression { get; private set; }

    public RunState State { get; private set; } = RunState.Meta;

    public float Elapsed { get; private set; }

    public float ProgressionElapsed { get; private set; }

    public int CompletedBosses { get; private set; }

    public int LastVictoryReward { get; private set; }

    public int Kills { get; private set; }

    public int Victories { get; private set; }

    /// <summary>The selected level's row; null when the table has none for it.</summary>
    public RunLevel? Level => SelectedLevel >= 1 && SelectedLevel <= levels.Length ? levels[SelectedLevel - 1] : null;

    public bool IsArmyGateRush => Level?.Gameplay is { mode: LevelGameplayMode.ArmyGateRush };

    /// <summary>How many levels the record may unlock: the table's, or the game's two without one.</summary>
    private int LevelCount => levels.Length > 0 ? levels.Length : MetaProgression.DefaultLevels;

    public GateCourse? ActiveCourse => IsArmyGateRush ? armyGateRush?.course : course;

    public float RunProgressNormalized => Math.Clamp(ProgressionElapsed / MathF.Max(settings.bossArrivalTime, 1f), 0f, 1f);

    public float Progress => RunProgressNormalized;

    public bool Active => State is RunState.Running or RunState.Boss;

    public int Coins => Progression?.Data.coins ?? 0;

    public int Gems => 0;

    public bool Initialized => initialized;

    ArmyController? IGameSession.Army => army;

    IRunHud? IGameSession.Hud => hud;

    private bool SquadStands => army is not null && army.PlayerAlive && army.Count > 0;

    /// <summary>Start-up, once: the progression service, the pools, the screens' bindings, then the meta screen.</summary>
    public void StartUp()
    {
        if (initialized)
        {
            return;
        }

        Scene.Time.TargetFrameRate = 60;
        Progression = new MetaProgression(metaConfig, new PrefsProgressionStore(Scene.Settings, PrefsProgressionStore.Key), LevelCount);
        if (enemies is not null)
        {
            enemies.Defeated += RewardDefeat;
            enemies.Killed += ShowDeathCoin;
            subscribed = enemies;
        }

        effects?.Initialize();
        army?.Initialize();
        hud?.Bind(this);
        metaScreen?.Bind(this, Progression);
        if (course is not null)
        {
            course.Collected = Toast;
        }

        if (armyGateRush?.course is { } rushCourse)
        {
            rushCourse.Collected = Toast;
        }

        SelectedLevel = Progression.Data.selectedLevel;
        OpenMeta();
        initialized = true;
    }

    /// <summary>A fresh run of the selected level, entering <see cref="RunState.Running"/>.</summary>
    public void Restart()
    {
        if (initialized)
        {
            Scene.Time.TimeScale = 1f;
        }

        var rush = IsArmyGateRush;
        var level = Level;
        State = RunState.Running;
        Elapsed = 0f;
        ProgressionElapsed = 0f;
        CompletedBosses = 0;
        Kills = 0;
        victoryScreenAt = float.PositiveInfinity;
        rewardGranted = false;
        LastVictoryReward = 0;
        odometer.Distance = 0f;
        Progression?.DiscardPendingCombatRewards();

        metaScreen?.Hide();
        hud?.SetRunVisible(true);
        motor?.ResetMotor();
        if (army is not null)
        {
            army.ResetArmy(level?.StartingWeapon ?? startingWeapon, 0f);
            if (Progression is not null)
            {
                army.ApplyPermanent(level?.Modifiers == LevelModifiers.Economy
                    ? Progression.CombatModifiers
                    : settings.LevelOneCombatModifiers(Progression.Data));
            }

            army.FullWidthFormation = rush;
        }

        if (motor is not null)
        {
            motor.FullWidthFormation = rush;
        }

        bonusLane?.SceneObject.SetActive(!rush);
        laneDivider?.SetActive(!rush);
        armyGateRush?.SceneObject.SetActive(rush);
        if (enemies is not null)
        {
            enemies.gameplay = rush ? level!.Gameplay : null;
            enemies.theme = level?.Theme ?? enemies.theme;
        }

        if (combat is not null)
        {
            combat.course = ActiveCourse;
            combat.obstacles = rush ? null : obstacles;
            combat.PreserveCadence = !rush;
        }

        bonusLane?.ResetLane();
        enemies?.ResetEnemies();
        course?.ResetCourse();
        combat?.ResetCombat();
        effects?.Clear();
        obstacles?.ResetField();
        if (rush && armyGateRush is not null)
        {
            // Levels of the same mode share the rows, each with its own tuning.
            armyGateRush.gameplay = level!.Gameplay!;
            armyGateRush.ResetRush();
        }

        followCamera?.Snap();
        hud?.ResetHUD();
        hud?.Refresh();
    }

    /// <summary>Rebuilds the scene for the selected level and freezes it behind the meta screen.</summary>
    public void OpenMeta()
    {
        Restart();
        State = RunState.Meta;
        victoryScreenAt = float.PositiveInfinity;
        hud?.SetRunVisible(false);
        metaScreen?.Show();
        army?.StopPoses();
        enemies?.StopPoses();
    }

    public void HandleReplay()
    {
        if (State != RunState.Meta)
        {
            OpenMeta();
        }
    }

    public bool SelectLevel(int level)
    {
        if (State != RunState.Meta || Progression is null || !Progression.SelectLevel(level))
        {
            return false;
        }

        SelectedLevel = level;
        OpenMeta();
        return true;
    }

    /// <summary>Runs on a store of the caller's own, dropping the old service.</summary>
    public void SetProgressionStore(IProgressionStore store)
    {
        Progression = new MetaProgression(metaConfig, store, LevelCount);
        metaScreen?.Bind(this, Progression);
        SelectedLevel = Progression.Data.selectedLevel;
        if (State == RunState.Meta)
        {
            metaScreen?.Refresh();
        }
    }

    /// <summary>The run's frame, step by step, in its one order. A step that says false ends the frame there: the
    /// run has ended, or it just did.</summary>
    public static IReadOnlyList<RunStep> FrameOrder => Order;

    /// <summary>The run's frame, in its one order.</summary>
    public void Tick(float dt)
    {
        if (State == RunState.Meta || metaScreen is { SettingsOpen: true } || army is null)
        {
            return;
        }

        for (var i = 0; i < Order.Length; i++)
        {
            if (!Run(Order[i], dt))
            {
                return;
            }
        }
    }

    /// <summary>The pilot, if any, steers the squad; only while the run is on.</summary>
    public void Steer()
    {
        if (Active)
        {
            pilot?.Steer();
        }
    }

    public void TickEffects(float now) => effects?.Tick(now);

    /// <summary>Tire obstacles stand on level one's lane only; they keep their feedback after the run has ended.</summary>
    public void TickObstacles(float now)
    {
        if (!IsArmyGateRush)
        {
            obstacles?.Tick(now);
        }
    }

    /// <summary>After victory or failure: only gate feedback, the recycling of the fallen and the victory panel's delay.</summary>
    public void TickAfterEnd(float now)
    {
        ActiveCourse?.TickFeedback(now);
        RecycleDeaths(now);
        if (now >= victoryScreenAt)
        {
            hud?.ShowEnd(true);
            victoryScreenAt = float.PositiveInfinity;
        }
    }

    public void RecycleDeaths(float now)
    {
        enemies?.RecycleDeaths(now);
        army?.RecycleDeaths(now);
    }

    /// <summary>Fails the run when the player's soldier or the whole squad is down; true while it stands.</summary>
    public bool CheckSquad()
    {
        if (SquadStands)
        {
            return true;
        }

        Finish(false);
        return false;
    }

    /// <summary>The progression clock runs only while running and stops at the next checkpoint, where the boss is presented.</summary>
    public void AdvanceProgression(float dt)
    {
        if (State != RunState.Running)
        {
            return;
        }

        var checkpoint = (CompletedBosses + 1) * 0.25f;
        var bossTime = checkpoint * settings.bossArrivalTime;
        ProgressionElapsed = MathF.Min(ProgressionElapsed + MathF.Max(dt, 0f), bossTime);
        if (ProgressionElapsed >= bossTime)
        {
            State = RunState.Boss;
            enemies?.PresentBoss(checkpoint);
            Scene.Audio.Play(AudioCue.BossArrival);
            followCamera?.Snap();
            followCamera?.Impulse(0.11f, 0.22f);
        }
    }

    public void Move(float dt)
    {
        if (army is not null)
        {
            motor?.Tick(dt, army.Count);
        }
    }

    /// <summary>Level one's bonus lane, or level two's gate rows (only their feedback during a boss).</summary>
    public void TickCourse(float dt, float now)
    {
        if (army is null)
        {
            return;
        }

        if (!IsArmyGateRush)
        {
            if (bonusLane is not null)
            {
                bonusLane.Tick(dt, army, now);
                odometer.Distance = bonusLane.Distance;
            }
        }
        else if (State == RunState.Boss)
        {
            ActiveCourse?.TickFeedback(now);
        }
        else if (armyGateRush is not null)
        {
            armyGateRush.Tick(dt, army, now);
            odometer.Distance = armyGateRush.Distance;
        }
    }

    public void Spawn(float now, bool bossFight) => enemies?.TickSpawning(now, bossFight, ProgressionElapsed);

    public void TickSquad(float now, float dt, bool runGun = false) => army?.Tick(now, dt, runGun);

    public void MoveEnemies(float dt, bool bossFight)
    {
        if (army is not null)
        {
            enemies?.Advance(dt, bossFight, army);
        }
    }

    public void Fire(float now, bool bossFight) => combat?.Tick(now, bossFight);

    /// <summary>Credits the coins this frame's kills queued.</summary>
    public void FlushCoins() => Progression?.FlushCombatRewards();

    public void EnemyMelee(float now, bool bossFight)
    {
        if (army is not null)
        {
            enemies?.Tick(army, now, bossFight);
        }
    }

    /// <summary>A boss down ends the fight; the fourth wins the run (false then).</summary>
    public bool CheckBossDefeat()
    {
        if (State != RunState.Boss || enemies?.Boss is { Alive: true })
        {
            return true;
        }

        CompletedBosses++;
        if (CompletedBosses >= 4)
        {
            Finish(true);
            return false;
        }

        State = RunState.Running;
        return true;
    }

    public void RefreshHud() => hud?.Refresh();

    private bool Run(RunStep step, float dt)
    {
        var bossFight = State == RunState.Boss;
        switch (step)
        {
            case RunStep.Steer:
                Steer();
                return true;
            case RunStep.Clock:
                Elapsed += dt;
                return true;
            case RunStep.Effects:
                TickEffects(Elapsed);
                return true;
            case RunStep.Obstacles:
                TickObstacles(Elapsed);
                return true;
            case RunStep.AfterEnd:
                if (State is RunState.Victory or RunState.Failed)
                {
                    TickAfterEnd(Elapsed);
                    return false;
                }

                return true;
            case RunStep.SquadCheck:
                return CheckSquad();
            case RunStep.BossTiming:
                AdvanceProgression(dt);
                return true;
            case RunStep.Motor:
                Move(dt);
                return true;
            case RunStep.Course:
                TickCourse(dt, Elapsed);
                return true;
            case RunStep.Spawning:
                Spawn(Elapsed, bossFight);
                return true;
            case RunStep.Squad:
                TickSquad(Elapsed, dt);
                return true;
            case RunStep.EnemyMovement:
                MoveEnemies(dt, bossFight);
                return true;
            case RunStep.Fire:
                Fire(Elapsed, bossFight);
                return true;
            case RunStep.CoinFlush:
                FlushCoins();
                return true;
            case RunStep.EnemyMelee:
                EnemyMelee(Elapsed, bossFight);
                return true;
            case RunStep.BossDefeat:
                return CheckBossDefeat();
            case RunStep.Hud:
                RefreshHud();
                return true;
            default:
                return true;
        }
    }

    /// <summary>Ends an active run; a second call in the same run changes nothing.</summary>
    public void Finish(bool won)
    {
        if (!Active)
        {
            return;
        }

        State = won ? RunState.Victory : RunState.Failed;
        if (won && !rewardGranted && Progression is not null)
        {
            rewardGranted = true;
            LastVictoryReward = Progression.AwardVictory();
            Progression.CompleteLevel(SelectedLevel);
            Victories++;
            followCamera?.Impulse(0.22f, 0.3f);
        }

        army?.StopPoses();
        enemies?.StopPoses();
        hud?.Refresh();
        Scene.Audio.Play(won ? AudioCue.Victory : AudioCue.Defeat);
        if (won)
        {
            victoryScreenAt = Elapsed + VictoryPanelDelay;
        }
        else
        {
            hud?.ShowEnd(false);
        }
    }

    /// <summary>QA: a second before boss <paramref name="boss"/> (1 to 4) walks in, the earlier ones beaten and the lane
    /// cleared, so that its whole entrance plays at the frame's own pace.</summary>
    public void PrepareBossArrival(int boss)
    {
        Restart();
        CompletedBosses = Math.Clamp(boss, 1, 4) - 1;
        ProgressionElapsed = (CompletedBosses + 1) * 0.25f * settings.bossArrivalTime - 1f;
        Elapsed = ProgressionElapsed;
        if (enemies is not null)
        {
            enemies.ReplenishmentEnabled = false;
            foreach (var entry in enemies.entries)
            {
                if (!entry.boss)
                {
                    entry.soldier?.TakeDamage(1_000_000f, Elapsed);
                }
            }
        }

        followCamera?.Snap();
        hud?.Refresh();
    }

    /// <summary>QA: the last boss already on the lane, close to the squad, with nothing else left alive.</summary>
    public void PrepareBossDiagnostic()
    {
        Restart();
        Elapsed = settings.bossArrivalTime;
        ProgressionElapsed = settings.bossArrivalTime;
        CompletedBosses = 3;
        State = RunState.Boss;
        if (enemies is not null)
        {
            enemies.ReplenishmentEnabled = false;
            foreach (var entry in enemies.entries)
            {
                if (!entry.boss)
                {
                    entry.soldier?.TakeDamage(1_000_000f, Elapsed);
                }
            }

            enemies.PresentBoss(1f);
            if (enemies.Boss is { } boss)
            {
                boss.Transform.Position = new Vector3(1.7f, 0f, 9f);
            }
        }

        followCamera?.Snap();
        hud?.Refresh();
    }

    /// <summary>QA: late in the run, a full pack closing in from 30 units ahead and the mini-bosses behind it; still running.</summary>
    public void PreparePursuitDiagnostic()
    {
        const float PursuitClock = 110f;
        Restart();
        Elapsed = PursuitClock;
        CompletedBosses = 3;
        ProgressionElapsed = settings.bossArrivalTime * 0.859375f;
        army?.Add(4, PursuitClock);
        if (enemies is not null)
        {
            enemies.ReplenishmentEnabled = false;
            var progress = RunProgressNormalized;
            var index = 0;
            foreach (var entry in enemies.entries)
            {
                if (entry.boss || entry.melee is not { } melee || entry.soldier is not { } body)
                {
                    continue;
                }

                if (melee.config.IsMiniBoss)
                {
                    var difficulty = settings.BossAt(progress);
                    melee.ResetEnemy(enemies.theme, difficulty.health, difficulty.damage, difficulty.cooldown, 1f);
                    body.Transform.Position = new Vector3(1.7f, 0f, 64f);
                    continue;
                }

                var health = RunSettings.Evaluate(settings.enemyHealthCurve.AsSpan(), progress) / melee.config.maxHealth;
                melee.ResetEnemy(enemies.theme, health, 1f, 1f, 1f + 0.12f * Math.Clamp(progress, 0f, 1f));
                var position = EnemyField.WavePosition(index, 30f, -0.6f, settings.trackHalfWidth - 0.7f, 173);
                body.Transform.Position = position;
                melee.PursuitOffset = Math.Clamp(position.X - 1.7f, -2.4f, 2.4f);
                entry.waveGroup = index / 32;
                index++;
            }
        }

        army?.Tick(Elapsed, 0f, false);
        followCamera?.Snap();
        hud?.Refresh();
    }

    protected internal override void Start() => StartUp();

    protected internal override void Update() => Tick(Scene.Time.DeltaTime);

    protected internal override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.Defeated -= RewardDefeat;
            subscribed.Killed -= ShowDeathCoin;
            subscribed = null;
        }
    }

    private void RewardDefeat(int baseCoins)
    {
        if (Active)
        {
            Progression?.QueueCombatReward(baseCoins);
        }
    }

    private void ShowDeathCoin(Vector3 position, float now)
    {
        Kills++;
        effects?.Coins?.Emit(position, now);
        Scene.Audio.Play(AudioCue.Kill);
        Scene.Audio.Play(AudioCue.Coin);
    }

    private void Toast(string message) => hud?.Toast(message);
}
