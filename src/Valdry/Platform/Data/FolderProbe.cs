namespace Valdry.Platform;

/// <summary>Whether the game may write in a folder, found by writing there: permissions alone do not tell (a
/// read-only mount, an administrator, access lists).</summary>
public static class FolderProbe
{
    /// <summary>True when a file can be made and removed in <paramref name="folder"/>; otherwise
    /// <paramref name="reason"/> says why not.</summary>
    public static bool CanWrite(string folder, out string reason)
    {
        var probe = Path.Combine(folder, $".valdry-probe-{System.Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            reason = string.Empty;
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            reason = error.Message;
            return false;
        }
    }
}
