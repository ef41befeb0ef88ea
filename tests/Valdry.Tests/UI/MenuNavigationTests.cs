/*
 * Plays the menus with keys or a gamepad only and follows which button has the focus. Each test
 * opens the game on its meta screen with no mouse, sends input through Tap and reads
 * Scene.FocusedButton. FocusByStepping builds on Tap to search for a button, and Device lets one
 * round-trip test run for both keyboard and pad. Between them the tests cover the full trip
 * through a run, movement between neighbours, and the cases where focus must be refused or
 * dropped.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Tests.UI;

/// <summary>The game played with no mouse: the focus moves between the buttons a player could click, and Enter or
/// the pad's A presses the focused one.</summary>
public sealed class MenuNavigationTests
{
    /// <summary>
    /// Bounds the search for a button, so one that cannot be reached fails an assertion instead of
    /// looping forever.
    /// </summary>
    private const int MaxSteps = 12;

    private readonly FrameDriver host = new();
    private readonly AssembledRun run;

    public MenuNavigationTests()
    {
        // Set before the game opens, so its first frames already run without a mouse.
        host.Scene.Input.MousePresent = false;
        run = GameEntry.Open(host.Scene, new RunStart()).Run;
        host.RunFrames(3);
    }

    private Input Input => host.Scene.Input;

    private static string Name(Button button) => button.SceneObject.Transform.Parent!.SceneObject.Name + "/" + button.SceneObject.Name;

    /// <summary>One device's menu buttons: keys on the keyboard, or the d-pad, A and Start on the first pad.</summary>
    public sealed record Device(string Name, Action<Input, bool> Down, Action<Input, bool> Press, Action<Input, bool> Pause)
    {
        /// <summary>
        /// The test runner shows this as the case name; a record's generated text would include its
        /// delegates as well.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Device> Devices() => new()
    {
        new Device("keyboard", (input, held) => input.SetKey(Key.Down, held), (input, held) => input.SetKey(Key.Enter, held),
            (input, held) => input.SetKey(Key.Escape, held)),
        new Device("gamepad", (input, held) => Pad(input).SetGamepadButton(GamepadButton.DpadDown, held),
            (input, held) => Pad(input).SetGamepadButton(GamepadButton.A, held), (input, held) => Pad(input).SetGamepadButton(GamepadButton.Start, held)),
    };

    /// <summary>
    /// Reports a connected pad with its stick at zero before each button change, so the gamepad
    /// cases need no setup of their own.
    /// </summary>
    private static Input Pad(Input input)
    {
        input.SetGamepad(true, Vector2.Zero);
        return input;
    }

    /// <summary>
    /// Takes two frames, one with the button down and one with it up. Without the second, the next
    /// tap of the same button would look like a continued hold instead of a new press.
    /// </summary>
    private void Tap(Action<Input, bool> button)
    {
        button(Input, true);
        host.RunFrame();
        button(Input, false);
        host.RunFrame();
    }

    /// <summary>Steps down until <paramref name="target"/> has the focus, as a player would look for it.</summary>
    private void FocusByStepping(Device device, Button target)
    {
        for (var i = 0; i < MaxSteps && host.Scene.FocusedButton != target; i++)
        {
            Tap(device.Down);
        }

        Assert.Same(target, host.Scene.FocusedButton);
        Assert.True(target.IsFocused);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void AMetaScreenToRunToPauseToMetaRoundTripNeedsNoMouse(Device device)
    {
        var director = run.Director;
        var meta = run.MetaScreen!;
        // Nothing has the focus until the first navigation press.
        Assert.Null(host.Scene.FocusedButton);

        FocusByStepping(device, meta.playButton!);
        Tap(device.Press);
        Assert.Equal(RunState.Running, director.State);
        Assert.False(meta.playButton!.IsFocused);
        // Starting the run takes the meta screen away, and its play button must not keep the focus
        // and catch a later press.
        Assert.Null(host.Scene.FocusedButton);

        host.RunFrames(60);
        Tap(device.Pause);
        var pause = run.Pause!;
        Assert.True(pause.Paused);

        FocusByStepping(device, pause.menuButton!);
        Tap(device.Press);
        // The first press only asks for confirmation. No step is made before the second, so the
        // focus must already be on a button that confirms.
        Assert.True(pause.Confirming);
        Tap(device.Press);
        Assert.Equal(RunState.Meta, director.State);
        Assert.False(pause.Paused);
        Assert.True(meta.Visible);
    }

    [Fact]
    public void TheArrowsMoveTowardTheNearestButtonInTheirDirectionAndStopAtTheEdge()
    {
        var pause = run.Pause!;
        run.Director.Restart();
        Tap((input, held) => input.SetKey(Key.P, held));
        Tap((input, held) => input.SetKey(Key.Down, held));
        // The first press of Down gives the focus to the resume button; only the next one moves
        // from it.
        Assert.Same(pause.resumeButton, host.Scene.FocusedButton);

        Tap((input, held) => input.SetKey(Key.Down, held));
        Assert.Same(pause.menuButton, host.Scene.FocusedButton);
        // Nothing lies below or to the left of the menu button, so both presses must leave the
        // focus there instead of wrapping round.
        Tap((input, held) => input.SetKey(Key.Down, held));
        Tap((input, held) => input.SetKey(Key.Left, held));
        Assert.Same(pause.menuButton, host.Scene.FocusedButton);
        Tap((input, held) => input.SetKey(Key.Up, held));
        Assert.Same(pause.resumeButton, host.Scene.FocusedButton);
    }

    [Fact]
    public void ButtonsCoveredByTheSettingsPanelOrDisabledAreNeverFocusedAndAPointerPressDropsTheFocus()
    {
        var meta = run.MetaScreen!;
        meta.settingsButton!.Press();
        host.RunFrame();
        var seen = new HashSet<Button>();
        // Down the panel's left side, back up, one step right, and down its right side.
        var panelButtons = new List<Button>();
        meta.settingsPanel!.GetComponentsInChildren(panelButtons);
        // Each vertical leg has as many presses as the panel has buttons, enough to reach the end
        // of a column of any length. Extra presses do no harm because the focus stops at the edge.
        var walk = Enumerable.Repeat(Key.Down, panelButtons.Count).Concat(Enumerable.Repeat(Key.Up, panelButtons.Count)).Append(Key.Right)
            .Concat(Enumerable.Repeat(Key.Down, panelButtons.Count));
        foreach (var key in walk)
        {
            Tap((input, held) => input.SetKey(key, held));
            if (host.Scene.FocusedButton is { } focused)
            {
                seen.Add(focused);
            }
        }

        // Only the panel's own buttons are reached, every one of them.
        Assert.Equal(string.Join(", ", panelButtons.Select(Name)), string.Join(", ", panelButtons.Where(seen.Contains).Select(Name)));
        // The comparison above finds panel buttons that were missed; this one finds the opposite,
        // a focused button that is not in the panel.
        Assert.Subset(panelButtons.ToHashSet(), seen);
        for (var i = 0; i < MaxSteps && host.Scene.FocusedButton != meta.closeSettingsButton; i++)
        {
            Tap((input, held) => input.SetKey(Key.Down, held));
        }

        Assert.Same(meta.closeSettingsButton, host.Scene.FocusedButton);

        Tap((input, held) => input.SetKey(Key.Enter, held));
        Assert.False(meta.SettingsVisible);
        Assert.Null(host.Scene.FocusedButton);

        // Only the device's Down action is used while stepping, so its press and pause actions can
        // be empty.
        FocusByStepping(new Device("keyboard", (input, held) => input.SetKey(Key.Down, held), (_, _) => { }, (_, _) => { }), meta.playButton!);
        // Disabling a button that already has the focus must take the focus away on the next
        // frame, not just keep it from being chosen later.
        meta.playButton!.interactable = false;
        host.RunFrame();
        Assert.Null(host.Scene.FocusedButton);
        Assert.False(meta.playButton.IsFocused);

        meta.playButton.interactable = true;
        Tap((input, held) => input.SetKey(Key.Up, held));
        // Focus is regained first; otherwise the null check after the mouse press would prove
        // nothing.
        Assert.NotNull(host.Scene.FocusedButton);
        Input.MousePresent = true;
        Input.SetMouse(new Vector2(2f, 2f), true);
        host.RunFrame();
        Assert.Null(host.Scene.FocusedButton);
    }
}
