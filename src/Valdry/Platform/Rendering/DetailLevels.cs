namespace Valdry.Platform;

/// <summary>
/// A body the host may draw coarser while it is small on screen: its renderers that name this as their
/// <see cref="Renderer.detailOf"/> (the small parts: eyes, snout, fists...) are left out until the body grows
/// again. The host picks the level once a frame from the body's height on screen, with a margin between leaving
/// the details out and bringing them back so that a body at the threshold does not flicker; it keeps its pick here.
/// </summary>
public sealed class DetailLevels : Component
{
    /// <summary>The body's height at scale one, in world units.</summary>
    public float height = 2f;

    /// <summary>Whether the host left the details out in frame <see cref="DecidedFrame"/>.</summary>
    public bool Coarse { get; set; }

    /// <summary>The host's frame the pick was made in; the first renderer of the body drawn in a frame decides.</summary>
    public int DecidedFrame { get; set; } = -1;
}
