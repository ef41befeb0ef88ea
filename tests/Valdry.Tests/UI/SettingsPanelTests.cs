/*
 * Exercises player settings from the stored text up to their effect in the game. Game launches a
 * full game over a given store, and launching again with the same store stands for a relaunch.
 * InForce gathers the live values and captions into one string, so a single comparison covers the
 * whole state before and after. The remaining tests work lower down, on PlayerSettings.Load,
 * KeyBindings and SettingsPanel.Pick, without opening a game.
 */
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Scene.Templates;
using Valdry.UI;

namespace Valdry.Tests.UI;

/// <summary>The settings panel's choices: each one in force at once, all of them kept across a relaunch, and what
/// the store holds read back into range.</summary>
public sealed class SettingsPanelTests
{
    /// <summary>
    /// Opens the game over the store and runs one frame before handing back the panel, which lives
    /// on the run's canvas object. With no start given, a default RunStart is used, so no
    /// command-line choice interferes.
    /// </summary>
    private static (FrameDriver Host, AssembledRun Run, SettingsPanel Panel) Game(ISettingsStore store, RunStart? start = null)
    {
        var host = new FrameDriver(new GameScene(store));
        var run = GameEntry.Open(host.Scene, start ?? new RunStart()).Run;
        host.RunFrame();
        var panel = run.Canvas.SceneObject.GetComponent<SettingsPanel>()!;
        return (host, run, panel);
    }

    // Everything a choice changes in the game, as one comparable value.
    private static string InForce(FrameDriver host, AssembledRun run, SettingsPanel panel) => string.Join(' ',
        host.Scene.Audio.MusicVolume, host.Scene.Audio.EffectsVolume, host.Scene.Display.FullScreen, host.Scene.Time.TargetFrameRate,
        host.Scene.Display.VerticalSync, run.FollowCamera!.shakes, run.Palette.Strong, run.Canvas.userScale,
        host.Scene.Input.Bindings.Left, host.Scene.Input.Bindings.Right, panel.musicValue!.Value, panel.fullScreenCaption!.Value,
        panel.frameCapCaption!.Value, panel.leftKeyCaption!.Value);

    /// <summary>
    /// Presents the character for one frame and then clears it, so that a later frame does not read
    /// the same key again.
    /// </summary>
    private static void Type(FrameDriver host, char key)
    {
        host.Scene.Input.SetKeyTyped(key);
        host.RunFrame();
        host.Scene.Input.SetKeyTyped('\0');
    }

    [Fact]
    public void EveryChoiceTakesEffectAtOnceAndIsKeptAcrossARelaunch()
    {
        var store = new MemorySettingsStore();
        var (host, run, panel) = Game(store);
        var defaults = InForce(host, run, panel);
        Assert.Equal("0.7 0.8 False 60 False True False 1 A D 70 % PLEIN ÉCRAN : NON IMAGES/S : 60 GAUCHE : A", defaults);

        // Three volume steps down take the music from 70 to 40, so a step is 10. Five scale steps
        // further on take the interface from 100 to 125, so that step is 5.
        panel.ChangeMusic(-3 * SettingsPanel.VolumeStep);
        panel.SetEffects(25);
        panel.ToggleFullScreen();
        panel.NextFrameCap();
        panel.ToggleVerticalSync();
        panel.ToggleShake();
        panel.TogglePalette();
        panel.ChangeScale(5 * SettingsPanel.ScaleStep);
        // Listening waits for the next typed key and binds it to the chosen side, so each Listen
        // is followed by one Type.
        panel.Listen(left: true);
        Assert.True(host.Scene.Input.Bindings.Listening);
        Type(host, 'J');
        panel.Listen(left: false);
        Type(host, 'K');
        host.RunFrame();

        var changed = InForce(host, run, panel);
        Assert.Equal("0.4 0.25 True 120 True False True 1.25 J K 40 % PLEIN ÉCRAN : OUI IMAGES/S : 120 GAUCHE : J", changed);
        Assert.False(host.Scene.Input.Bindings.Listening);
        // Looks at a soldier who was already standing when the palette changed: the strong colour
        // must reach existing uniforms, not only new ones.
        var renderers = new List<MeshRenderer>();
        run.Army.Living[0].SceneObject.GetComponentsInChildren(renderers);
        Assert.Equal(WorldPalette.StrongSquad, renderers.First(renderer => renderer.sharedMaterial?.name == SoldierTemplate.UniformName).sharedMaterial!.color);
        // With shaking switched off, an impulse must leave the camera still.
        run.FollowCamera!.Impulse(0.5f, 1f);
        Assert.False(run.FollowCamera.Shaking);

        // The test never saves anything itself, so equal strings prove that each choice was stored
        // as it was made.
        var (again, againRun, againPanel) = Game(store);
        Assert.Equal(changed, InForce(again, againRun, againPanel));

        againPanel.ResetKeys();
        Assert.Equal(('A', 'D'), (again.Scene.Input.Bindings.Left, again.Scene.Input.Bindings.Right));
    }

    [Fact]
    public void TheCommandLinesFullScreenWinsForItsLaunchWithoutBeingKept()
    {
        var store = new MemorySettingsStore();
        var (_, _, panel) = Game(store);
        panel.ToggleFullScreen();

        // The store says full screen after the toggle, but the launch option says windowed and
        // must win, in the display and in the panel's caption.
        var (windowed, _, windowedPanel) = Game(store, new RunStart { FullScreen = false });
        Assert.False(windowed.Scene.Display.FullScreen);
        Assert.Equal("PLEIN ÉCRAN : NON", windowedPanel.fullScreenCaption!.Value);

        // A third launch without the option is full screen again, which shows that the override
        // was never written to the store.
        var (kept, _, _) = Game(store);
        Assert.True(kept.Scene.Display.FullScreen);
    }

