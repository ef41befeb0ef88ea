using Valdry.Platform;

namespace Valdry.Weapons;

/// <summary>One weapon the squad can carry.</summary>
public sealed record WeaponData : DataAsset
{
    public string displayName { get; init; } = "AK";

    /// <summary>Selects the weapon mesh on each soldier: "AK" or "SMG".</summary>
    public string meshName { get; init; } = "AK";
    public float damage { get; init; } = 7f;
    public float shotsPerSecond { get; init; } = 2.5f;
    public float range { get; init; } = 17f;
    public Color tracerColor { get; init; } = new(1f, 0.85f, 0.3f, 1f);
    public AudioCue shotSound { get; init; } = AudioCue.RifleShot;

    /// <summary>Seconds between two shots of one soldier; a rate below 0.1 counts as 0.1.</summary>
    public float Interval => 1f / MathF.Max(shotsPerSecond, 0.1f);

    public float Damage(float multiplier) => MathF.Max(multiplier, 0f) * damage;
}
