namespace Valdry.Meta;

/// <summary>Offered by stores that can keep a copy of a record before it is rewritten.</summary>
public interface IProgressionBackupStore
{
    /// <summary>Keeps <paramref name="json"/> beside every earlier backup; a backup is never overwritten.</summary>
    void Backup(string json);
}
