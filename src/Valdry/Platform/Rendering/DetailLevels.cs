namespace Valdry.Platform;

/// <summary>
/// A body the host may draw coarser while it is small on screen. Its renderers that name this as their
/// <see cref="Renderer.detailOf"/> are drawn only at the levels their <see cref="Renderer.shownAt"/> lists: the
/// small parts (eyes, snout, fists...) at <see cref="DetailLevel.Full"/>, the rest of the body also at
/// <see cref="DetailLevel.Plain"/>, and the stand-ins, if the body has them, only at <see cref="DetailLevel.StandIn"/>
/// or <see cref="DetailLevel.Speck"/>;
/// a part its <see cref="Renderer.hiddenFromBehind"/> marks is left out while the camera looks at the body's back.
/// The host picks the level once a frame from the body's height on screen, with a margin between going coarser and
/// coming back so that a body at a threshold does not flicker; it keeps its pick here.
/// </summary>
public sealed class DetailLevels : Component
{
    /// <summary>The body's height at scale one, in world units.</summary>
    public float height = 2f;

    /// <summary>Whether the body has renderers for <see cref="DetailLevel.StandIn"/> and <see cref="DetailLevel.Speck"/>;
    /// without, it goes no coarser than <see cref="DetailLevel.Plain"/>.</summary>
    public bool hasStandIn;

    /// <summary>The level the host drew the body at in frame <see cref="DecidedFrame"/>.</summary>
    public DetailLevel Level { get; set; } = DetailLevel.Full;

    /// <summary>Whether the camera looked at the body's back in frame <see cref="DecidedFrame"/>.</summary>
    public bool SeenFromBehind { get; set; }

    /// <summary>The host's frame the pick was made in: once a frame, before any of the body's parts is drawn.</summary>
    public int DecidedFrame { get; set; } = -1;
}
