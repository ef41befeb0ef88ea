namespace Valdry.Platform;

/// <summary>
/// Marks a type whose instances belong to one component (a value that evolves, a listener list, a colour block):
/// a copied component gets its own copy, made by <see cref="CopyForClone"/>, instead of sharing its template's.
/// </summary>
public interface IPerInstanceState
{
    object CopyForClone();
}
