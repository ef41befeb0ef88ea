namespace Valdry.Platform;

/// <summary>The key-value store for strings that keeps the player's data between sessions.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The value under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    string GetString(string key, string fallback = "");

    void SetString(string key, string value);

    /// <summary>Stores a copy of <paramref name="value"/>; a store that keeps its values in buffers of its own
    /// allocates nothing when the key is already there.</summary>
    void SetString(string key, ReadOnlySpan<char> value);

    void DeleteKey(string key);

    /// <summary>Writes the whole store to storage at once.</summary>
    void Save();
}
