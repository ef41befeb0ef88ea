using Valdry.Desktop.CommandLine;

namespace Valdry.Desktop.Hosting;

/// <summary>Where a QA session's records go: the --qa-out file (created or emptied), else standard output.</summary>
internal static class QaRecords
{
    /// <summary>The writer to dispose after the run (null when nothing was opened) and, in
    /// <paramref name="ready"/>, the options carrying it; <paramref name="ready"/> is null when the file cannot be made.</summary>
    public static IDisposable? Open(DesktopOptions options, TextWriter output, TextWriter error, out DesktopOptions? ready)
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

        try
        {
            var writer = new StreamWriter(path, append: false);
            ready = options with { Start = options.Start with { QaRecords = writer } };
            return writer;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"valdry: cannot write the QA records to {path}: {failure.Message}");
            ready = null;
            return null;
        }
    }
}
