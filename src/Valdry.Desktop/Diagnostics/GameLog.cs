using System.Text;

namespace Valdry.Desktop.Diagnostics;

/// <summary>
/// Everything the game prints, kept as it goes: the last <see cref="TailLines"/> lines in memory for a crash
/// report, and, once the data folder is the game's, a log file. Both standard streams feed it through
/// <see cref="Tee"/>, under one lock, so their lines stay in the order they were printed.
/// </summary>
internal sealed class GameLog
{
    public const int TailLines = 200;
    public const string FileName = "valdry.log";
    public const string PreviousFileName = "valdry.previous.log";

    private readonly Queue<string> tail = new(TailLines);
    private StreamWriter? file;

    public object Gate { get; } = new();

    /// <summary>A writer that prints to <paramref name="inner"/> and keeps the lines here.</summary>
    public TextWriter Tee(TextWriter inner) => new GameLogWriter(this, inner);

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Tail()
    {
        lock (Gate)
        {
            return [.. tail];
        }
    }

    /// <summary>
    /// Starts the log file in <paramref name="folder"/> with the lines kept so far, keeping the last game's log
    /// beside it, or, not <paramref name="afresh"/>, carries on the file as it is. Called once the game holds its
    /// data folder, so a second copy never writes over the first's.
    /// </summary>
    public void OpenFile(string folder, bool afresh)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        if (afresh && File.Exists(path))
        {
            File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
        }

        lock (Gate)
        {
            file = new StreamWriter(new FileStream(path, afresh ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.Read),
                new UTF8Encoding(false));
            foreach (var line in afresh ? tail : [])
            {
                file.WriteLine(line);
            }

            file.Flush();
        }
    }

    /// <summary>Lets go of the log file, for a build that carries it on; lines are still kept in memory.</summary>
    public void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Takes one finished line; called under <see cref="Gate"/>.</summary>
    internal void Add(string line)
    {
        if (tail.Count == TailLines)
        {
            tail.Dequeue();
        }

        tail.Enqueue(line);
        if (file is not null)
        {
            // Flushed at once: the lines just before a crash are the ones that matter.
            file.WriteLine(line);
            file.Flush();
        }
    }
}
