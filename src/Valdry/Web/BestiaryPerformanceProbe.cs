using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using Valdry.Army;
using Valdry.Core;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Presentation;
using Valdry.Tuning;

namespace Valdry.Web;

/// <summary>
/// Nine fixed enemy crowds in front of a squad of 64, each driving only the parts of the simulation it needs,
/// measured for 5 s after 2 s of settling; each case yields one <see cref="Sample"/> of thirty metrics. Runs on a
/// store of its own, so profiling never touches the player's saved progress.
/// </summary>
public sealed partial class BestiaryPerformanceProbe : Component
{
    public const float ImmortalHealth = 1_000_000f;

    /// <summary>How far below <see cref="ImmortalHealth"/> the health numbers made ahead of time reach: a case's
    /// crowd loses a few thousand a minute, and a number never made before would be formatted on the frame.</summary>
    public const int ImmortalHealthTexts = 16_384;
    public const float SettleSeconds = 2f;
    public const float MeasureSeconds = 5f;

    /// <summary>Index in <see cref="MetricNames"/> of the draw-call counter, whose zero readings are left out.</summary>
    public const int DrawCallsMetric = 26;

    /// <summary>Entries 16 to 25 (indices 15 to 24) are the game's own markers.</summary>
    public const int FirstMarkerMetric = 15;
    public const int LastMarkerMetric = 24;

#if DEBUG
    public const bool Development = true;
#else
    public const bool Development = false;
#endif

    public static readonly ImmutableArray<string> MetricNames =
    [
        Profiler.MainThreadCounter,
        CounterNames.RenderThread,
        CounterNames.FrameLoop,
        CounterNames.AnimationUpdate,
        CounterNames.AnimationProcess,
        CounterNames.AnimationGraph,
        CounterNames.AnimationWrite,
        CounterNames.LateSkinning,
        CounterNames.SkinningUpdate,
        CounterNames.Skin,
        CounterNames.SkinMatrices,
        CounterNames.GpuSkin,
        CounterNames.GpuSkinUnbatched,
        CounterNames.GpuBatchedSkin,
        CounterNames.Physics,
        "Valdry.Enemy.Move",
        "Valdry.Enemy.Targeting",
        "Valdry.Enemy.TargetSnapshot",
        "Valdry.Enemy.Melee",
        "Valdry.Combat.Enemies",
        "Valdry.Combat.Allies",
        "Valdry.Soldier.Feedback",
        "Valdry.VFX.Tick",
        "Valdry.VFX.Emit",
        "Valdry.HUD.Refresh",
        Profiler.GcAllocatedCounter,
        Profiler.DrawCallsCounter,
        CounterNames.SetPass,
        Profiler.TrianglesCounter,
        Profiler.VerticesCounter,
    ];

    public static readonly ImmutableArray<string> ReleaseCases =
        ["A_allies64", "B_idle10", "C_idle26", "D_move26", "E_melee26", "F_full28", "M_full38", "N_full56", "O_horde98"];

    public static readonly ProfilerMarker StepMarker = new("Valdry.Performance.Workload");

    public GameDirector? game;
    public string scenario = string.Empty;
    public float now;
    public bool active;
    public int standards;
    public int bosses;

    /// <summary>Full cases run the whole fight: movement, the squad's fire and the enemies' melee.</summary>
    public static bool IsFull(string name) =>
        name.StartsWith("F_", StringComparison.Ordinal) || name.StartsWith("M_", StringComparison.Ordinal)
        || name.StartsWith("N_", StringComparison.Ordinal) || name.StartsWith("O_", StringComparison.Ordinal);

    public static int StandardsFor(string name, int capacity) => Prefix(name) switch
    {
        "A_" or "J_" => 0,
        "B_" => 10,
        "O_" => capacity,
        "N_" => 54,
        "M_" => 36,
        _ => 26,
    };

    public static int BossesFor(string name) => IsFull(name) || Prefix(name) is "J_" ? 2 : 0;

    public void Prepare(GameDirector director, string name)
    {
        game = director;
        director.Enabled = false;
        director.SetProgressionStore(new Store());
        scenario = name;
        now = 0f;
        active = true;

        director.Restart();
        var army = director.army!;
        army.Add(63, 0f);
        army.Transform.Position = new Vector3(1.5f, 0f, 0f);
        if (director.enemies is { } field)
        {
            field.ReplenishmentEnabled = false;
        }

        army.Tick(0f, 0f, false);
        director.followCamera?.Snap();
        foreach (var soldier in army.Living)
        {
            soldier.Spawn(ImmortalHealth, army.Weapon, 0f);
        }

        NumberTexts.Plain.Reserve((int)ImmortalHealth - ImmortalHealthTexts, (int)ImmortalHealth);
        standards = StandardsFor(name, director.settings.standardEnemyCapacity);
        bosses = BossesFor(name);
        if (director.enemies is { } enemies)
        {
            PlaceEnemies(enemies, army, name);
        }

        director.hud?.Refresh();
    }

