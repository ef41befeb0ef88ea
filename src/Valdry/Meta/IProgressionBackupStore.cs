namespace Valdry.Meta;

/// <summary>Offered by stores that can keep one copy of a record before it is rewritten.</summary>
public interface IProgressionBackupStore
{
    /// <summary>Keeps <paramref name="json"/> unless a backup already exists; a backup is never overwritten.</summary>
    void Backup(string json);
}
