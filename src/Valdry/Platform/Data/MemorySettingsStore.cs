namespace Valdry.Platform;

/// <summary>A store that lives only in memory; <see cref="Save"/> only counts, which tests read. Values are
/// rewritten in place, so a run's saves allocate nothing here either.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, TextBuffer> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    /// <summary>A copy of every key and value as they are now.</summary>
    public IReadOnlyDictionary<string, string> Values =>
        values.ToDictionary(pair => pair.Key, pair => pair.Value.ToString(), StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var value) ? value.ToString() : fallback;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        TextBuffer.Of(values, key, out _).Set(value);
    }

    public void SetString(string key, ReadOnlySpan<char> value) => TextBuffer.Of(values, key, out _).Set(value);

    public void DeleteKey(string key) => values.Remove(key);

    public void Save() => SaveCount++;
}
