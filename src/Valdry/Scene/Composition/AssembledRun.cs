using Valdry.Army;
using Valdry.Combat;
using Valdry.Core;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Scenery;
using Valdry.Tuning;
using Valdry.UI;

namespace Valdry.Scene.Composition;

/// <summary>The typed handles of a run built by <see cref="RunAssembly"/>: nothing needs to look its parts up by name.</summary>
public sealed class AssembledRun
{
    public required GameTuning Tuning { get; init; }

    public required RunSettings Settings { get; init; }

    public required SceneAssets Assets { get; init; }

    public required Camera Camera { get; init; }

    /// <summary>The world's colours, usual or strong.</summary>
    public required WorldPalette Palette { get; init; }

    public required ArmyController Army { get; init; }

    public required RunnerMotor Motor { get; init; }

    public required ArmyCombat Combat { get; init; }

    public required ShotEffects Effects { get; init; }

    public required RunOdometer Odometer { get; init; }

    /// <summary>The level-one course, when the run was assembled with it.</summary>
    public LevelOneCourse? Course { get; init; }

    /// <summary>The bridge, built with the course.</summary>
    public BridgeEnvironment? Bridge { get; init; }

    /// <summary>The enemy field and its bodies, built with the course.</summary>
    public EnemyRoster? Enemies { get; init; }

    /// <summary>The level-two gate rows, built with the course.</summary>
    public LevelTwoRush? LevelTwo { get; init; }

    /// <summary>The screen-space canvas that the run's interface is built on.</summary>
    public required Canvas Canvas { get; init; }

    /// <summary>The game's screens and follow camera, when the run was assembled with them.</summary>
    public GameHUD? Hud { get; init; }

    public MetaScreen? MetaScreen { get; init; }

    public PauseControl? Pause { get; init; }

    public RunnerCamera? FollowCamera { get; init; }

    /// <summary>The level table the run was assembled with.</summary>
    public required IReadOnlyList<LevelRow> Levels { get; init; }

    /// <summary>The owner of the run and of its one frame order.</summary>
    public required GameDirector Director { get; init; }
}
