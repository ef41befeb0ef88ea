using Valdry.Meta;
using Valdry.Platform;

namespace Valdry.Desktop.Soak;

/// <summary>
/// Reads the store file back as a fresh start of the game would, through a new store and a new progression
/// service, and compares the record with what the running game saved last.
/// </summary>
internal static class SavedRecordCheck
{
    public static string? Problem(string settingsFile, MetaProgression live)
    {
        var expected = live.Data.Serialize();
        string? trouble = null;
        var store = new FileSettingsStore(settingsFile, message => trouble ??= message);
        if (store.SetAsidePath is not null || trouble is not null)
        {
            return $"the saved store did not load: {trouble}";
        }

        var text = store.GetString(PrefsProgressionStore.Key);
        if (text != expected)
        {
            return $"settings.json holds the record {Quoted(text)}, but the game last saved {Quoted(expected)}";
        }

        var reader = new ReadOnlyProgressionStore(text);
        var loaded = new MetaProgression(live.Config, reader).Data.Serialize();
        if (reader.Rewritten)
        {
            return $"the progression service rewrote the saved record {Quoted(text)} when loading it";
        }

        return loaded == expected ? null : $"the saved record loads as {Quoted(loaded)}, but the game last saved {Quoted(expected)}";
    }

    private static string Quoted(string text) => text.Length == 0 ? "(none)" : $"'{text}'";

    /// <summary>The record's text as loaded; a load that wants to rewrite it is noted instead of written.</summary>
    private sealed class ReadOnlyProgressionStore(string text) : IProgressionStore
    {
        public bool Rewritten { get; private set; }

        public string Load() => text;

        public void Save(ReadOnlySpan<char> json) => Rewritten = true;
    }
}
