using Valdry.Core;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.UI;

/// <summary>The meta screen's play area: a press anywhere on it starts the run, unless the settings are open.</summary>
public sealed class StartRunGesture : Component, IPointerPressHandler
{
    public IGameSession? game;

    /// <summary>The screen whose settings panel blocks the gesture.</summary>
    public MetaScreen? screen;

    public void OnPointerPress()
    {
        if (game is { State: RunState.Meta } && !(screen?.SettingsVisible ?? false))
        {
            game.Restart();
        }
    }
}
