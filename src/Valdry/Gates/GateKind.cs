namespace Valdry.Gates;

/// <summary>What a gate does to the squad when it is collected.</summary>
public enum GateKind
{
    /// <summary>Adds <c>amount</c> soldiers.</summary>
    Add = 0,

    /// <summary>Multiplies the soldier count by <c>amount</c>.</summary>
    Multiply = 1,

    /// <summary>Adds the gate's shootable value in soldiers.</summary>
    Evolving = 2,

    /// <summary>Equips the gate's pickup weapon.</summary>
    Weapon = 3,

    /// <summary>Never applied: it only shows its offer.</summary>
    Damage = 4,

    /// <summary>Signed gate: removes or adds the absolute value of its signed value.</summary>
    Negative = 5,
}
