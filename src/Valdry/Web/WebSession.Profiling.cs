/*
 * Measures frame cost for the session's profiling scenarios. For each squad size the Profile
 * routine has SetUpPass arrange the scene, lets it settle, reads every frame for a fixed stretch
 * of unscaled time and raises Sampled with the result of BuildSample. Meanwhile it takes over the
 * director: combat passes leave it running, the others switch it off, and the obstacle pass ticks
 * it by hand through ProfileObstacleFrame. The profiling flag marks that takeover, and
 * EndProfiling hands the game back, at the end of the routine or from OnDisable and OnDestroy when
 * it is cut short.
 */
using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using Valdry.Army;
using Valdry.Enemies;
using Valdry.Platform;

namespace Valdry.Web;

public sealed partial class WebSession
{
    /// <summary>The pass's counters, in the order of the sample's fields.</summary>
    public static readonly ImmutableArray<string> PassCounters =
    [
        Profiler.MainThreadCounter,
        CounterNames.RenderThread,
        CounterNames.AnimationUpdate,
        CounterNames.SkinningUpdate,
        Profiler.DrawCallsCounter,
        CounterNames.SetPass,
        Profiler.GcAllocatedCounter,
    ];

    private static readonly Vector3 ObstacleSquadPosition = new(LaneLayout.BonusX, 0f, 0f);

    /// <summary>
    /// True from the start of Profile until EndProfiling. It keeps a session that never profiled
    /// from restarting the run when it is disabled.
    /// </summary>
    private bool profiling;

    /// <summary>Squads of several sizes idle, in combat, against tires, or facing <paramref name="enemyCount"/>
    /// enemies or the boss; one <see cref="ProfileSample"/> per set-up. A fresh run follows, even when abandoned.</summary>
    public IEnumerator Profile(bool combat, bool obstacles, int enemyCount, bool profileBoss)
    {
        var director = game!;
        profiling = true;
        if (!combat)
        {
            director.Enabled = false;
            director.enemies?.SceneObject.SetActive(false);
        }

        var recorders = new MetricRecorder?[PassCounters.Length];
        var missing = new List<string>();
        for (var i = 0; i < recorders.Length; i++)
        {
            // A counter the host lacks leaves a null in its slot, so the indexes still match
            // PassCounters, which BuildSample reads by number.
            recorders[i] = MetricRecorder.Start(PassCounters[i], markerAllowed: false);
            if (recorders[i] is null)
            {
                missing.Add(PassCounters[i]);
            }
        }

        // Only the idle pass compares squad sizes and yields four samples; any other yields one,
        // with 20 soldiers against enemies or the boss and 64 otherwise.
        int[] sizes = !combat && !obstacles ? [1, 20, 40, 64] : [enemyCount > 0 ? 20 : 64];
        var totals = new double[recorders.Length];
        foreach (var size in sizes)
        {
            SetUpPass(size, combat, obstacles, enemyCount, profileBoss);
            if (obstacles)
            {
                // The director is off in this pass, so a plain wait would leave the course
                // standing still; the warm-up ticks it frame by frame, just as the measurement
                // does.
                var warmUpEnd = Scene.Time.UnscaledTime + BestiaryPerformanceProbe.SettleSeconds;
                while (Scene.Time.UnscaledTime < warmUpEnd)
                {
                    yield return null;
                    ProfileObstacleFrame();
                }
            }
            else
            {
                yield return new WaitForSecondsRealtime(BestiaryPerformanceProbe.SettleSeconds);
            }

            // The totals array is shared by all sizes; without the clear, the 20-soldier averages
            // would include the sums of the single soldier.
            Array.Clear(totals);
            var times = new FrameTimes(600);
            var end = Scene.Time.UnscaledTime + BestiaryPerformanceProbe.MeasureSeconds;
            while (Scene.Time.UnscaledTime < end)
            {
                // Yielding before reading means that each reading belongs to a frame run after the
                // set-up and the settling time.
                yield return null;
                if (obstacles)
                {
                    ProfileObstacleFrame();
                }

                times.Add(Scene.Time.UnscaledDeltaTime * 1000f);
                for (var i = 0; i < recorders.Length; i++)
                {
                    // A missing counter adds zero here; BuildSample checks the recorder again and
                    // reports −1, so the zero never passes for a measurement.
                    totals[i] += recorders[i]?.Last ?? 0;
                }
            }

            times.Finish();
            Sampled?.Invoke(BuildSample(size, combat, obstacles, enemyCount, profileBoss, times, recorders, totals, missing));
        }

        EndProfiling();
    }

    /// <summary>Three combat passes, one after another: 4 enemies, 26 enemies, then the boss.</summary>
    public IEnumerator ProfileBestiary()
    {
        // Each Profile call ends in a restart, so no pass inherits the state of the one before. In
        // the boss pass the count of 1 only has to be positive: it selects the enemy set-up, while
        // the boss flag decides who is shown.
        yield return Profile(true, false, 4, false);
        yield return Profile(true, false, 26, false);
        yield return Profile(true, false, 1, true);
    }

    /// <summary>One frame of the obstacle set-up: the squad pinned at the left while the course moves past it.</summary>
    public void ProfileObstacleFrame()
    {
        var director = game!;
        // Resetting the first tire once it is destroyed keeps it part of the measured load.
        if (director.obstacles?.tires is { Length: > 0 } tires && tires[0].Destroyed)
        {
            tires[0].ResetObstacle();
        }

        if (director.army is not { } army)
        {
            return;
        }

        // Pinned before the tick so the frame is played from this spot, and again after it to undo
        // any movement before the camera snaps.
        army.Transform.Position = ObstacleSquadPosition;
        director.Tick(Scene.Time.UnscaledDeltaTime);
        army.Transform.Position = ObstacleSquadPosition;
        director.followCamera?.Snap();
    }

