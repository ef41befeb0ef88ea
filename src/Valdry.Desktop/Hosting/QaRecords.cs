using Valdry.Desktop.CommandLine;

namespace Valdry.Desktop.Hosting;

/// <summary>Where a QA session's records go: the --qa-out file (created or emptied), else standard output.</summary>
internal static class QaRecords
{
    /// <summary>The file to close after the run (null when none was opened) and, in <paramref name="ready"/>,
    /// the options carrying it; <paramref name="ready"/> is null when the file is refused or cannot be made.
    /// Only a new file or a regular one outside the data folders is taken: emptying the store, or waiting on a
    /// FIFO, would cost more than the records are worth.</summary>
    public static IDisposable? Open(DesktopOptions options, DataFolders folders, TextWriter output, TextWriter error, out DesktopOptions? ready)
    {
        ready = options;
        if (options.Start.QaAddress is null)
        {
            return null;
        }

        if (options.QaOutput is not { } path)
        {
            ready = options with { Start = options.Start with { QaRecords = output } };
            return null;
        }

        ready = null;
        if (folders.Holds(path))
        {
            error.WriteLine($"valdry: the QA records cannot go inside the data folder, where the game keeps its saves: {path}");
            return null;
        }

        if (File.Exists(path) && !FileKind.IsRegularFile(path))
        {
            error.WriteLine($"valdry: the QA records go to a new file or a regular one, and {path} is neither (a FIFO or a device?)");
            return null;
        }

        try
        {
            var file = new QaRecordFile(new StreamWriter(path, append: false));
            ready = options with { Start = options.Start with { QaRecords = file.Writer } };
            return file;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"valdry: cannot write the QA records to {path}: {failure.Message}");
            return null;
        }
    }

    /// <summary>The records' file, closed quietly: a write that failed was already reported, and closing
    /// would only fail again on the same bytes.</summary>
    private sealed class QaRecordFile(StreamWriter writer) : IDisposable
    {
        public StreamWriter Writer => writer;

        public void Dispose()
        {
            try
            {
                writer.Dispose();
            }
            catch (IOException)
            {
                // Reported by the record writer when it first failed.
            }
        }
    }
}
