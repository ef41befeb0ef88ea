using System.Numerics;
using Valdry.Army;
using Valdry.Core;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Bots;
using Valdry.Scene.Composition;
using Valdry.Tests.Scene;
using Valdry.Tuning;

namespace Valdry.Tests.Core;

/// <summary>
/// The players of the golden recordings, fed through the scene's input as a person's devices would be. Level one
/// starts on the meta screen and is played on the keyboard: arrows to the play button, Enter, the arrows to steer
/// into the bonus lane, P to pause and resume. Level two goes straight into the run and is played with the pad's
/// stick, a Start pause and a mouse drag.
/// </summary>
internal static class ReplayScripts
{
    public const int Seed = 20261224;
    public const float RunSeconds = 20f;

    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Core", "Replays");

    public static string GoldenName(int level) => $"level-{level}.jsonl";

    /// <summary>Plays the level's script headless and returns what the recorder wrote; <paramref name="adjust"/>
    /// changes the run's rules before the first frame.</summary>
    public static RunRecording Record(int level, Action<AssembledRun>? adjust = null)
    {
        var scene = new GameScene(new MemorySettingsStore());
        if (level == 2)
        {
            var profile = new MetaProgression(new MetaProgressionConfig(), new PrefsProgressionStore(scene.Settings, PrefsProgressionStore.Key));
            profile.CompleteLevel(1);
        }

        var (entry, recorder) = GameReplay.OpenRecording(scene, new RunStart(Play: level == 2, Level: level) { Seed = Seed });
        var host = new FrameDriver(scene) { Tape = recorder };
        adjust?.Invoke(entry.Run);
        var input = scene.Input;
        input.MousePresent = level == 2;
        var director = entry.Run.Director;
        for (var frame = 0; frame < 60 * 90 && !(director.State != RunState.Meta && director.Elapsed >= RunSeconds); frame++)
        {
            if (level == 1)
            {
                PlayOnTheKeyboard(entry.Run, frame);
            }
            else
            {
                PlayOnThePad(entry.Run, frame);
            }

            host.RunFrame();
        }

        return recorder.Finish(entry.Summary());
    }

    private static void PlayOnTheKeyboard(AssembledRun run, int frame)
    {
        var input = run.Director.Scene.Input;
        var director = run.Director;
        var tap = frame % 2 == 0;
        input.SetKey(Key.Down, false);
        input.SetKey(Key.Enter, false);
        input.SetKey(Key.P, false);
        if (director.State == RunState.Meta)
        {
            var onPlay = director.Scene.FocusedButton == run.MetaScreen!.playButton;
            input.SetKey(onPlay ? Key.Enter : Key.Down, tap);
            return;
        }

        var wanted = director.State == RunState.Boss ? LaneLayout.MainX : LaneLayout.BonusX;
        var gap = wanted - run.Motor.TargetX;
        input.SetKey(Key.Left, gap < -0.2f);
        input.SetKey(Key.Right, gap > 0.2f);
        var second = (int)director.Elapsed;
        input.SetKey(Key.P, (second == 6 || run.Pause!.Paused) && frame % 40 == 0);
    }

    private static void PlayOnThePad(AssembledRun run, int frame)
    {
        var input = run.Director.Scene.Input;
        // The stick leans toward the best gate of the next row, by quarters, as a thumb would.
        var lean = 0f;
        if (GateRushBot.Choice(run.LevelTwo!.Course.gates, best: true) is { } gate)
        {
            lean = Math.Clamp(MathF.Round((gate.Transform.Position.X - run.Motor.TargetX) * 2f) / 4f, -1f, 1f);
        }

        input.SetGamepad(true, new Vector2(lean, 0.1f));
        input.SetGamepadButton(GamepadButton.Start, frame is 400 or 460);
        var dragging = frame is >= 700 and < 760;
        input.SetMouse(new Vector2(270f + (dragging ? (frame - 700) * 3f : 0f), 700f), dragging);
    }
}
