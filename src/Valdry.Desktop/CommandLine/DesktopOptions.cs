using Valdry.Desktop.Rendering;
using Valdry.Scene;
using Valdry.Scene.Composition;

namespace Valdry.Desktop.CommandLine;

/// <summary>What the command line asked for, checked and complete.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultScreenshotFrame = 30;

    /// <summary>The window size asked for; null leaves the default (or the monitor's, in full screen).</summary>
    public WindowSize? Window { get; init; }

    public bool Fullscreen { get; init; }

    public Antialiasing Antialiasing { get; init; }

    public string? DataDirectory { get; init; }

    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrame { get; init; } = DefaultScreenshotFrame;

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Quit after this many seconds of frame time.</summary>
    public double? Seconds { get; init; }

    public bool Headless { get; init; }

    public SceneEntry Preview { get; init; } = SceneCatalog.Default;

    /// <summary>How the game scene starts: at once or on the meta screen, and on which level.</summary>
    public RunStart Start { get; init; } = new();

    /// <summary>Write the session to this file as it is played; only for the game.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this recording back instead of the player's game.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The file the QA session's records go to; null sends them to standard output.</summary>
    public string? QaOutput { get; init; }

    /// <summary>The update server to use instead of the build's; null keeps the build's (or none).</summary>
    public string? UpdateOrigin { get; init; }

    /// <summary>The certificate a server on this machine must name instead of the build's; only with <see cref="UpdateOrigin"/>.</summary>
    public string? UpdateCertificate { get; init; }
}