    /// <summary>
    /// Unreadable text gives the defaults. Volumes are clamped (250 to 100, -4 to 0), as is the
    /// scale (10 to 75, 400 to 150). A frame cap of 45 falls back to 60, while 0 is accepted.
    /// Letters are raised to upper case. Steering keys are judged as a pair: a P on one side or the
    /// same key on both restores A and D, but D with A is a valid swap.
    /// </summary>
    [Theory]
    [InlineData("", 70, 80, 60, 100, "A", "D")]
    [InlineData("not json", 70, 80, 60, 100, "A", "D")]
    [InlineData("""{"musicVolume":250,"effectsVolume":-4,"frameCap":45,"interfaceScale":10,"steerLeftKey":"j","steerRightKey":"k"}""", 100, 0, 60, 75, "J", "K")]
    [InlineData("""{"frameCap":0,"interfaceScale":400,"steerLeftKey":"P","steerRightKey":"D"}""", 70, 80, 0, 150, "A", "D")]
    [InlineData("""{"steerLeftKey":"Q","steerRightKey":"Q"}""", 70, 80, 60, 100, "A", "D")]
    [InlineData("""{"steerLeftKey":"D","steerRightKey":"A"}""", 70, 80, 60, 100, "D", "A")]
    public void WhatTheStoreHoldsIsReadIntoRange(string json, int music, int effects, int cap, int scale, string left, string right)
    {
        var store = new MemorySettingsStore();
        store.SetString(PlayerSettings.Key, json);
        var read = PlayerSettings.Load(store);
        Assert.Equal((music, effects, cap, scale, left, right),
            (read.musicVolume, read.effectsVolume, read.frameCap, read.interfaceScale, read.steerLeftKey, read.steerRightKey));
    }

    /// <summary>
    /// The old switch counts only while no newer record exists. Loading twice gives silence both
    /// times, so reading does not use it up; once a record is stored, its volume of 50 wins
    /// although the old value is still there.
    /// </summary>
    [Fact]
    public void TheOldSoundSwitchOffSilencesBothVolumesOnce()
    {
        var store = new MemorySettingsStore();
        store.SetString(PlayerSettings.OldSoundKey, "off");
        Assert.Equal((0, 0), (PlayerSettings.Load(store).musicVolume, PlayerSettings.Load(store).effectsVolume));
        store.SetString(PlayerSettings.Key, """{"musicVolume":50}""");
        Assert.Equal(50, PlayerSettings.Load(store).musicVolume);
    }

    /// <summary>
    /// Left takes D, which right was holding, so right receives A and the two sides never share a
    /// key. P, which pauses the game, and the bracket are refused, and a refusal leaves both
    /// bindings as they were.
    /// </summary>
    [Fact]
    public void ABoundKeyTakenFromTheOtherSideSwapsAndPIsRefused()
    {
        var bindings = new KeyBindings();
        Assert.True(bindings.Bind(left: true, 'd'));
        Assert.Equal(('D', 'A'), (bindings.Left, bindings.Right));
        Assert.False(bindings.Bind(left: false, 'P'));
        Assert.False(bindings.Bind(left: false, '['));
        Assert.Equal(('D', 'A'), (bindings.Left, bindings.Right));
        bindings.Reset();
        Assert.Equal(('A', 'D'), (bindings.Left, bindings.Right));
    }

    [Fact]
    public void DraggingAlongTheMusicBarSetsTheVolumeUnderThePointerUntilItIsLetGo()
    {
        var (host, run, panel) = Game(new MemorySettingsStore());
        // The panel must be open and have run a frame before the bar's rectangle is read and
        // pressed.
        run.MetaScreen!.settingsButton!.Press();
        host.RunFrame();
        var bar = panel.musicBar!.Background.Rect.ScreenRect;
        var y = bar.Y + bar.Height / 2f;
        // Puts the pointer at a fraction of the bar's width, at mid-height, and runs a frame. A
        // fraction above 1 lies beyond the right end.
        void Pointer(float fraction, bool down)
        {
            host.Scene.Input.SetMouse(new System.Numerics.Vector2(bar.X + bar.Width * fraction, y), down);
            host.RunFrame();
        }

        Pointer(0.25f, true);
        Assert.Equal(25, panel.Current.musicVolume);
        Pointer(0.6f, true);
        // The drag began on the bar, so it goes on outside it, and the value stops at 100.
        Pointer(1.3f, true);
        Assert.Equal(100, panel.Current.musicVolume);
        Assert.Equal(1f, host.Scene.Audio.MusicVolume);
        Pointer(1.3f, false);
        // Moving back over the bar with the button up must change nothing, so the volume stays at
        // 100.
        Pointer(0.1f, false);
        Assert.Equal(100, panel.Current.musicVolume);
    }

    /// <summary>
    /// The fraction is laid over the range, rounded to a step and kept within the limits. For 75 to
    /// 150 in steps of 5, 0.4 gives 75 + 30 = 105, and 0.02 gives 76.5, which rounds to 75. A
    /// fraction of 1.2 stops at the maximum.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 100, 1, 0)]
    [InlineData(0.333f, 0, 100, 1, 33)]
    [InlineData(1.2f, 0, 100, 1, 100)]
    [InlineData(0.4f, 75, 150, 5, 105)]
    [InlineData(0.02f, 75, 150, 5, 75)]
    public void APressOnABarPicksTheValueUnderThePointer(float fraction, int min, int max, int step, int expected) =>
        Assert.Equal(expected, SettingsPanel.Pick(fraction, min, max, step));
}
