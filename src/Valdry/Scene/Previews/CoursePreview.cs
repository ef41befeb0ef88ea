using System.Numerics;
using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Scene.Previews;

/// <summary>
/// The level-one course on its bridge with the squad, until the game scene exists: the lane comes at the squad,
/// tires hold it until shot down, gates are collected or locked as the squad steers through or beside them, and
/// their reward texts are printed. <c>course-impact</c> opens later in the run, with the squad shooting a gate.
/// </summary>
public static class CoursePreview
{
    public const string Name = "course";
    public const string ImpactName = "course-impact";

    /// <summary>The gate the impact preview opens on: the first gate that grows under fire.</summary>
    public const int ImpactGate = 2;

    public static CoursePreviewDriver Build(GameScene scene, bool openOnImpact = false)
    {
        var run = RunEntry.Open(scene, new RunStart { Assembly = RunOptions.Course });
        var canvas = run.Canvas.SceneObject;
        var status = PreviewLabels.Label(canvas, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -20f), 26f, 3, TextAlignment.Top);
        var squadStatus = PreviewLabels.Label(canvas, "Squad status", new Vector2(0.5f, 1f), new Vector2(0f, -20f), 26f, 3, TextAlignment.Top);
        var toastAt = PreviewLabels.Across(new Vector2(0.5f, 1f), new Vector2(0f, -150f), 40f, 3);
        var toast = PreviewLabels.Label(canvas, "Toast", new Vector2(0.5f, 1f), new Vector2(0f, -150f), 40f, 3, TextAlignment.Center);
        toast.color = new Color(1f, 0.9f, 0.3f);
        // Wide, where the game's own toast goes: clear of the far end of the lane.
        ScreenStyle.Responsive(toast.SceneObject, toastAt, HudBuilder.WideToast);
        var help = PreviewLabels.Label(canvas, "Help", new Vector2(0.5f, 0f), new Vector2(0f, 20f), 18f, 3, TextAlignment.Bottom);
        help.Value = "SPACE/ENTER HIT WHAT IS IN FRONT  •  TAB AUTO FIRE\nDRAG OR LEFT/RIGHT TO STEER  •  R RESTART";

        var driver = scene.CreateObject("Course preview").AddComponent<CoursePreviewDriver>();
        driver.run = run;
        driver.name = openOnImpact ? ImpactName : Name;
        driver.status = status;
        driver.squadStatus = squadStatus;
        driver.toast = toast;
        driver.Restart();
        if (openOnImpact)
        {
            var gate = run.Course!.Course.gates[ImpactGate];
            driver.FastForward(_ => gate.evolving.Value > gate.evolving.startValue || gate.Consumed);
        }

        return driver;
    }
}
