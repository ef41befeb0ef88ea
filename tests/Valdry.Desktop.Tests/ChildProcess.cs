using System.Diagnostics;
using System.Text;

namespace Valdry.Desktop.Tests;

/// <summary>A child process run to its end within a time limit, both of its outputs read as it goes so that
/// neither pipe fills and stalls it.</summary>
internal static class ChildProcess
{
    public static (int ExitCode, string Output, string Error) Run(ProcessStartInfo start, TimeSpan limit)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        var error = new StringBuilder();
        process.OutputDataReceived += (_, line) => { if (line.Data is not null) { lock (output) { output.AppendLine(line.Data); } } };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) { lock (error) { error.AppendLine(line.Data); } } };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{start.FileName} did not finish within {limit.TotalSeconds} s: {string.Join(' ', start.ArgumentList)}\n{output}\n{error}");
        }

        // The timed wait can return before the last lines are read; this one waits for them.
        process.WaitForExit();
        return (process.ExitCode, output.ToString(), error.ToString());
    }
}
