using Valdry.Core;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.UI;

/// <summary>
/// Pauses a run as desktop players expect: Escape, P or the gamepad's Start pauses and resumes, and losing the window's focus pauses
/// it too. While paused no game time passes (the time scale is 0) and an overlay says so, offering to resume or to
/// go back to the meta screen. Outside a run it does nothing.
/// </summary>
public sealed class PauseControl : Component
{
    public const string PausedText = "PAUSED";
    public const string ResumeHint = "ESC OR P TO RESUME";
    public const string UnfocusedHint = "THE WINDOW LOST FOCUS";

    public IGameSession? game;
    public SceneObject? overlay;
    public Text? detail;
    public Button? resumeButton;
    public Button? menuButton;

    private float scaleBefore = 1f;
    private bool everFocused;
    private bool hadFocus;

    public bool Paused { get; private set; }

    public void Bind(IGameSession session)
    {
        game = session;
        resumeButton?.onClick.RemoveAllListeners();
        resumeButton?.onClick.AddListener(Resume);
        menuButton?.onClick.RemoveAllListeners();
        menuButton?.onClick.AddListener(BackToMenu);
        overlay?.SetActive(false);
    }

    public void Pause(bool focusLost = false)
    {
        if (Paused || !InRun)
        {
            return;
        }

        Paused = true;
        scaleBefore = Scene.Time.TimeScale;
        Scene.Time.TimeScale = 0f;
        if (detail is not null)
        {
            detail.Value = focusLost ? UnfocusedHint : ResumeHint;
        }

        overlay?.SetActive(true);
    }

    public void Resume()
    {
        if (!Paused)
        {
            return;
        }

        Paused = false;
        Scene.Time.TimeScale = scaleBefore;
        overlay?.SetActive(false);
    }

    private bool InRun => game?.State is RunState.Running or RunState.Boss;

    private void BackToMenu()
    {
        Resume();
        game?.HandleReplay();
    }

    protected internal override void Update()
    {
        var input = Scene.Input;
        // A window that never had the focus (a virtual display with no window manager) is not a lost focus.
        var lostFocus = everFocused && hadFocus && !input.HasFocus;
        everFocused |= input.HasFocus;
        hadFocus = input.HasFocus;
        if (Paused && !InRun)
        {
            Resume();
            return;
        }

        if (lostFocus)
        {
            Pause(focusLost: true);
        }
        else if (input.WentDown(Key.Escape) || input.WentDown(Key.P) || input.GamepadWentDown(GamepadButton.Start))
        {
            if (Paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        else if (Paused && input.HasFocus && detail is not null && detail.Value != ResumeHint)
        {
            detail.Value = ResumeHint;
        }
    }
}
