namespace Valdry.Platform;

/// <summary>The sounds the game asks for; the host makes and plays them.</summary>
public enum AudioCue
{
    RifleShot,
    SmgShot,
    Hit,
    Kill,
    TireBreak,
    GateStep,
    GateCollect,
    Coin,
    BossArrival,
    Victory,
    Defeat,
    Button,
}
