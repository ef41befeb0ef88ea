/*
 * Sets up the process, then hands the arguments to the command line, whose result becomes the exit
 * code; both console streams go through the log before the crash reporter and the commands receive
 * them.
 */
using Valdry.Desktop.Bench;
using Valdry.Desktop.CommandLine;
using Valdry.Desktop.Diagnostics;
using Valdry.Desktop.Hosting;
using Valdry.Desktop.Publishing;
using Valdry.Desktop.Soak;

AllocatorTuning.KeepFreedMemory();
var log = new GameLog();
Console.SetOut(log.Tee(Console.Out));
Console.SetError(log.Tee(Console.Error));
CrashReport.Install(log, Console.Error);
return DesktopCommandLine.Run(
    args,
    options => GameLauncher.Launch(options, log, Console.Out, Console.Error),
    options => UpdatePublishing.Run(options, Console.Out, Console.Error),
    options => Benchmark.Run(options, Console.Out, Console.Error),
    options => SoakRunner.Run(options, Console.Out, Console.Error),
    Console.Out,
    Console.Error);
