namespace Valdry.Scenery;

/// <summary>How far the run has travelled, written by whichever level is playing (the bonus lane in level one,
/// the gate rows in level two) and read by the scenery that scrolls with it.</summary>
public sealed class RunOdometer
{
    public float Distance { get; set; }
}