    private static ProfileSample BuildSample(int size, bool combat, bool obstacles, int enemyCount, bool profileBoss,
        FrameTimes times, MetricRecorder?[] recorders, double[] totals, List<string> missing)
    {
        double Average(int i) => recorders[i] is null || times.Count == 0 ? -1 : totals[i] / times.Count;
        // An average of 2,500,000 becomes 2.5 ms. The −1 of a missing counter is passed on
        // undivided, or it would read as a tiny negative time.
        double Milliseconds(int i) => Average(i) < 0 ? -1 : Average(i) / 1_000_000;
        // In the scenario name enemies outrank obstacles, and obstacles outrank combat: a combat
        // pass with 26 enemies is "imps26_vs20". The two memory figures are read once, at this
        // moment, while the counters are averages over the measured frames.
        return new ProfileSample
        {
            scenario = enemyCount > 0 ? profileBoss ? "puglin_boss_vs20" : "imps" + enemyCount + "_vs20"
                : obstacles ? "tires64_gates_visible"
                : combat ? "combat64"
                : "idle",
            soldiers = size,
            frames = times.Count,
            meanFrameMs = times.MeanMs,
            p95FrameMs = times.P95Ms,
            fps = times.Fps,
            engineAllocatedBytes = GC.GetTotalMemory(false),
            engineReservedBytes = System.Environment.WorkingSet,
            mainThreadMs = Milliseconds(0),
            renderThreadMs = Milliseconds(1),
            animatorMs = Milliseconds(2),
            skinningMs = Milliseconds(3),
            drawCalls = Average(4),
            setPass = Average(5),
            gcBytes = Average(6),
            unavailable = string.Join(", ", missing),
        };
    }

    private void SetUpPass(int size, bool combat, bool obstacles, int enemyCount, bool profileBoss)
    {
        var director = game!;
        if (profileBoss)
        {
            director.PrepareBossDiagnostic();
        }
        else
        {
            director.Restart();
        }

        if (director.army is not { } army)
        {
            return;
        }

        // The prepared run already has the player's soldier, so a size of 20 adds 19 and a size of
        // 1 adds none.
        army.Add(size - 1, 0f);
        army.Tick(0f, 0f, true);
        director.hud?.Refresh();
        director.followCamera?.Snap();
        var field = director.enemies;
        if (combat)
        {
            foreach (var entry in field?.entries ?? [])
            {
                if (!entry.boss && entry.soldier is { } body)
                {
                    // Brings the ordinary enemies 23 units nearer along Z, so one at 40 stands at
                    // 17. When an enemy count is given, PlacePassEnemies then overrides this for
                    // those it shows.
                    body.Transform.Position -= Vector3.UnitZ * 23f;
                }
            }

            director.motor?.ApplyDrag(62.307693f, 540f, 64);
            director.followCamera?.Snap();
        }

        if (enemyCount >= 1 && field is not null)
        {
            PlacePassEnemies(field, enemyCount, profileBoss);
            // Comes after Add so that the recruits get the high health too, not only the first
            // soldier.
            foreach (var soldier in army.Living)
            {
                soldier.Spawn(BestiaryPerformanceProbe.ImmortalHealth, army.Weapon, 0f);
            }
        }

        if (obstacles)
        {
            foreach (var entry in field?.entries ?? [])
            {
                if (!entry.boss)
                {
                    // Here the constant is the damage dealt, not health given: it takes the
                    // ordinary enemies out of the obstacle pass.
                    entry.soldier?.TakeDamage(BestiaryPerformanceProbe.ImmortalHealth, director.Elapsed);
                }
            }

            army.Transform.Position = ObstacleSquadPosition;
            director.followCamera?.Snap();
        }
    }

    private static void PlacePassEnemies(EnemyField field, int enemyCount, bool profileBoss)
    {
        var placed = 0;
        foreach (var entry in field.entries)
        {
            if (entry is not { soldier: { } body, melee: { } melee })
            {
                continue;
            }

            // Counts only the enemies shown so far, so a field with fewer suitable entries shows
            // fewer than asked. Mini-bosses appear in neither kind of pass.
            var shown = profileBoss ? entry.boss : !entry.boss && !melee.config.IsMiniBoss && placed < enemyCount;
            body.SceneObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            body.SpawnMelee(BestiaryPerformanceProbe.ImmortalHealth, melee.config.scale, melee.config.deathDuration);
            // Ordinary enemies fill rows of four, 1.1 apart in X and 0.9 in Z. The sixth has
            // placed = 5, so column 1 and, by integer division, row 1: X 1.2, Z 12.9.
            body.Transform.Position = profileBoss
                ? new Vector3(1.5f, 0f, 8f)
                : new Vector3(0.1f + 1.1f * (placed % 4), 0f, 12f + 0.9f * (placed / 4));
            placed++;
        }
    }

    /// <summary>Restores a normal run after a pass: the enemies shown, a fresh run, the director's own update on.</summary>
    private void EndProfiling()
    {
        if (!profiling || game is null)
        {
            return;
        }

        // Lowered before the restart, so a second call, such as OnDestroy after OnDisable, does
        // nothing.
        profiling = false;
        game.enemies?.SceneObject.SetActive(true);
        game.Restart();
        game.Enabled = true;
    }
}
