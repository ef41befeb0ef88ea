using Valdry.Army;
using Valdry.Meta;
using Valdry.Tuning;

namespace Valdry.Core;

/// <summary>
/// What the screens read of the run's director, and the few things they may ask of it. The HUD and the meta
/// screen only display; every change of the game goes through these operations.
/// </summary>
public interface IGameSession : IRunStateSource
{
    ArmyController? Army { get; }

    /// <summary>Run progress toward the last boss, 0 to 1.</summary>
    float Progress { get; }

    /// <summary>The run clock, seconds.</summary>
    float Elapsed { get; }

    int Coins { get; }

    /// <summary>Enemies the squad killed in this run.</summary>
    int Kills { get; }

    int Gems { get; }

    int LastVictoryReward { get; }

    int SelectedLevel { get; }

    MetaProgression? Progression { get; }

    /// <summary>The HUD the director drives, for the meta screen's wallet.</summary>
    IRunHud? Hud { get; }

    /// <summary>Leaves the finished run for the meta screen (the HUD's result button).</summary>
    void HandleReplay();

    /// <summary>Chooses the level to play; false when it is locked.</summary>
    bool SelectLevel(int level);

    /// <summary>Starts a run from the meta screen.</summary>
    void Restart();
}
