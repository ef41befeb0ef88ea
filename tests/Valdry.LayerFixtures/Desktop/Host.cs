/*
 * Hosting refers to CommandLine, the first step of a three-namespace cycle.
 */
namespace Valdry.Desktop.Hosting;

public sealed class Host
{
    public Valdry.Desktop.CommandLine.Options? Options { get; set; }
}
