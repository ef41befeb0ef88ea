namespace Valdry.Meta;

/// <summary>Where the progression record's text is kept.</summary>
public interface IProgressionStore
{
    /// <summary>The stored text, or the empty string when there is none.</summary>
    string Load();

    void Save(string json);
}
