namespace Valdry.Desktop.Diagnostics;

/// <summary>
/// A crash on purpose, to try the crash report: with <see cref="Variable"/> set to N, the game throws after its
/// frame N. Read once at start; unset, it costs one comparison a frame.
/// </summary>
internal static class CrashDrill
{
    public const string Variable = "VALDRY_CRASH_AFTER_FRAME";

    private static readonly int Frame = int.TryParse(Environment.GetEnvironmentVariable(Variable), out var frame) && frame > 0 ? frame : -1;

    public static void After(int frame)
    {
        if (frame == Frame)
        {
            throw new InvalidOperationException($"a crash asked for by {Variable} after frame {frame}");
        }
    }
}
