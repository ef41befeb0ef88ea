namespace Valdry.Desktop.Bench;

/// <summary>The kinds of measure a benchmark case takes part in.</summary>
[Flags]
internal enum BenchMeasures
{
    /// <summary>Ticks of the scene with no drawing.</summary>
    Simulation = 1,

    /// <summary>Whole frames in the window, uncapped.</summary>
    Drawing = 2,

    Both = Simulation | Drawing,

    /// <summary>Whole frames in the window, then one of them replayed bare: its recorded calls to the graphics
    /// library alone, with no scene and no game code.</summary>
    Replay = 4,
}
