/*
 * Checks that a data folder serves one running game at a time and becomes free again when its
 * holder ends, even by being killed. One test holds the lock itself and starts the game as a
 * second process; the other starts the game, waits until a probe finds the folder held, kills it
 * and takes the lock.
 */
using System.Diagnostics;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

public sealed class OneGamePerDataFolderTests
{
    [Fact]
    public void ASecondCopyOnTheSameFolderSaysSoAndExitsOneWithoutTouchingTheStore()
    {
        var data = DesktopProcess.TemporaryDataFolder();
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"kept\":\"as it was\"}");
        using (var first = DataFolderLock.TryAcquire(data))
        {
            Assert.NotNull(first);
            var second = DesktopProcess.Run("--headless", "--frames", "3", "--data-dir", data);

            Assert.Equal(1, second.ExitCode);
            Assert.Contains($"another copy of the game is already using the data folder {data}", second.Error);
            Assert.Equal("", second.Output);
        }

        // Read before the next run, which is free to write settings of its own.
        Assert.Equal("{\"kept\":\"as it was\"}", File.ReadAllText(Path.Combine(data, "settings.json")));
        // The same command succeeds once the lock is disposed, so the lock was what turned it
        // away.
        Assert.Equal(0, DesktopProcess.Run("--headless", "--frames", "3", "--data-dir", data).ExitCode);
    }

    [Fact]
    public void AKilledGameLeavesTheFolderFree()
    {
        var data = DesktopProcess.TemporaryDataFolder();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        // The huge frame count keeps the game from finishing before it is killed.
        foreach (var argument in new[] { DesktopProcess.Game, "--headless", "--frames", int.MaxValue.ToString(), "--data-dir", data })
        {
            start.ArgumentList.Add(argument);
        }

        using var game = Process.Start(start)!;
        try
        {
            // An early exit also ends the wait, so a crash at start does not cost the full minute;
            // the next assertion tells the two outcomes apart.
            Assert.True(SpinWait.SpinUntil(() => IsHeld(data) || game.HasExited, TimeSpan.FromSeconds(60)), "the game never took the folder");
            Assert.False(game.HasExited);
        }
        finally
        {
            game.Kill();
            // Kill does not wait for the process to end, and the lock may still be held until it
            // has.
            game.WaitForExit();
        }

        using var after = DataFolderLock.TryAcquire(data);
        Assert.NotNull(after);
    }

    /// <summary>Probes only once the lock file exists, and not at once: a probe that took the lock just as
    /// the game reached for it would turn the game away.</summary>
    private static bool IsHeld(string folder)
    {
        if (!File.Exists(Path.Combine(folder, DataFolderLock.FileName)))
        {
            return false;
        }

        Thread.Sleep(200);
        // Disposed on return, so a successful probe does not keep the folder from the game.
        using var probe = DataFolderLock.TryAcquire(folder);
        return probe is null;
    }
}
