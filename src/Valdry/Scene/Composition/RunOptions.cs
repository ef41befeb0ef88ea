using System.Numerics;
using Valdry.Tuning;

namespace Valdry.Scene.Composition;

/// <summary>Which variant of a run to assemble: with or without the level-one course and its bridge, and where the
/// camera stands.</summary>
public sealed record RunOptions
{
    public static readonly RunOptions Course = new();

    /// <summary>The whole game: the course with its screens, the follow camera and the pause overlay.</summary>
    public static readonly RunOptions Game = new() { WithScreens = true };

    /// <summary>The squad alone, for scenes that bring their own ground.</summary>
    public static readonly RunOptions SquadOnly = new() { WithCourse = false };

    public bool WithCourse { get; init; } = true;

    /// <summary>The levels the run offers, in order.</summary>
    public IReadOnlyList<LevelRow> Levels { get; init; } = GameLevels.All;

    /// <summary>The numbers the run plays by, kept for its whole life.</summary>
    public GameTuning Tuning { get; init; } = GameTuning.Defaults;

    /// <summary>The HUD, the meta screen, the pause overlay and the follow camera, as the game has them.</summary>
    public bool WithScreens { get; init; }

    /// <summary>The command line's full-screen choice for this launch, which the settings panel shows and does not
    /// keep; null for the player's kept choice.</summary>
    public bool? FullScreen { get; init; }

    /// <summary>Level two's horde in place of the tuning's, with a standard enemy body for each; null keeps the tuning's.</summary>
    public int? HordeSize { get; init; }

    public Vector3 CameraPosition { get; init; } = new(0f, 5.6f, -11.5f);

    public Vector3 CameraTarget { get; init; } = new(0f, 0f, 8f);

    public float FieldOfView { get; init; } = 62f;
}
