namespace Valdry.Platform;

/// <summary>
/// Marks a type whose instances are shared assets (materials, meshes, tuning data): a copied component keeps
/// pointing at the same instance as its template, so such types must never be changed while a run plays.
/// </summary>
public interface ISharedAsset;
