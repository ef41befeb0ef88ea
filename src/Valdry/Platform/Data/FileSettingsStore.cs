using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Valdry.Platform;

/// <summary>
/// The desktop settings store: one JSON object of string keys and values in one file. <see cref="Save"/>
/// writes a temporary file beside it, flushes it to disk, renames it over the old one and flushes the folder,
/// so a crash or power cut leaves the old store or the new one, never a torn one. Only a regular file of 1 byte
/// to <see cref="MaxFileBytes"/> of strict UTF-8 is read; anything else at the path (a bad file, a FIFO, a
/// device, a folder) is moved aside under a time-stamped name (never deleted) and the store starts empty.
/// The temporary file carries the process id, so two processes never write the same one.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    /// <summary>Largest store file read (16 MiB); a bigger one is moved aside unread.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private const string TemporarySuffix = ".tmp";

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Action<string> log;
    private bool dirty;

    /// <param name="path">The store file; its folder is created at the first save.</param>
    /// <param name="log">Hears the rare trouble: a store moved aside, a save that failed. Standard error by default.</param>
    public FileSettingsStore(string path, Action<string>? log = null)
    {
        FilePath = Path.GetFullPath(path);
        TemporaryPath = $"{FilePath}.{System.Environment.ProcessId}{TemporarySuffix}";
        this.log = log ?? Console.Error.WriteLine;
        Load();
        RemoveStaleTemporaryFiles();
        var folder = Path.GetDirectoryName(FilePath)!;
        if (Directory.Exists(folder) && !FolderProbe.CanWrite(folder, out var reason))
        {
            // Said once here, rather than by every save of a run failing in turn.
            ReadOnly = true;
            this.log($"valdry: the data folder {folder} cannot be written ({reason}); you can play, but progress will not be kept.");
        }
    }

    public string FilePath { get; }

    /// <summary>This process's temporary file, renamed over <see cref="FilePath"/> by each save.</summary>
    public string TemporaryPath { get; }

    /// <summary>Where an unreadable store file was moved when this store loaded, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when the store's folder cannot be written: it was read, and nothing is ever saved.</summary>
    public bool ReadOnly { get; }

    /// <summary>True when values changed since the last save that reached the disk (a save failed, or none was
    /// asked for); a read-only store never counts as such, as it keeps nothing by design.</summary>
    public bool Unsaved => dirty && !ReadOnly;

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

    public void SetString(string key, ReadOnlySpan<char> value)
    {
        if (!values.TryGetValue(key, out var old) || !old.AsSpan().SequenceEqual(value))
        {
            values[key] = new string(value);
            dirty = true;
        }
    }

    public void DeleteKey(string key) => dirty |= values.Remove(key);

    /// <summary>Copies every key and value into <paramref name="into"/>, which it empties first.</summary>
    public void CopyTo(Dictionary<string, string> into)
    {
        into.Clear();
        foreach (var (key, value) in values)
        {
            into[key] = value;
        }
    }

    /// <summary>Makes the store hold exactly <paramref name="snapshot"/>'s keys and values; the next
    /// <see cref="Save"/> writes them if that changed anything.</summary>
    public void Replace(Dictionary<string, string> snapshot)
    {
        if (values.Count == snapshot.Count && snapshot.All(pair => values.TryGetValue(pair.Key, out var value) && value == pair.Value))
        {
            return;
        }

        values.Clear();
        foreach (var (key, value) in snapshot)
        {
            values[key] = value;
        }

        dirty = true;
    }

    /// <summary>Writes the store now if anything changed since the last write. A failed write is logged and
    /// the values stay in memory for the next save: the game carries on either way.</summary>
    public void Save()
    {
        if (!dirty || ReadOnly)
        {
            return;
        }

        var temporary = TemporaryPath;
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
        if (Directory.Exists(FilePath))
        {
            SetAside("a folder, not a file");
            return;
        }

        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = RegularFile.Read(FilePath, MaxFileBytes);
        }
        catch (Exception error) when (error is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            SetAside(error.Message);
            return;
        }

        if (!Utf8.IsValid(bytes))
        {
            SetAside("not UTF-8 text");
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
        catch (Exception error) when (error is JsonException or InvalidOperationException)
        {
            // The reader throws InvalidOperationException for an escaped surrogate with no partner.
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
            if (Directory.Exists(FilePath))
            {
                Directory.Move(FilePath, target);
            }
            else
            {
                // A link is renamed itself; what it points to is never touched.
                File.Move(FilePath, target);
            }

            SetAsidePath = target;
            log($"Settings store {FilePath} could not be read ({reason}); it was moved to {target} and the store starts empty.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log($"Settings store {FilePath} could not be read ({reason}) nor moved aside ({error.Message}); the store starts empty.");
        }
    }

    /// <summary>Removes the temporary files of processes that died mid-save; a live process's file is left alone.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        var directory = Path.GetDirectoryName(FilePath)!;
        var prefix = Path.GetFileName(FilePath) + ".";
        string[] candidates;
        try
        {
            candidates = Directory.Exists(directory) ? Directory.GetFiles(directory, prefix + "*" + TemporarySuffix) : [];
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var candidate in candidates)
        {
            var owner = Path.GetFileName(candidate)[prefix.Length..^TemporarySuffix.Length];
            if (int.TryParse(owner, NumberStyles.None, CultureInfo.InvariantCulture, out var processId) && !IsRunning(processId))
            {
                TryDelete(candidate);
            }
        }
    }

    private static bool IsRunning(int processId)
    {
        if (processId == System.Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception error) when (error is ArgumentException or InvalidOperationException)
        {
            return false;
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
