using System.Numerics;

namespace Valdry.Platform;

/// <summary>Base of everything the host draws. Renderers describe; they never draw themselves.</summary>
public abstract class Renderer : Component
{
    public Material? sharedMaterial;

    /// <summary>The body whose level of detail decides whether this renderer is drawn: the host may leave it out
    /// while that body is small on screen. None for anything always drawn.</summary>
    public DetailLevels? detailOf;

    /// <summary>The levels of <see cref="detailOf"/> this renderer is drawn at: a small part only at the finest.</summary>
    public DetailLevel shownAt = DetailLevel.Full;

    /// <summary>Whether <see cref="detailOf"/>'s own body hides this part from a camera behind it, as the chest hides
    /// the hands and the gun's grip: the host leaves it out then, whatever the level.</summary>
    public bool hiddenFromBehind;

    public ColorOverride? PropertyBlock { get; private set; }

    /// <summary>Installs (or with null removes) the per-renderer colour override.</summary>
    public void SetPropertyBlock(ColorOverride? block) => PropertyBlock = block;

    public bool HasPropertyBlock => PropertyBlock is { IsEmpty: false };

    /// <summary>The colour the host draws: the override's base or plain colour, else the material's.</summary>
    public Color ResolvedColor
    {
        get
        {
            if (PropertyBlock is { } block)
            {
                if (block.TryGetColor(ColorOverride.BaseColor, out var color) || block.TryGetColor(ColorOverride.PlainColor, out color))
                {
                    return color;
                }
            }

            return sharedMaterial?.color ?? Color.White;
        }
    }

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    protected Bounds WorldBox(Vector3 localCenter, Vector3 localExtents) =>
        Platform.Bounds.Transform(localCenter, localExtents, Transform.LocalToWorld);
}
