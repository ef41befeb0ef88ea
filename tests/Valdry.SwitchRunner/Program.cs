using Valdry.Updates;

// Starts an installed game's switch the way the launcher's build does, then confirms the new build as its first
// frame would, so a test can kill it anywhere in between. It says "switching" before it begins.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Valdry.SwitchRunner INSTALL-ROOT READY-FOLDER PUBLIC-KEY");
    return 2;
}

var install = new InstallSwitch(args[0], args[1], args[2], Console.Error);
Console.Out.WriteLine("switching");
Console.Out.Flush();
var choice = install.Choose(1);
if (choice.IsTrial)
{
    install.Confirm(choice.Version);
}

return 0;
