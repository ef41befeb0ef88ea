namespace Valdry.Platform;

/// <summary>The levels a body is drawn at, finest first; flags, so that a renderer can name every level it shows at.</summary>
[Flags]
public enum DetailLevel
{
    /// <summary>Every part.</summary>
    Full = 1,

    /// <summary>Without the small parts (eyes, fists...).</summary>
    Plain = 2,

    /// <summary>A few boxes in the body's colours in place of all of its parts: a speck of a body.</summary>
    StandIn = 4,
}
