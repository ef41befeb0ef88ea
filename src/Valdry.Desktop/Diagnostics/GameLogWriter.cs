/*
 * Passes text to the inner writer and, under the log's gate, feeds the same characters to Take,
 * which gathers them until a newline completes a line for the log. Writers sharing one log take
 * turns on that gate, yet each holds its own unfinished line.
 */
using System.Text;

namespace Valdry.Desktop.Diagnostics;

/// <summary>One standard stream of the game: written through as it is, and cut into lines for its <see cref="GameLog"/>.</summary>
internal sealed class GameLogWriter(GameLog log, TextWriter inner) : TextWriter
{
    private readonly StringBuilder line = new();

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        lock (log.Gate)
        {
            inner.Write(value);
            Take(value);
        }
    }

    public override void Write(string? value)
    {
        if (value is null)
        {
            return;
        }

        lock (log.Gate)
        {
            inner.Write(value);
            foreach (var character in value)
            {
                Take(character);
            }
        }
    }

    /// <summary>
    /// Joined into one string so the run is written under a single hold of the gate, not character
    /// by character.
    /// </summary>
    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void WriteLine(string? value)
    {
        lock (log.Gate)
        {
            inner.WriteLine(value);
            foreach (var character in value ?? "")
            {
                Take(character);
            }

            Take('\n');
        }
    }

    public override void Flush()
    {
        lock (log.Gate)
        {
            inner.Flush();
        }
    }

    private void Take(char character)
    {
        if (character == '\n')
        {
            // Drops the carriage return of a Windows line end, so "ab\r\n" is kept as "ab".
            log.Add(line.ToString().TrimEnd('\r'));
            line.Clear();
        }
        else
        {
            line.Append(character);
        }
    }
}
