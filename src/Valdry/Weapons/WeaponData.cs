using Valdry.Platform;

namespace Valdry.Weapons;

/// <summary>One weapon the squad can carry.</summary>
public sealed class WeaponData : ISharedAsset
{
    public string displayName = "AK";

    /// <summary>Selects the weapon mesh on each soldier: "AK" or "SMG".</summary>
    public string meshName = "AK";
    public float damage = 7f;
    public float shotsPerSecond = 2.5f;
    public float range = 17f;
    public Color tracerColor = new(1f, 0.85f, 0.3f, 1f);
    public AudioCue shotSound = AudioCue.RifleShot;

    /// <summary>Seconds between two shots of one soldier; a rate below 0.1 counts as 0.1.</summary>
    public float Interval => 1f / MathF.Max(shotsPerSecond, 0.1f);

    public float Damage(float multiplier) => MathF.Max(multiplier, 0f) * damage;
}
