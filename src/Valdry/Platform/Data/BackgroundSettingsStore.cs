namespace Valdry.Platform;

/// <summary>
/// The game's store during play: reads and writes are served from memory on the frame, and <see cref="Save"/> hands
/// a copy of the values to a writer thread that makes the durable write of the file store it wraps. A run saves
/// the progression record on every frame with a kill; a disk flush on each of those frames would stall the frame
/// loop. Saves asked for while one is being written are merged into the next, so the file always ends as the
/// last save asked for. <see cref="Flush"/> waits until it is on disk; <see cref="Dispose"/> flushes, then stops.
/// Values are kept as character buffers rewritten in place, and the strings the file needs are made by the writer
/// thread, so a save of an unchanged set of keys allocates nothing on the frame.
/// </summary>
public sealed class BackgroundSettingsStore : ISettingsStore, IDisposable
{
    private readonly FileSettingsStore file;
    private readonly Dictionary<string, TextBuffer> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextBuffer> pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> writing = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly Thread writer;
    private long asked;
    private long written;
    private bool stopping;
    private bool dirty;
    private bool removed;

    public BackgroundSettingsStore(FileSettingsStore file)
    {
        this.file = file;
        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        file.CopyTo(loaded);
        foreach (var (key, value) in loaded)
        {
            SetString(key, value);
        }

        dirty = false;
        writer = new Thread(Write) { IsBackground = true, Name = "Settings writer" };
        writer.Start();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var value) ? value.ToString() : fallback;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (TextBuffer.Of(values, key, out var added).Set(value) || added)
        {
            dirty = true;
        }
    }

    public void SetString(string key, ReadOnlySpan<char> value)
    {
        if (TextBuffer.Of(values, key, out var added).Set(value) || added)
        {
            dirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
            removed = true;
        }
    }

    /// <summary>Asks for the values as they are now to be written; returns at once.</summary>
    public void Save()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        lock (gate)
        {
            if (removed)
            {
                foreach (var key in pending.Keys)
                {
                    if (!values.ContainsKey(key))
                    {
                        pending.Remove(key);
                    }
                }

                removed = false;
            }

            foreach (var (key, value) in values)
            {
                if (!pending.TryGetValue(key, out var copy))
                {
                    copy = new TextBuffer();
                    pending[key] = copy;
                }

                copy.CopyFrom(value);
            }

            asked++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every save asked for so far has been written (or has failed and been logged).</summary>
    public void Flush()
    {
        lock (gate)
        {
            var target = asked;
            while (written < target)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Asks for a last save, which also retries one that failed, and waits for it; false when the values
    /// still did not reach the disk.</summary>
    public bool FlushAll()
    {
        dirty = true;
        Save();
        Flush();
        lock (gate)
        {
            // The writer is idle after the flush; the lock makes its last write seen here.
            return !file.Unsaved;
        }
    }

    public void Dispose()
    {
        Flush();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        writer.Join();
    }

    private void Write()
    {
        while (true)
        {
            long round;
            lock (gate)
            {
                while (written == asked && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (written == asked)
                {
                    return;
                }

                round = asked;
                writing.Clear();
                foreach (var (key, value) in pending)
                {
                    writing[key] = value.ToString();
                }
            }

            // The file store is touched by this thread only, once it was loaded.
            file.Replace(writing);
            file.Save();
            lock (gate)
            {
                written = round;
                Monitor.PulseAll(gate);
            }
        }
    }
}
