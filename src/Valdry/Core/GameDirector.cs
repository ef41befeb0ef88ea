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
    public LevelGameplay? secondLevel;
    public ArmyGateRush? armyGateRush;

    /// <summary>The enemies' look and multipliers in each level.</summary>
    public EnemyLevelTheme? levelOneTheme;
    public EnemyLevelTheme? levelTwoTheme;
    public SceneObject? laneDivider;

    /// <summary>The distance the run has travelled, for the scenery of both levels.</summary>
    public RunOdometer odometer = new();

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

    public int Victories { get; private set; }

    public bool IsArmyGateRush => SelectedLevel == 2 && secondLevel is { mode: LevelGameplayMode.ArmyGateRush };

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
        Progression = new MetaProgression(metaConfig, new PrefsProgressionStore(Scene.Settings, PrefsProgressionStore.Key));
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
        State = RunState.Running;
        Elapsed = 0f;
        ProgressionElapsed = 0f;
        CompletedBosses = 0;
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
            army.ResetArmy(!rush && settings.levelOneStartingWeapon is { } levelOne ? levelOne : startingWeapon, 0f);
            if (Progression is not null)
            {
                army.ApplyPermanent(rush ? Progression.CombatModifiers : settings.LevelOneCombatModifiers(Progression.Data));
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
            enemies.gameplay = rush ? secondLevel : null;
            enemies.theme = (rush ? levelTwoTheme : levelOneTheme) ?? enemies.theme;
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
        if (rush)
        {
            armyGateRush?.ResetRush();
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
        Progression = new MetaProgression(metaConfig, store);
        metaScreen?.Bind(this, Progression);
        SelectedLevel = Progression.Data.selectedLevel;
        if (State == RunState.Meta)
        {
            metaScreen?.Refresh();
        }
    }

    /// <summary>The run's frame, in its one order.</summary>
    public void Tick(float dt)
    {
        if (State == RunState.Meta || metaScreen is { SettingsOpen: true } || army is null)
        {
            return;
        }

        Elapsed += dt;
        effects?.Tick(Elapsed);
        var rush = IsArmyGateRush;
        if (obstacles is not null && !rush)
        {
            obstacles.Tick(Elapsed);
        }

        if (State is RunState.Victory or RunState.Failed)
        {
            ActiveCourse?.TickFeedback(Elapsed);
            enemies?.RecycleDeaths(Elapsed);
            army.RecycleDeaths(Elapsed);
            if (Elapsed >= victoryScreenAt)
            {
                hud?.ShowEnd(true);
                victoryScreenAt = float.PositiveInfinity;
            }

            return;
        }

        if (!SquadStands)
        {
            Finish(false);
            return;
        }

        if (State == RunState.Running)
        {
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

        motor?.Tick(dt, army.Count);
        if (!rush)
        {
            if (bonusLane is not null)
            {
                bonusLane.Tick(dt, army, Elapsed);
                odometer.Distance = bonusLane.Distance;
            }
        }
        else if (State == RunState.Boss)
        {
            ActiveCourse?.TickFeedback(Elapsed);
        }
        else if (armyGateRush is not null)
        {
            armyGateRush.Tick(dt, army, Elapsed);
            odometer.Distance = armyGateRush.Distance;
        }

        if (!SquadStands)
        {
            Finish(false);
            return;
        }

        var bossFight = State == RunState.Boss;
        enemies?.TickSpawning(Elapsed, bossFight, ProgressionElapsed);
        army.Tick(Elapsed, dt, false);
        enemies?.Advance(dt, bossFight, army);
        combat?.Tick(Elapsed, bossFight);
        Progression?.FlushCombatRewards();
        enemies?.Tick(army, Elapsed, bossFight);
        if (!SquadStands)
        {
            Finish(false);
            return;
        }

        if (State == RunState.Boss && enemies?.Boss is not { Alive: true })
        {
            CompletedBosses++;
            if (CompletedBosses >= 4)
            {
                Finish(true);
                return;
            }

            State = RunState.Running;
        }

        hud?.Refresh();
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

                var health = RunSettings.Evaluate(settings.enemyHealthCurve, progress) / melee.config.maxHealth;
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
        effects?.Coins?.Emit(position, now);
        Scene.Audio.Play(AudioCue.Kill);
        Scene.Audio.Play(AudioCue.Coin);
    }

    private void Toast(string message) => hud?.Toast(message);
}
