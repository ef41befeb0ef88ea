using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.UI;

/// <summary>Picks the music for the moment: the chosen level's loop between runs and in a run, the boss loop while a
/// boss is on the lane. The host crossfades between them and ducks under the end-of-run stings.</summary>
public sealed class GameMusic : Component
{
    /// <summary>The screen whose session says what is going on.</summary>
    public MetaScreen? screen;

    public static MusicTrack For(RunState state, int level) => state == RunState.Boss
        ? MusicTrack.Boss
        : level >= 2 ? MusicTrack.LevelTwo : MusicTrack.LevelOne;

    protected internal override void Update()
    {
        if (screen?.Session is { } session)
        {
            Scene.Audio.Music = For(session.State, session.SelectedLevel);
        }
    }
}
