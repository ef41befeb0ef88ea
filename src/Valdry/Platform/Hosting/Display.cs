namespace Valdry.Platform;

/// <summary>How the game wants its window shown; a host with a window follows it after each frame, a headless one
/// ignores it.</summary>
public sealed class Display
{
    public bool FullScreen { get; set; }

    /// <summary>Frames wait for the screen's refresh, on top of the frame-rate cap.</summary>
    public bool VerticalSync { get; set; }
}
