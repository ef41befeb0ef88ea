using System.Globalization;
using System.Text.Json;

namespace Valdry.Platform;

/// <summary>
/// The desktop settings store: one JSON object of string keys and values in one file. <see cref="Save"/>
/// writes a temporary file beside it, flushes it to disk, renames it over the old one and flushes the folder,
/// so a crash or power cut leaves the old store or the new one, never a torn one. A file that cannot be read
/// is moved aside under a time-stamped name (never deleted) and the store starts empty.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Action<string> log;
    private bool dirty;

    /// <param name="path">The store file; its folder is created at the first save.</param>
    /// <param name="log">Hears the rare trouble: a store moved aside, a save that failed. Standard error by default.</param>
    public FileSettingsStore(string path, Action<string>? log = null)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log ?? Console.Error.WriteLine;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable store file was moved when this store loaded, or null.</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => values.GetValueOrDefault(key, fallback);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!values.TryGetValue(key, out var old) || !string.Equals(old, value, StringComparison.Ordinal))
        {
            values[key] = value;
            dirty = true;
        }
    }

    public void DeleteKey(string key) => dirty |= values.Remove(key);

    /// <summary>Writes the store now if anything changed since the last write. A failed write is logged and
    /// the values stay in memory for the next save: the game carries on either way.</summary>
    public void Save()
    {
        if (!dirty)
        {
            return;
        }

        var temporary = FilePath + ".tmp";
        try
        {
            var directory = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(directory);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, string>(values, StringComparer.Ordinal), WriteOptions);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, FilePath, overwrite: true);
            DirectorySync.Flush(directory);
            dirty = false;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            log($"Settings store {FilePath} could not be saved ({error.Message}); its values are kept for the next save.");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SetAside(error.Message);
            return;
        }

        if (!TryParse(bytes, values))
        {
            values.Clear();
            SetAside("not a JSON object of strings");
        }
    }

    private static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, string> into)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        try
        {
            var reader = new Utf8JsonReader(bytes);
            using var document = JsonDocument.ParseValue(ref reader);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    return false;
                }

                into[member.Name] = member.Value.GetString()!;
            }

            return reader.BytesConsumed == bytes.Length || IsBlank(bytes[(int)reader.BytesConsumed..]);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> rest) => rest.IndexOfAnyExcept(" \t\r\n"u8) < 0;

    private void SetAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.unreadable-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{FilePath}.unreadable-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, target);
            SetAsidePath = target;
            log($"Settings store {FilePath} could not be read ({reason}); it was moved to {target} and the store starts empty.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log($"Settings store {FilePath} could not be read ({reason}) nor moved aside ({error.Message}); the store starts empty.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save truncates it.
        }
    }
}
