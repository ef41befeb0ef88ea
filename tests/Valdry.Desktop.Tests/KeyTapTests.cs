using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Valdry.Desktop.Tests;

/// <summary>
/// A key pressed and released between two frames, as a quick tap at a low frame rate or a synthetic key event
/// makes it, still reaches the game: Escape tapped once pauses the run, tapped again resumes it.
/// </summary>
public sealed partial class KeyTapTests
{
    private const double Seconds = 9;

    [GeneratedRegex(@"run (\d+(?:\.\d+)?) s")]
    private static partial Regex RunClock();

    /// <summary>Plays <see cref="Seconds"/> of frame time and taps Escape at the given moments after the window
    /// shows (wall clock); returns the run clock the game ended on.</summary>
    private static double PlayWithTaps(params double[] taps)
    {
        var script = string.Join('\n',
            "set -e",
            $"dotnet \"$1\" --play --window 540x960 --seconds {Seconds.ToString(CultureInfo.InvariantCulture)} --antialias off --data-dir \"$2\" &",
            "game=$!",
            "window=$(xdotool search --sync --onlyvisible --name Valdry | head -1)",
            "xdotool windowfocus --sync \"$window\"",
            // Down and up back to back: both reach the window before its next frame.
            string.Join('\n', taps.Select((at, i) =>
                $"sleep {(at - (i == 0 ? 0 : taps[i - 1])).ToString(CultureInfo.InvariantCulture)}; xdotool keydown --delay 0 Escape keyup --delay 0 Escape")),
            "wait $game");
        var start = new ProcessStartInfo("xvfb-run") { WorkingDirectory = AppContext.BaseDirectory };
        foreach (var argument in new[] { "-a", "-s", "-screen 0 1920x1920x24", "bash", "-c", script, "tap", DesktopProcess.Game,
                     DesktopProcess.TemporaryDataFolder() })
        {
            start.ArgumentList.Add(argument);
        }

        var result = DesktopProcess.Run(start);
        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        var clock = RunClock().Match(result.Output);
        Assert.True(clock.Success, result.Output);
        return double.Parse(clock.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void ATappedEscapePausesTheRunAndASecondTapResumesIt()
    {
        // One tap two seconds in: the run clock stops there while the frames go on to the end.
        var paused = PlayWithTaps(2);
        Assert.True(paused < Seconds - 4, $"run clock {paused} s after one tap");

        // A second tap three seconds later: only those three seconds are missing from the run clock.
        var resumed = PlayWithTaps(2, 5);
        Assert.InRange(resumed, Seconds - 4.5, Seconds - 1.5);
    }
}
