/*
 * CommandLine refers to Soak, the middle step of the cycle.
 */
namespace Valdry.Desktop.CommandLine;

public sealed class Options
{
    public Valdry.Desktop.Soak.SoakRun? Soak { get; set; }
}
