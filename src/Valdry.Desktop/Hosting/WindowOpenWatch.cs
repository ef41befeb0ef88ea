using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Raylib's own log, with one duty added: when its platform layer fails to open the window, Raylib logs it and
/// carries on into setting up drawing without a context, and crashes. The display check before cannot rule that
/// out (the display can go away in between, or lack what the window needs), and there is no way back into Raylib
/// from the failure, so the first such line ends the process at once with the no-display message.
/// </summary>
internal static unsafe class WindowOpenWatch
{
    // What Raylib's platform layer logs when it gives up on the window; it may crash before it gets that far.
    private static readonly string[] OpenFailures =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
    ];

    // The window library's errors that leave no window: no usable display (65550), no OpenGL through it (65542),
    // not the OpenGL version asked for (65543), no suitable pixel format (65545). Raylib passes them on as
    // "GLFW: Error: CODE Description: TEXT".
    private static readonly string[] FatalErrors =
    [
        "GLFW: Error: 65542 ",
        "GLFW: Error: 65543 ",
        "GLFW: Error: 65545 ",
        "GLFW: Error: 65550 ",
    ];

    private static string failureMessage = "";
    private static volatile bool watching;

    /// <summary>Replaces Raylib's log with this one, which prints as Raylib's does.</summary>
    public static void Install(string noWindowMessage)
    {
        failureMessage = noWindowMessage;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Opens the window; a failure Raylib reports on the way ends the process with status 1.</summary>
    public static void OpenWindow(int width, int height, string title)
    {
        watching = true;
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            watching = false;
        }
    }

    /// <summary>True for a line Raylib logs, while it opens the window, when the window will not open.</summary>
    public static bool IsOpenFailure(string line) =>
        OpenFailures.Contains(line, StringComparer.Ordinal)
        || FatalErrors.Any(error => line.StartsWith(error, StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var line = Format(format, args);
        Console.Out.WriteLine(Prefix((TraceLogLevel)level) + line);
        if (watching && IsOpenFailure(line))
        {
            Console.Out.Flush();
            Console.Error.WriteLine(failureMessage);
            System.Environment.Exit(1);
        }

        if ((TraceLogLevel)level == TraceLogLevel.Fatal)
        {
            // Raylib's own log ends the process on a fatal line; with a callback in place that is left to us.
            System.Environment.Exit(1);
        }
    }

    // Nothing may be thrown back into Raylib: without the C library's formatter, the bare format still says what happened.
    private static string Format(sbyte* format, sbyte* args)
    {
        try
        {
            return Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException)
        {
            return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        }
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
