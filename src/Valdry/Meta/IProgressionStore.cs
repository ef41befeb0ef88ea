namespace Valdry.Meta;

/// <summary>Where the progression record's text is kept.</summary>
public interface IProgressionStore
{
    /// <summary>The stored text, or the empty string when there is none.</summary>
    string Load();

    /// <summary>Keeps a copy of <paramref name="json"/>: the caller reuses the characters once this returns.</summary>
    void Save(ReadOnlySpan<char> json);
}
