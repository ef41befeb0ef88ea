using System.Numerics;
using Valdry.Army;

namespace Valdry.Enemies;

/// <summary>One enemy body slot of the field: the body and its behaviour, authored in the scene, plus the
/// bookkeeping the field keeps for it.</summary>
public sealed class EnemyEntry
{
    public Soldier? soldier;

    /// <summary>The body's archetype is the boss; set at every run reset.</summary>
    public bool boss;

    /// <summary>Health multiplier the body gets at each run reset.</summary>
    public float healthMultiplier = 1f;

    public EnemyMelee? melee;

    /// <summary>Where the body stood when the field first reset; every reset puts it back there.</summary>
    public Vector3 initialPosition;

    public bool hasInitialPosition;

    /// <summary>Index of the wave the body was last spawned into; −1 after a reset.</summary>
    public int waveGroup = -1;
}
