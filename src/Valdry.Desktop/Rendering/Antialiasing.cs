namespace Valdry.Desktop.Rendering;

/// <summary>Whether the window's edges are smoothed by multisampling.</summary>
public enum Antialiasing
{
    /// <summary>On where a graphics card draws; off on a software rasteriser, where it costs too many frames.</summary>
    Auto,
    On,
    Off,
}
