using System.Diagnostics;
using System.Text;

namespace Valdry.Package.Tests;

/// <summary>A program run to its end within a time limit, with what it printed.</summary>
internal sealed record Command(int ExitCode, string Output, string Error)
{
    public static Command Run(string program, IEnumerable<string> arguments, TimeSpan limit,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }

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
            Assert.Fail($"{program} did not finish within {limit.TotalSeconds} s: {string.Join(' ', start.ArgumentList)}\n{output}\n{error}");
        }

        process.WaitForExit();
        return new Command(process.ExitCode, output.ToString(), error.ToString());
    }

    /// <summary>Everything it printed, for a failure message.</summary>
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";

    public Command Succeeded()
    {
        Assert.True(ExitCode == 0, ToString());
        return this;
    }
}
