/*
 * Starts a program through ChildProcess under a time limit and keeps its exit code and output, so
 * that a test can inspect a failure or demand success.
 */
using System.Diagnostics;
using Valdry.Desktop.Tests;

namespace Valdry.Package.Tests;

/// <summary>A program run to its end within a time limit, with what it printed.</summary>
internal sealed record Command(int ExitCode, string Output, string Error)
{
    public static Command Run(string program, IEnumerable<string> arguments, TimeSpan limit,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory };
        foreach (var argument in arguments)
        {
            // ArgumentList passes each argument whole, so paths with spaces need no quoting.
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            // Entries are laid over the inherited environment; a null value leaves that variable
            // out of the child's.
            start.Environment[name] = value;
        }

        var (exitCode, output, error) = ChildProcess.Run(start, limit);
        return new Command(exitCode, output, error);
    }

    /// <summary>Everything it printed, for a failure message.</summary>
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";

    /// <summary>
    /// Returns the command itself, so a test can check success and read the output in one
    /// expression.
    /// </summary>
    public Command Succeeded()
    {
        Assert.True(ExitCode == 0, ToString());
        return this;
    }
}
