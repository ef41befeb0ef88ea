namespace Valdry.Meta;

/// <summary>Permanent multipliers the squad fights with.</summary>
public readonly record struct RuntimeCombatModifiers(float Damage, float FireRate)
{
    /// <summary>No bonus; note that <c>default(RuntimeCombatModifiers)</c> is (0, 0), not this.</summary>
    public static RuntimeCombatModifiers Default => new(1f, 1f);
}
