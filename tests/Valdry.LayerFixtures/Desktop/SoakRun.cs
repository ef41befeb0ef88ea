/*
 * Soak refers back to Hosting, which closes the cycle.
 */
namespace Valdry.Desktop.Soak;

public sealed class SoakRun
{
    public Valdry.Desktop.Hosting.Host? Host { get; set; }
}
