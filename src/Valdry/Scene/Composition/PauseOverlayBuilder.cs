/*
 * Builds the pause screen as a canvas of its own, with a full-size panel holding the labels and
 * buttons, and fills in the fields of the PauseControl it returns. The run's assembly calls it
 * only for variants with screens, and binds the control to the director once that exists. Until
 * then nothing here refers to the run.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.UI;
using Valdry.Widgets;

namespace Valdry.Scene.Composition;

/// <summary>The pause overlay over the run: a dimmed screen, its title and hint, RESUME and MENU.</summary>
public static class PauseOverlayBuilder
{
    public const string Name = "Pause overlay";

    // Over the run's interface, under the update prompt.
    private const int SortingOrder = 500;

    /// <summary>
    /// Alpha 0.72 leaves 28% of the run's picture showing through.
    /// </summary>
    private static readonly Color Dim = new(0.02f, 0.05f, 0.12f, 0.72f);
    private static readonly Color ResumeFace = new(0.16f, 0.72f, 0.3f);
    private static readonly Color MenuFace = new(0.22f, 0.36f, 0.72f);

    public static PauseControl Build(GameScene scene)
    {
        var canvas = Widget.Canvas(scene, Name, SortingOrder);
        // Sits on the canvas object, not on the panel, so hiding the panel leaves the control's
        // own object active.
        var control = canvas.SceneObject.AddComponent<PauseControl>();
        var overlay = Widget.Panel(canvas.SceneObject, "Dim", Placement.Fill, Dim).SceneObject;
        Widget.Label(overlay, "Title", Placement.Between(new Vector2(0.05f, 0.58f), new Vector2(0.95f, 0.68f)), PauseControl.PausedText,
            LabelStyle.Outlined(64f) with { MinSize = 28f });
        // Kept on the control, unlike the title, whose text is set once here. Both meet at height
        // 0.58, so moving one edge means moving the other.
        control.detail = Widget.Label(overlay, "Hint", Placement.Between(new Vector2(0.05f, 0.52f), new Vector2(0.95f, 0.58f)),
            PauseControl.ResumeHint, LabelStyle.Outlined(24f) with { MinSize = 14f });
        var caption = LabelStyle.Outlined(34f) with { MinSize = 18f };
        control.resumeButton = Widget.Button(overlay, "RESUME", Placement.Between(new Vector2(0.2f, 0.4f), new Vector2(0.8f, 0.47f)),
            "RESUME", new ButtonStyle(ResumeFace, caption, 18f)).Button;
        // Held whole because the control takes its caption as well as its button; RESUME hands
        // over only the button.
        var menu = Widget.Button(overlay, "MENU", Placement.Between(new Vector2(0.2f, 0.3f), new Vector2(0.8f, 0.37f)),
            PauseControl.MenuText, new ButtonStyle(MenuFace, caption, 18f));
        control.menuButton = menu.Button;
        control.menuCaption = menu.Caption;
        control.overlay = overlay;
        // Starts closed: this hides the panel with its labels and buttons.
        overlay.SetActive(false);
        return control;
    }
}
