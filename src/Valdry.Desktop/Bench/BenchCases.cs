using Valdry.Platform;
using Valdry.Scene.Bots;
using Valdry.Scene.Composition;
using Valdry.Scene.Previews;
using Valdry.Tuning;
using Valdry.UI;
using Valdry.Web;

namespace Valdry.Desktop.Bench;

/// <summary>What <c>bench</c> measures, in order. A new case is one line here.</summary>
internal static class BenchCases
{
    /// <summary>The name of level one in progress, drawn.</summary>
    public const string RunInProgress = "run";

    /// <summary>
    /// The probe's own settling and measuring times at the fixed step. Its cases are not meant to last: a standard
    /// enemy next to the player's soldier sacrifices another soldier on every attack, whatever their health, so the
    /// melee cases' squads are gone after some seconds and a longer measure would time a fight with nobody left.
    /// </summary>
    private static readonly (int, int) ProbeWindow =
        (Ticks(BestiaryPerformanceProbe.SettleSeconds), Ticks(BestiaryPerformanceProbe.MeasureSeconds));

    public static readonly BenchCase[] All = For(GameTuning.Defaults);

    /// <summary>The scene whose first presented frame marks the end of start-up.</summary>
    public static BenchCase StartUp => All[0];

    /// <summary>Every case, the runs playing by <paramref name="tuning"/> (the previews keep their own).</summary>
    public static BenchCase[] For(GameTuning tuning) =>
    [
        new("course", BenchMeasures.Both, scene => Quiet(CoursePreview.Build(scene))),
        new("squad20", BenchMeasures.Drawing, scene => SquadPreview.Build(scene)),
        new("squad64", BenchMeasures.Both, scene => SquadPreview.Build(scene, soldiers: 64)),
        new(HordeMoment.Name, BenchMeasures.Both, scene => HordeMoment.Open(scene, tuning)),
        new(HordeMoment.Name + "-raw", BenchMeasures.Replay, scene => HordeMoment.Open(scene, tuning)),
        new(HordeMoment.Name + "300", BenchMeasures.Both, scene => HordeMoment.Open(scene, tuning, enemies: 300)),
        new(HordeMoment.Name + "1000", BenchMeasures.Both, scene => HordeMoment.Open(scene, tuning, enemies: 1000)),
        new(RunInProgress, BenchMeasures.Drawing, scene => BotRun.Open(Returning(scene), level: 1, tuning: tuning)),
        .. BestiaryPerformanceProbe.ReleaseCases.Select(name => new BenchCase(
            name, name == "O_horde98" ? BenchMeasures.Both : BenchMeasures.Simulation, scene => ProbeCase.Open(scene, name, tuning),
            Window: ProbeWindow)),
        new("level1", BenchMeasures.Both, scene => BotRun.Open(Returning(scene), level: 1, tuning: tuning), Over),
        new("level2", BenchMeasures.Both, scene => BotRun.Open(Returning(scene), level: 2, tuning: tuning), Over),
    ];

    private static int Ticks(float seconds) => (int)MathF.Round(seconds / FrameDriver.DefaultStep);

    /// <summary>A player's every run but the very first: the first-run lesson was seen (and its one write to the
    /// settings store, at the first drag, made) long ago.</summary>
    private static GameScene Returning(GameScene scene)
    {
        scene.Settings.SetString(FirstRunHint.SeenKey, FirstRunHint.Seen);
        return scene;
    }

    private static bool Over(ISceneHandle handle) => ((BotRun)handle).Over;

    /// <summary>The course's reward texts would land in the middle of the report.</summary>
    private static CoursePreviewDriver Quiet(CoursePreviewDriver course)
    {
        course.console = TextWriter.Null;
        return course;
    }
}
