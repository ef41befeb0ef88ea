using System.Globalization;
using Valdry.Platform;

namespace Valdry.Meta;

/// <summary>
/// Keeps the progression record under one key of the settings store. Every record it is asked to keep aside gets
/// a key of its own: the first <c>key.pre-v3</c>, later ones <c>key.pre-v3.2</c>, <c>key.pre-v3.3</c> and so on,
/// so a record damaged again after an earlier reset never overwrites what was kept the first time.
/// </summary>
public sealed class PrefsProgressionStore : IProgressionStore, IProgressionBackupStore
{
    public const string Key = "Valdry.MetaProgression.v1";
    public const string BackupSuffix = ".pre-v3";

    public readonly string key;
    private readonly ISettingsStore settings;

    public PrefsProgressionStore(ISettingsStore settings, string key)
    {
        this.settings = settings;
        this.key = key;
    }

    public string Load() => settings.GetString(key, string.Empty);

    public void Save(ReadOnlySpan<char> json)
    {
        settings.SetString(key, json);
        settings.Save();
    }

    // Not written to storage here: the rewritten record's Save that always follows writes both.
    public void Backup(string json) => settings.SetString(FreeBackupKey(), json);

    private string FreeBackupKey()
    {
        var first = key + BackupSuffix;
        var candidate = first;
        for (var n = 2; settings.HasKey(candidate); n++)
        {
            candidate = string.Create(CultureInfo.InvariantCulture, $"{first}.{n}");
        }

        return candidate;
    }
}
