using System.Diagnostics;

namespace Valdry.Package.Tests;

/// <summary>
/// Presses the update prompt's UPDATE button as a player would, with the pointer on the display the game's window
/// opened on: the game runs meanwhile as its own process, and this waits until it ends.
/// </summary>
internal static class UpdatePress
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>The prompt's UPDATE button: anchors 0.16 to 0.84 across, 0.34 to 0.43 up from the bottom.</summary>
    private static readonly (int X, int Y) UpdateButton = (Width / 2, (int)(Height * (1 - 0.385)));

    /// <summary>
    /// Starts <paramref name="program"/> (which must open a 540 × 960 window titled Valdry and end by itself) and
    /// presses UPDATE every two seconds until <paramref name="done"/> holds or the program ends; returns how it ended.
    /// </summary>
    public static Command While(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?> environment,
        Func<bool> done)
    {
        Command? result = null;
        var game = Task.Run(() => result = Command.Run(program, arguments, TimeSpan.FromMinutes(3), environment));
        var deadline = Stopwatch.StartNew();
        while (!done() && !game.IsCompleted && deadline.Elapsed < TimeSpan.FromSeconds(90))
        {
            // No window manager: the pointer's window gets the click, so it is moved onto the button first.
            var window = Command.Run("xdotool", ["search", "--onlyvisible", "--name", "^Valdry"], TimeSpan.FromSeconds(10));
            if (window.ExitCode == 0 && window.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [var id, ..])
            {
                // A press held over a few frames: the game reads the button once a frame.
                Command.Run("xdotool", ["mousemove", "--window", id.Trim(), $"{UpdateButton.X}", $"{UpdateButton.Y}", "sleep", "0.3", "mousedown", "1", "sleep", "0.3", "mouseup", "1"],
                    TimeSpan.FromSeconds(10));
            }

            Thread.Sleep(2000);
        }

        game.Wait();
        return result!;
    }
}
