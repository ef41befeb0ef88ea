/*
 * Prepares and locks a data folder, plays the requested runs in it, and turns the outcome into an
 * exit status. Run owns the folder and its lock; Soak owns the loop, the tallies and the game
 * session, which is kept from one clean run to the next and replaced after a failure. Progress
 * goes to the output writer, while folder problems go to the error writer and end the soak before
 * any run starts.
 */
using System.Diagnostics;
using System.Globalization;
using Valdry.Desktop.CommandLine;
using Valdry.Desktop.Hosting;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Desktop.Soak;

/// <summary>
/// The soak: whole runs one after another, each level in turn, each line saying how a run ended,
/// then a closing summary. Exits 0 only when no check failed, 1 naming the first failure otherwise. A failure
/// leaves its game behind: the next run starts on a freshly assembled one over the same store.
/// </summary>
internal static class SoakRunner
{
    public const int Passed = 0;
    public const int Broken = 1;

    /// <summary>
    /// Besides Passed and Broken, this can return the usage or folder-in-use status, both before a
    /// run is played.
    /// </summary>
    public static int Run(SoakOptions options, TextWriter output, TextWriter error)
    {
        var temporary = options.DataDirectory is null;
        // A temporary folder is the soak's own already; a folder given keeps other tuning's records apart.
        var folders = temporary
            ? DataFolders.Resolve(Path.Combine(Path.GetTempPath(), $"valdry-soak-{Guid.NewGuid():N}"))
            : DataFolders.Resolve(options.DataDirectory).ForTuning(options.Tuning);
        if (!folders.TryCreate(out var problem))
        {
            error.WriteLine($"valdry: cannot use the data folder: {problem}");
            return DesktopCommandLine.UsageError;
        }

        int status;
        // The lock is held for the whole soak, so that two copies do not write the same store.
        using (var folderLock = DataFolderLock.TryAcquire(folders.SettingsFolder))
        {
            if (folderLock is null)
            {
                error.WriteLine($"valdry: another copy of the game is already using the data folder {folders.SettingsFolder}; give the soak another --data-dir.");
                return GameLauncher.FolderInUse;
            }

            status = Soak(options, folders, output);
        }

        // Stands after the using block so the lock is released before its folder is deleted. A
        // failed soak keeps its temporary folder for inspection, and a folder given by the caller
        // is kept whatever the status.
        if (temporary && status == Passed)
        {
            Directory.Delete(folders.SettingsFolder, recursive: true);
        }

        return status;
    }

    private static int Soak(SoakOptions options, DataFolders folders, TextWriter output)
    {
        // The clock-based fallback is printed with the results, so the same run seeds can be drawn
        // again by passing it as the option.
        var seed = options.Seed ?? System.Environment.TickCount;
        output.WriteLine($"soak: {options.Runs} runs, seed {seed}, data folder {folders.SettingsFolder}");
        var seeds = new Random(seed);
        var clock = Stopwatch.StartNew();
        SoakSession? session = null;
        SoakFailure? first = null;
        var failures = 0;
        var victories = 0;
        var defeats = 0;
        var capped = 0;
        long frames = 0;
        for (var number = 1; number <= options.Runs; number++)
        {
            // Run numbers start at 1 and so do levels: with two levels, runs 1, 2, 3 play levels
            // 1, 2, 1.
            var level = (number - 1) % GameLevels.All.Count + 1;
            // Drawn once per run before anything can fail, so run 5 gets the same seed whether or
            // not run 3 failed.
            var runSeed = seeds.Next();
            var started = clock.Elapsed;
            SoakRunResult? result = null;
            SoakFailure? failure;
            try
            {
                // Builds a session only for the first run and after a failure.
                session ??= new SoakSession(folders.SettingsFile, folders.PersistentDataPath, options.Tuning);
                var before = session.TotalFrames;
                failure = session.Play(number, level, runSeed, out result);
                // The session's total spans its runs, so the difference gives this run's share and
                // stays right when a new session takes over.
                frames += session.TotalFrames - before;
            }
            catch (Exception assembly)
            {
                // An exception that escapes Play also lands here; it is recorded at frame 0 and
                // the loop goes on.
                failure = new SoakFailure(number, level, runSeed, 0, $"the game could not be assembled: {assembly}");
            }

            var took = (clock.Elapsed - started).TotalSeconds;
            if (failure is not null)
            {
                failures++;
                first ??= failure;
                session?.Dispose();
                session = null;
                output.WriteLine($"run {number}: FAILED at {failure} ({took:0.000} s)");
                continue;
            }

            // Relies on Play setting a result whenever it returns no failure. The cap is tested
            // first, so each clean run falls into exactly one of the three tallies.
            var end = result!.Capped ? "capped" : result.End == RunState.Victory ? "victory" : "defeat";
            victories += end == "victory" ? 1 : 0;
            defeats += end == "defeat" ? 1 : 0;
            capped += result.Capped ? 1 : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {number}: level {level}, {end} at {result.RunSeconds:0.0} s of run clock ({result.Frames} frames), bosses {result.Bosses}, squad peak {result.PeakSquad}, coins {result.CoinsBefore} -> {result.CoinsAfter}, {result.Purchases} bought, {took:0.000} s"));
        }

        session?.Dispose();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {options.Runs} runs, {failures} failures, {victories} victories, {defeats} defeats, {capped} capped, {frames} frames, {clock.Elapsed.TotalSeconds:0.0} s wall time, seed {seed}"));
        if (first is null)
        {
            return Passed;
        }

        output.WriteLine($"soak: first failure: {first}");
        return Broken;
    }
}
