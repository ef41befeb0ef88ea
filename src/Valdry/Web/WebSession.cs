using System.Collections;
using Valdry.Core;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Web;

/// <summary>
/// The QA session: started once by the host, it reads one scenario marker from the page address, puts the game
/// into that scenario and, while <see cref="diagnostics"/> is set, builds a <see cref="State"/> record every half
/// second of unscaled time (every 0.05 s with "qa=pacing"), so a paused game keeps reporting. Records and samples
/// are handed to the events; delivering them belongs to the host.
/// </summary>
public sealed partial class WebSession : Component
{
    public const float ReportInterval = 0.5f;
    public const float PacingInterval = 0.05f;

    public GameDirector? game;
    public bool started;
    public bool diagnostics;
    public float nextReport;
    public bool[] activeWaveGroups = [];
    public int reportFrames;
    public GateContinuityProbe? continuity;
    public int[] standardHits = [];
    public int[] standardImpacts = [];
    public float lastReportTime;

    /// <summary>The page address the scenario marker is read from.</summary>
    public string address = string.Empty;

    /// <summary>Every state record, as it is built.</summary>
    public event Action<State>? Reported;

    /// <summary>Every profiling-pass sample.</summary>
    public event Action<ProfileSample>? Sampled;

    /// <summary>Every sample of the enemy-crowd probe.</summary>
    public event Action<BestiaryPerformanceProbe.Sample>? ProbeSampled;

    /// <summary>The scenario the session picked; None until it has.</summary>
    public QaScenario Scenario { get; private set; }

    /// <summary>Starts the session; only the first call acts.</summary>
    public void StartGame()
    {
        if (started)
        {
            return;
        }

        started = true;
        StartRoutine(Session());
    }

    protected internal override void Update()
    {
        if (!diagnostics || game is null)
        {
            return;
        }

        reportFrames++;
        var time = (float)Scene.Time.UnscaledTime;
        if (time < nextReport)
        {
            return;
        }

        var frames = reportFrames;
        var span = MathF.Max(time - lastReportTime, 0.001f);
        reportFrames = 0;
        lastReportTime = time;
        nextReport = time + (address.Contains(QaScenario.PacingMarker, StringComparison.Ordinal) ? PacingInterval : ReportInterval);
        Reported?.Invoke(BuildState(frames / span));
    }

    // A routine stopped half way never reaches its end: a pass in progress is wound up here instead.
    protected internal override void OnDisable() => EndProfiling();

    protected internal override void OnDestroy() => EndProfiling();

    private IEnumerator Session()
    {
        yield return null;
        Scene.Time.TimeScale = 1f;
        if (!diagnostics || game is null)
        {
            yield break;
        }

        Scenario = QaScenario.Choose(address);
        var host = game.SceneObject;
        switch (Scenario.Kind)
        {
            case QaScenarioKind.ArmyRush:
                host.AddComponent<ArmyRushDiagnostic>().Initialize(game, Scenario.Mass);
                break;
            case QaScenarioKind.PlayerMelee:
                yield return host.AddComponent<PlayerMeleeDiagnostic>().Run(game, Scenario.Mode);
                break;
            case QaScenarioKind.CoinFeedback:
                yield return host.AddComponent<CoinFeedbackDiagnostic>().Run(game, Scenario.Mode);
                break;
            case QaScenarioKind.Continuity:
                continuity = host.AddComponent<GateContinuityProbe>();
                continuity.Initialize(game);
                break;
            case QaScenarioKind.Bestiary:
                yield return host.AddComponent<BestiaryPerformanceProbe>().Run(game, sample => ProbeSampled?.Invoke(sample), false);
                break;
            case QaScenarioKind.ProfileEnemies:
                yield return ProfileBestiary();
                break;
            case QaScenarioKind.Profile:
                yield return Profile(Scenario.Combat, Scenario.Obstacles, 0, false);
                break;
            case QaScenarioKind.Weak:
                game.PrepareBossDiagnostic();
                break;
            case QaScenarioKind.PursuitBoss:
                PreparePursuitBoss(game);
                break;
            case QaScenarioKind.PursuitMass:
                game.PreparePursuitDiagnostic();
                break;
            case QaScenarioKind.BossArrival:
                game.PrepareBossArrival(Scenario.Boss);
                break;
        }
    }

    private static void PreparePursuitBoss(GameDirector director)
    {
        director.PrepareBossDiagnostic();
        if (director.army is not { } army)
        {
            return;
        }

        army.Add(4, director.Elapsed);
        foreach (var gate in director.ActiveCourse?.gates ?? [])
        {
            if (gate is { kind: Gates.GateKind.Weapon, pickupWeapon: { } weapon })
            {
                army.Equip(weapon);
            }
        }

        army.Tick(director.Elapsed, 0f, false);
        director.followCamera?.Snap();
        director.hud?.Refresh();
    }

    private static string StateName(RunState state) => state switch
    {
        RunState.Running => "Running",
        RunState.Boss => "Boss",
        RunState.Victory => "Victory",
        RunState.Failed => "Failed",
        _ => "Meta",
    };
}
