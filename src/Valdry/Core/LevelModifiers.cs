namespace Valdry.Core;

/// <summary>How a level turns the bought upgrades into the squad's multipliers.</summary>
public enum LevelModifiers
{
    /// <summary>Level one's own scaling: a small bonus per step bought.</summary>
    PerStep,

    /// <summary>The economy's multipliers of the bought levels.</summary>
    Economy,
}
