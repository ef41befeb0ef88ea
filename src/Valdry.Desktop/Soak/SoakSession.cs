using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Desktop.Soak;

/// <summary>
/// One game, assembled once as the desktop game has it, over the game's own settings store (the file store
/// written by a background writer), playing whole runs one after another at the fixed headless step. Between
/// runs it goes back to the meta screen and buys upgrades at random, as a player would.
/// </summary>
internal sealed class SoakSession : IDisposable
{
    /// <summary>A run still going after this much run clock is ended by the soak.</summary>
    public const float RunTimeCap = 600f;

    // Frames played after a run ends, through the end panel's delay and the recycling of the fallen.
    private const int AfterEndFrames = 120;

    private readonly string settingsFile;
    private readonly BackgroundSettingsStore store;
    private readonly FrameDriver host;
    private readonly AssembledRun run;
    private readonly FrameAudit audit;
    private string? storeTrouble;
    private int frame;

    public SoakSession(string settingsFile, string persistentDataPath, GameTuning tuning)
    {
        this.settingsFile = settingsFile;
        store = new BackgroundSettingsStore(new FileSettingsStore(settingsFile, message => storeTrouble ??= message));
        var scene = new GameScene(store, persistentDataPath);
        host = new FrameDriver(scene);
        run = RunEntry.Open(scene, new RunStart { Assembly = RunOptions.Game with { Tuning = tuning } });
        host.RunFrame();
        audit = new FrameAudit(scene, run);
    }

    public int TotalFrames { get; private set; }

    public void Dispose() => store.Dispose();

    /// <summary>Plays one run of <paramref name="level"/> to its end and checks the saved record; null when every
    /// check held, otherwise what broke first (the session is then not to be used again).</summary>
    public SoakFailure? Play(int number, int level, int seed, out SoakRunResult? result)
    {
        frame = 0;
        result = null;
        try
        {
            var problem = PlayRun(level, seed, out result);
            return problem is null ? null : new SoakFailure(number, level, seed, frame, problem);
        }
        catch (Exception error)
        {
            return new SoakFailure(number, level, seed, frame, error.ToString());
        }
    }

    private string? PlayRun(int level, int seed, out SoakRunResult? result)
    {
        result = null;
        var director = run.Director;
        var progression = director.Progression!;
        var random = new Random(seed);
        var steeringSeed = random.Next();
        var coinsBefore = progression.Data.coins;
        audit.ExpectCoinsFrom(coinsBefore);
        // Random steering seldom wins level one: the start unlocks what it has to, as a win would.
        RunEntry.Begin(run, new RunStart(Play: true, Level: level)
        {
            Unlock = true,
            Seed = random.Next(),
            Pilot = assembled => new RandomSteering(assembled, steeringSeed),
        });
        if (director.SelectedLevel != level)
        {
            return $"level {level} could not be selected ({progression.Data.highestUnlockedLevel} unlocked)";
        }

        var peak = 0;
        while (director.Active && director.Elapsed < RunTimeCap)
        {
            if (Frame() is { } problem)
            {
                return problem;
            }

            peak = Math.Max(peak, run.Army.Count);
        }

        var capped = director.Active;
        var end = director.State;
        var runSeconds = director.Elapsed;
        var bosses = director.CompletedBosses;
        var frames = frame;
        for (var i = 0; i < AfterEndFrames && !capped; i++)
        {
            if (Frame() is { } problem)
            {
                return problem;
            }
        }

        var coinsAfter = progression.Data.coins;
        // As the game does when it quits: every save asked for reaches the disk before the file is read back.
        store.Flush();
        if (SavedRecordCheck.Problem(settingsFile, progression) is { } unsaved)
        {
            return $"after the run: {unsaved}";
        }

        director.OpenMeta();
        var purchases = Shop(progression, random);
        audit.ExpectCoinsFrom(progression.Data.coins);
        if (Frame() is { } shopProblem)
        {
            return $"on the meta screen: {shopProblem}";
        }

        store.Flush();
        if (SavedRecordCheck.Problem(settingsFile, progression) is { } unsavedPurchase)
        {
            return $"after the purchases: {unsavedPurchase}";
        }

        result = new SoakRunResult(end, capped, frames, runSeconds, bosses, peak, coinsBefore, coinsAfter, purchases);
        return null;
    }

    /// <summary>A few upgrade steps of random kinds, each bought only when the service says it can be.</summary>
    private static int Shop(MetaProgression progression, Random random)
    {
        var bought = 0;
        for (var attempts = random.Next(4); attempts > 0; attempts--)
        {
            var kind = (UpgradeKind)random.Next(3);
            var affordable = progression.CanPurchase(kind);
            if (progression.Purchase(kind) != affordable)
            {
                throw new InvalidOperationException($"buying {kind} disagreed with CanPurchase ({affordable})");
            }

            bought += affordable ? 1 : 0;
        }

        return bought;
    }

    private string? Frame()
    {
        host.RunFrame();
        frame++;
        TotalFrames++;
        if (storeTrouble is { } trouble)
        {
            return $"the settings store reported: {trouble}";
        }

        return audit.Problem();
    }
}
