namespace Valdry.Web;

/// <summary>The set-ups a page address can ask for, in the order their markers are tested.</summary>
public enum QaScenarioKind
{
    None,
    ArmyRush,
    PlayerMelee,
    CoinFeedback,
    Continuity,
    Bestiary,
    ProfileEnemies,
    Profile,
    Weak,
    PursuitBoss,
    PursuitMass,
    BossArrival,
}
