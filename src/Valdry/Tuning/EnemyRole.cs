namespace Valdry.Tuning;

/// <summary>What kind of enemy a body is.</summary>
public enum EnemyRole
{
    /// <summary>An ordinary wave enemy.</summary>
    Standard = 0,

    /// <summary>A heavy enemy refilled at intervals on level one.</summary>
    MiniBoss = 1,

    /// <summary>The enemy that arrives every quarter of the run.</summary>
    Boss = 2,
}
