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
    public const string MenuText = "MENU";
    public const string ConfirmMenuText = "LEAVE THE RUN?";
    public const string ConfirmHint = "PRESS AGAIN TO LEAVE THE RUN";

    public IGameSession? game;
    public SceneObject? overlay;
    public Text? detail;
    public Button? resumeButton;
    public Button? menuButton;
    public Text? menuCaption;

    // MENU abandons the run: the first press only asks.
    private bool confirming;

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
        Ask(false);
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

    /// <summary>True while MENU has been pressed once and waits for the second press.</summary>
    public bool Confirming => confirming;

    private void BackToMenu()
    {
        if (!confirming)
        {
            Ask(true);
            return;
        }

        Ask(false);
        Resume();
        game?.HandleReplay();
    }

    private void Ask(bool ask)
    {
        confirming = ask;
        if (menuCaption is not null)
        {
            menuCaption.Value = ask ? ConfirmMenuText : MenuText;
        }

        if (ask && detail is not null)
        {
            detail.Value = ConfirmHint;
        }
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
        else if (Paused && !confirming && input.HasFocus && detail is not null && detail.Value != ResumeHint)
        {
            detail.Value = ResumeHint;
        }
    }
}
