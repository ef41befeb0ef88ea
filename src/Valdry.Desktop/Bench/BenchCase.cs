using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Desktop.Bench;

/// <summary>
/// One scene the benchmark measures: <see cref="Open"/> fills an empty scene, as a catalogue entry does. With
/// <see cref="Finished"/>, the simulation plays the scene from its first tick until that holds of its handle (a
/// whole run) and reports the wall time too, instead of a warm-up and a fixed number of ticks. With
/// <see cref="Window"/>, a full bench simulates that many ticks of warm-up and of measure instead of its own.
/// </summary>
internal sealed record BenchCase(
    string Name,
    BenchMeasures Measures,
    Func<GameScene, ISceneHandle> Open,
    Func<ISceneHandle, bool>? Finished = null,
    (int WarmUp, int Measured)? Window = null);
