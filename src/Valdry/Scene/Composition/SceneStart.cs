namespace Valdry.Scene.Composition;

/// <summary>How a scene opens: the game may start its run at once (<see cref="Play"/>) and on a chosen level
/// (<see cref="Level"/>, null for the one last chosen). <see cref="Notices"/> hears what the player should be told,
/// such as a level that is still locked. Previews ignore all of it.</summary>
public sealed record SceneStart(bool Play = false, int? Level = null)
{
    public const int Levels = 2;

    public TextWriter Notices { get; init; } = TextWriter.Null;

    /// <summary>The enemy layout seed of every run; null draws a new one for each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Switches the window between full screen and windowed; null where there is no window.</summary>
    public Action? ToggleFullScreen { get; init; }

    /// <summary>A page address with a QA scenario marker ("app?qa=level2mass"): the game starts the QA session on it;
    /// null plays normally.</summary>
    public string? QaAddress { get; init; }

    /// <summary>Where the QA session's records go, one JSON object a line; null drops them.</summary>
    public TextWriter? QaRecords { get; init; }
}
