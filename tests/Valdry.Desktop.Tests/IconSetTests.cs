/*
 * Draws the icon set into a temporary folder and compares each file byte for byte with the
 * committed one of the same name. The largest picture is then sampled at two points, so matching
 * files with wrong contents still fail.
 */
using Valdry.Desktop.Install;

namespace Valdry.Desktop.Tests;

/// <summary>The committed icons are the ones the game draws: redrawn after a change to its look, never edited by hand.</summary>
public sealed class IconSetTests : IDisposable
{
    private readonly string folder = DesktopProcess.TemporaryDataFolder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheCommittedIconsAreTheDrawnOnesInEverySize()
    {
        var committed = Path.Combine(RepositoryFolder.Root!, "src", "Valdry.Desktop", IconSet.FolderName);
        foreach (var drawn in IconSet.Write(folder))
        {
            var name = Path.GetFileName(drawn);
            Assert.True(File.ReadAllBytes(drawn).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(committed, name))),
                $"{name} differs from the drawn icon: run ./run icons --out src/Valdry.Desktop/Icons");
        }

        using var large = new Picture(Path.Combine(folder, IconSet.PngName(512)));
        Assert.Equal((512, 512), (large.Width, large.Height));
        // The corner lies outside the round coin and must be fully transparent.
        Assert.Equal(0f, large.At(2, 2).A);
        Picture.AssertClose(new Platform.Color(40 / 255f, 150 / 255f, 70 / 255f, 1f), large.At(200, 256), "the squad's green inside the coin");
    }
}
