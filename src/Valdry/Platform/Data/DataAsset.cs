using System.Runtime.CompilerServices;

namespace Valdry.Platform;

/// <summary>
/// A data asset a designer authors: shared by every part that reads it, copied with <c>with</c>, and compared by
/// identity like any asset, so two with the same values are still two assets (and a comparison never walks, or
/// boxes, their members).
/// </summary>
public abstract record DataAsset : ISharedAsset
{
    public virtual bool Equals(DataAsset? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
