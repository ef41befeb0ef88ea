namespace Valdry.Tests.Platform.Data;

/// <summary>A fresh folder under the system's temporary folder, removed when the test ends.</summary>
internal sealed class TemporaryFolder : IDisposable
{
    public TemporaryFolder() => Directory.CreateDirectory(FullPath);

    public string FullPath { get; } = Path.Combine(Path.GetTempPath(), "valdry-tests", Guid.NewGuid().ToString("N"));

    public string this[string relative] => Path.Combine(FullPath, relative);

    public void Dispose() => Directory.Delete(FullPath, recursive: true);
}
