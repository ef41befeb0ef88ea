using Valdry.Desktop.Bench;
using Valdry.Desktop.CommandLine;
using Valdry.Desktop.Hosting;
using Valdry.Desktop.Publishing;
using Valdry.Desktop.Soak;

AllocatorTuning.KeepFreedMemory();
return DesktopCommandLine.Run(
    args,
    options => GameLauncher.Launch(options, Console.Out, Console.Error),
    options => UpdatePublishing.Run(options, Console.Out, Console.Error),
    options => Benchmark.Run(options, Console.Out, Console.Error),
    options => SoakRunner.Run(options, Console.Out, Console.Error),
    Console.Out,
    Console.Error);
