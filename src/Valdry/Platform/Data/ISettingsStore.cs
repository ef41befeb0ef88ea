namespace Valdry.Platform;

/// <summary>The key-value store for strings that keeps the player's data between sessions.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The value under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    string GetString(string key, string fallback = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes the whole store to storage at once.</summary>
    void Save();
}
