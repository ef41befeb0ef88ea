using Valdry.Platform;
using Valdry.Weapons;

namespace Valdry.Scene;

/// <summary>The weapons the scene offers besides the squad's starting one.</summary>
public static class SceneWeapons
{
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
    };
}
