using Valdry.Platform;
using Valdry.Scene;

namespace Valdry.Desktop.Bench;

/// <summary>One scene the benchmark measures: <see cref="Open"/> fills an empty scene, as a catalogue entry does.</summary>
internal sealed record BenchCase(string Name, BenchMeasures Measures, Func<GameScene, ISceneHandle> Open);