    public IEnumerator Run(GameDirector director, Action<Sample> report, bool diagnosticCases)
    {
        _ = diagnosticCases;
        // Timed from here on, so that the first measured frame after each settle is timed too.
        Profiler.TimesMarkers = true;
        var recorders = new MetricRecorder?[MetricNames.Length];
        var totals = new double[MetricNames.Length];
        var readings = new int[MetricNames.Length];
        foreach (var name in ReleaseCases)
        {
            Prepare(director, name);
            yield return new WaitForSecondsRealtime(SettleSeconds);
            for (var i = 0; i < MetricNames.Length; i++)
            {
                recorders[i] = MetricRecorder.Start(MetricNames[i], i is >= FirstMarkerMetric and <= LastMarkerMetric);
                totals[i] = 0;
                readings[i] = 0;
            }

            var times = new FrameTimes(700);
            var end = Scene.Time.UnscaledTime + MeasureSeconds;
            while (Scene.Time.UnscaledTime < end)
            {
                yield return null;
                times.Add(Scene.Time.UnscaledDeltaTime * 1000f);
                for (var i = 0; i < recorders.Length; i++)
                {
                    if (recorders[i] is not { HasValue: true } recorder)
                    {
                        continue;
                    }

                    var value = recorder.Last;
                    if (value == 0 && i == DrawCallsMetric)
                    {
                        continue;
                    }

                    totals[i] += value;
                    readings[i]++;
                }
            }

            times.Finish();
            var metrics = new Metric[MetricNames.Length];
            for (var i = 0; i < metrics.Length; i++)
            {
                metrics[i] = new Metric
                {
                    name = MetricNames[i],
                    unit = recorders[i]?.Unit ?? "unavailable",
                    available = readings[i] > 0,
                    value = readings[i] > 0 ? totals[i] / readings[i] : -1,
                };
            }

            report(new Sample
            {
                scenario = name,
                development = Development,
                soldiers = director.army?.Count ?? 0,
                imps = bosses,
                puglins = standards,
                frames = times.Count,
                width = Scene.Input.ScreenWidth,
                height = Scene.Input.ScreenHeight,
                fps = times.Fps,
                meanFrameMs = times.MeanMs,
                p95FrameMs = times.P95Ms,
                engineAllocatedBytes = GC.GetTotalMemory(false),
                metrics = metrics,
            });
            Array.Clear(recorders);
        }

        active = false;
        if (director.enemies is { } field)
        {
            foreach (var entry in field.entries)
            {
                WakeBody(entry);
            }
        }

        director.Restart();
        director.Enabled = true;
        Enabled = false;
    }

    protected internal override void Update()
    {
        if (!active || game is null)
        {
            return;
        }

        using (StepMarker.Auto())
        {
            var dt = Scene.Time.DeltaTime;
            now += dt;
            // The run's own steps, a subset of them by case.
            game.TickSquad(now, dt);
            var full = IsFull(scenario);
            var prefix = Prefix(scenario);
            var moving = full || prefix is "D_" or "E_";
            var field = game.enemies;
            if (moving)
            {
                game.MoveEnemies(dt, false);
            }

            if (prefix is "D_" && field is not null)
            {
                foreach (var entry in field.entries)
                {
                    if (entry.soldier is { } body && body.SceneObject.ActiveInHierarchy && body.Transform.Position.Z < 3f)
                    {
                        body.Transform.Position += Vector3.UnitZ * 10f;
                    }
                }
            }

            if (full)
            {
                game.Fire(now, true);
            }

            if (full || prefix is "E_")
            {
                game.EnemyMelee(now, true);
            }

            game.TickEffects(now);
            game.RefreshHud();
        }
    }

    // A view, not a substring: the frame step reads it on every frame.
    private static ReadOnlySpan<char> Prefix(string name) => name.Length >= 2 ? name.AsSpan(0, 2) : name;

    private static void WakeBody(EnemyEntry entry)
    {
        if (entry.soldier?.animator is { } animator)
        {
            animator.Enabled = true;
            animator.cullingMode = AnimationCullingMode.CullUpdateTransforms;
        }

        foreach (var renderer in entry.melee?.modelRenderers ?? [])
        {
            renderer.Enabled = true;
        }
    }

    private void PlaceEnemies(EnemyField field, ArmyController army, string name)
    {
        var prefix = Prefix(name);
        var nextToSoldiers = prefix is not ("B_" or "C_" or "D_");
        var placed = 0;
        foreach (var entry in field.entries)
        {
            if (entry is not { soldier: { } body, melee: { } melee })
            {
                continue;
            }

            var standard = melee.config.role == EnemyRole.Standard;
            var shown = standard ? placed < standards : bosses > 0;
            body.SceneObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            melee.ResetEnemy(field.theme, 1f, 1f, 1f, 1f);
            body.SpawnMelee(ImmortalHealth, melee.config.scale, melee.config.deathDuration);
            WakeBody(entry);
            var x = standard ? placed % 5 * 1.05f - 0.3f : melee.config.IsBoss ? 3.3f : 0.2f;
            var position = new Vector3(x, 0f, placed / 5 * 1.3f + 8f);
            if (nextToSoldiers && army.Nearest(position) is { } soldier)
            {
                var at = soldier.Transform.Position;
                position = new Vector3(at.X + (placed % 3 - 1) * 0.15f, at.Y, at.Z + melee.config.contactSpacing);
            }

            body.Transform.Position = position;
            body.Transform.Rotation = Platform.Transform.Yaw(180f);
            body.Animate(prefix is "D_" ? SoldierAnimation.Run : SoldierAnimation.Idle);
            if (standard)
            {
                placed++;
            }
        }
    }
}
