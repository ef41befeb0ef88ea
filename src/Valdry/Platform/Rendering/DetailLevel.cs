namespace Valdry.Platform;

/// <summary>The levels a body is drawn at, finest first; flags, so that a renderer can name every level it shows at.</summary>
[Flags]
public enum DetailLevel
{
    /// <summary>Every part.</summary>
    Full = 1,

    /// <summary>Without the small parts (eyes, fists...).</summary>
    Plain = 2,

    /// <summary>A few boxes in the body's colours in place of all of its parts: a body a dozen pixels tall.</summary>
    StandIn = 4,

    /// <summary>One box in the body's colours: a body a few pixels tall.</summary>
    Speck = 8,

    /// <summary>Every level: for a part that only its side of the body decides on.</summary>
    All = Full | Plain | StandIn | Speck,
}
