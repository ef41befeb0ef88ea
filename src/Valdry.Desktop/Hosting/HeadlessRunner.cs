using Valdry.Desktop.CommandLine;
using Valdry.Desktop.Diagnostics;
using Valdry.Platform;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Runs the scene with no window at the fixed step and prints its one-line summary. The update flow is left out:
/// nobody could answer its prompt, and it would hold the game still for the whole run. A replay runs at its
/// recorded steps, to its end unless a limit comes first.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(DesktopOptions options, DataFolders folders, TextWriter output, TextWriter? error = null)
    {
        error ??= TextWriter.Null;
        using var store = options.ReplayPath is null ? new BackgroundSettingsStore(new FileSettingsStore(folders.SettingsFile)) : null;
        if (SessionTape.Open(options, folders, options.Start with { Notices = output }, error, store: store) is not var (scene, handle, tape))
        {
            return DesktopCommandLine.UsageError;
        }

        var host = new HeadlessHost(scene);
        var frames = int.MaxValue;
        if (options.Seconds is { } seconds)
        {
            frames = (int)Math.Min(int.MaxValue, Math.Round(seconds / host.Step));
        }

        if (options.Frames is { } count)
        {
            frames = Math.Min(frames, count);
        }

        var counters = new HeadlessCounters();
        var clock = 0.0;
        for (var frame = 0; frame < frames; frame++)
        {
            var dt = host.Step;
            if (!tape.BeginFrame(scene.Input, ref dt))
            {
                break;
            }

            clock += dt;
            counters.RunFrame(scene, dt, clock);
            tape.EndFrame();
            if (frame == 0)
            {
                // A build on trial counts as started once its first frame is done.
                StartConfirmation.FirstFrameDone();
            }

            CrashDrill.After(frame + 1);
        }

        var summary = handle.Summary();
        output.WriteLine(summary);
        return tape.Finish(summary, output, error);
    }
}
