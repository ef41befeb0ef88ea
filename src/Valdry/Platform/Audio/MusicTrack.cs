namespace Valdry.Platform;

/// <summary>The music loops the host makes: one per level and one for boss fights.</summary>
public enum MusicTrack
{
    None,
    LevelOne,
    LevelTwo,
    Boss,
}
