using Valdry.Desktop.CommandLine;
using Valdry.Desktop.Hosting;

return DesktopCommandLine.Run(args, options => GameLauncher.Launch(options, Console.Out, Console.Error), Console.Out, Console.Error);
