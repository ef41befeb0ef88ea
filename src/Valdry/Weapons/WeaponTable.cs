using Valdry.Platform;

namespace Valdry.Weapons;

/// <summary>Every weapon the game hands out, in one table, so that no scene defines its own variant.</summary>
public static class WeaponTable
{
    /// <summary>The squad's starting rifle: the weapon asset's defaults.</summary>
    public static WeaponData Ak() => new();

    /// <summary>The submachine gun that weapon gates hand out: lighter shots, much faster fire (160 damage a
    /// second per soldier, the rate the tire balancing assumes after the weapon stage).</summary>
    public static WeaponData Smg() => new()
    {
        displayName = "SMG",
        meshName = "SMG",
        damage = 16f,
        shotsPerSecond = 10f,
        range = 17f,
        tracerColor = new Color(1f, 0.95f, 0.45f, 1f),
        shotSound = AudioCue.SmgShot,
    };
}
