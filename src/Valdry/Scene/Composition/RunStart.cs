using Valdry.Core;
using Valdry.Meta;

namespace Valdry.Scene.Composition;

/// <summary>How a run starts, whoever starts it (the game, a replay, the bench, the balance table, the soak, the
/// previews): which variant is assembled, on which progression record, which level (unlocking the ones before it
/// first when asked), which enemy seed, who steers, and whether the run begins at once (<see cref="Play"/>) or
/// waits on the meta screen. <see cref="Notices"/> hears what the player should be told, such as a level that is
/// still locked. <see cref="RunEntry"/> is the one place that carries it out.</summary>
public sealed record RunStart(bool Play = false, int? Level = null)
{
    public static int Levels => GameLevels.All.Count;

    public TextWriter Notices { get; init; } = TextWriter.Null;

    /// <summary>The enemy layout seed of every run; null draws a new one for each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Full screen or windowed as the command line asked for this launch, over the player's kept choice;
    /// null when it asked for neither.</summary>
    public bool? FullScreen { get; init; }

    /// <summary>A page address with a QA scenario marker ("app?qa=level2mass"): the game starts the QA session on it;
    /// null plays normally.</summary>
    public string? QaAddress { get; init; }

    /// <summary>Where the QA session's records go, one JSON object a line; null drops them.</summary>
    public TextWriter? QaRecords { get; init; }

    /// <summary>What is assembled: by default the whole game with its screens.</summary>
    public RunOptions Assembly { get; init; } = RunOptions.Game;

    /// <summary>A progression record of the run's own in place of the one in the scene's store (which is then
    /// left as it was); null plays on the scene's.</summary>
    public IProgressionStore? Progression { get; init; }

    /// <summary>Wins the levels before <see cref="Level"/> on the record first, where they are not won yet, so a
    /// bot or a measure can play a later level from a fresh profile.</summary>
    public bool Unlock { get; init; }

    /// <summary>Who steers in a player's place, made for the assembled run; null leaves it to the devices.</summary>
    public Func<AssembledRun, IRunPilot>? Pilot { get; init; }

    /// <summary>False for a scene that drives the squad itself: the director is switched off and no run plays.</summary>
    public bool Directed { get; init; } = true;
}
