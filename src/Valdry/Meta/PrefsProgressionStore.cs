using Valdry.Platform;

namespace Valdry.Meta;

/// <summary>Keeps the progression record under one key of the settings store.</summary>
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

    public void Save(string json)
    {
        settings.SetString(key, json);
        settings.Save();
    }

    // Not written to storage here: the rewritten record's Save that always follows writes both.
    public void Backup(string json)
    {
        var backupKey = key + BackupSuffix;
        if (!settings.HasKey(backupKey))
        {
            settings.SetString(backupKey, json);
        }
    }
}
