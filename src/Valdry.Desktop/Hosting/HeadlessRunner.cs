using Valdry.Desktop.CommandLine;
using Valdry.Platform;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Runs the scene with no window at the fixed step and prints its one-line summary. The update flow is left out:
/// nobody could answer its prompt, and it would hold the game still for the whole run. A replay runs at its
/// recorded steps, to its end unless a limit comes first.
/// </summary>
internal static class HeadlessRunner
{
    /// <param name="store">The player's store; null for a replay, which brings its own.</param>
    public static int Run(DesktopOptions options, DataFolders folders, BackgroundSettingsStore? store, TextWriter output, TextWriter? error = null)
    {
        error ??= TextWriter.Null;
        if (SessionTape.Open(options, folders, options.Start with { Notices = output }, error, store: store) is not var (scene, handle, tape))
        {
            return DesktopCommandLine.UsageError;
        }

        var driver = new FrameDriver(scene) { Tape = tape.Frames, Counters = new HeadlessCounters() };
        var frames = int.MaxValue;
        if (options.Seconds is { } seconds)
        {
            frames = driver.FramesIn(seconds);
        }

        if (options.Frames is { } count)
        {
            frames = Math.Min(frames, count);
        }

        if (frames > 0 && driver.RunFrame())
        {
            // A build on trial counts as started once its first frame is done.
            StartConfirmation.FirstFrameDone();
            driver.RunFrames(frames - 1);
        }

        var summary = handle.Summary();
        output.WriteLine(summary);
        return tape.Finish(summary, output, error);
    }
}
