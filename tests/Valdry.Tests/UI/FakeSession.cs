/*
 * Stands in for the running game so that HUD tests can set state, progress and clock directly and
 * count replay and restart requests. Coins are read from the attached Progression, and level
 * selection is passed on to it, so those two follow real progression rules.
 */
using Valdry.Army;
using Valdry.Core;
using Valdry.Meta;
using Valdry.Tuning;

namespace Valdry.Tests.UI;

/// <summary>The director as the screens see it: values the test sets, and a count of what the screens asked for.</summary>
internal sealed class FakeSession : IGameSession
{
    public RunState State { get; set; } = RunState.Running;

    public int CompletedBosses { get; set; }

    public int Kills { get; set; }

    public ArmyController? Army { get; set; }

    public float Progress { get; set; }

    public float Elapsed { get; set; }

    public int Coins => Progression?.Data.coins ?? 0;

    public int Gems => 0;

    public int LastVictoryReward { get; set; }

    public int SelectedLevel { get; private set; } = 1;

    public MetaProgression? Progression { get; set; }

    public IRunHud? Hud { get; set; }

    public int Replays { get; private set; }

    public int Restarts { get; private set; }

    public void HandleReplay() => Replays++;

    public bool SelectLevel(int level)
    {
        // The order matters: Progression is asked last, so a call outside the Meta state or
        // without a progression changes nothing. SelectedLevel moves only after Progression
        // accepts the level.
        if (State != RunState.Meta || Progression is null || !Progression.SelectLevel(level))
        {
            return false;
        }

        SelectedLevel = level;
        return true;
    }

    public void Restart() => Restarts++;
}
