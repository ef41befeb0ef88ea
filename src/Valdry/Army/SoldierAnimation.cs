namespace Valdry.Army;

/// <summary>Names of the animation states every body plays.</summary>
public static class SoldierAnimation
{
    public const string Idle = "Idle";

    /// <summary>The squad's stance during a run: standing, weapon up.</summary>
    public const string IdleShoot = "Idle_Shoot";

    /// <summary>The squad running with weapons up.</summary>
    public const string RunGun = "Run_Gun";

    /// <summary>Enemies on the move.</summary>
    public const string Run = "Run";

    /// <summary>An enemy's melee strike.</summary>
    public const string Attack = "Attack";

    /// <summary>The brute's strike.</summary>
    public const string Punch = "Punch";

    /// <summary>Falls and stays down.</summary>
    public const string Death = "Death";
}
