using Valdry.Desktop.CommandLine;
using Valdry.Platform;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Runs the scene with no window at the fixed step and prints its one-line summary. The update flow is left out:
/// nobody could answer its prompt, and it would hold the game still for the whole run.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(DesktopOptions options, DataFolders folders, TextWriter output)
    {
        var (scene, handle) = SceneFactory.Create(folders, options.Preview, options.Start with { Notices = output });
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

        // A build on trial counts as started once its first frame is done.
        var first = Math.Min(frames, 1);
        host.RunFrames(first);
        if (first > 0)
        {
            StartConfirmation.FirstFrameDone();
        }

        host.RunFrames(frames - first);
        output.WriteLine(handle.Summary());
        return 0;
    }
}
