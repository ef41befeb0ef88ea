/*
 * Checks how a page address is turned into a QA scenario. Choose is called directly with no game
 * behind it: one table covers the kind, mode and mass flag, the other the combat and obstacle
 * flags of the plain profile pass.
 */
using Valdry.Web;

namespace Valdry.Tests.Web;

public sealed class QaScenarioTests
{
    /// <summary>
    /// Order decides where an address fits several rows. The one naming both playerboss and
    /// coinburst becomes player melee, and profile82 and profileenemies must be caught before the
    /// plain profile pass. Shorter names fall to a default mode: "player" gives playerstandard and
    /// "coin" gives coinkill. An unknown value gives None, just like no value.
    /// </summary>
    [Theory]
    [InlineData("app?qa=level2", QaScenarioKind.ArmyRush, "", false)]
    [InlineData("app?qa=level2mass", QaScenarioKind.ArmyRush, "", true)]
    [InlineData("app?qa=frontbreach", QaScenarioKind.PlayerMelee, "playerbreach", false)]
    [InlineData("app?qa=playerboss&qa=coinburst", QaScenarioKind.PlayerMelee, "playerboss", false)]
    [InlineData("app?qa=playerrecruit", QaScenarioKind.PlayerMelee, "playerrecruit", false)]
    [InlineData("app?qa=player", QaScenarioKind.PlayerMelee, "playerstandard", false)]
    [InlineData("app?qa=coinboss", QaScenarioKind.CoinFeedback, "coinboss", false)]
    [InlineData("app?qa=coinstandard", QaScenarioKind.CoinFeedback, "coinstandard", false)]
    [InlineData("app?qa=coinburst", QaScenarioKind.CoinFeedback, "coinburst", false)]
    [InlineData("app?qa=coinmulti", QaScenarioKind.CoinFeedback, "coinmulti", false)]
    [InlineData("app?qa=coin", QaScenarioKind.CoinFeedback, "coinkill", false)]
    [InlineData("app?qa=continuity", QaScenarioKind.Continuity, "", false)]
    [InlineData("app?qa=pacing", QaScenarioKind.Continuity, "", false)]
    [InlineData("app?qa=profile82", QaScenarioKind.Bestiary, "", false)]
    [InlineData("app?qa=profileenemies", QaScenarioKind.ProfileEnemies, "", false)]
    [InlineData("app?qa=weak", QaScenarioKind.Weak, "", false)]
    [InlineData("app?qa=pursuitboss", QaScenarioKind.PursuitBoss, "", false)]
    [InlineData("app?qa=pursuitmass", QaScenarioKind.PursuitMass, "", false)]
    [InlineData("app?qa=unknown", QaScenarioKind.None, "", false)]
    [InlineData("app", QaScenarioKind.None, "", false)]
    public void TheFirstMatchingRowWins(string address, QaScenarioKind kind, string mode, bool mass)
    {
        var scenario = QaScenario.Choose(address);

        Assert.Equal(kind, scenario.Kind);
        Assert.Equal(mode, scenario.Mode);
        Assert.Equal(mass, scenario.Mass);
    }

    /// <summary>
    /// The two flags are independent, so an address carrying both qa values sets both and still
    /// yields one Profile scenario.
    /// </summary>
    [Theory]
    [InlineData("app?qa=profile", false, false)]
    [InlineData("app?qa=profilecombat", true, false)]
    [InlineData("app?qa=profileobstacles", false, true)]
    [InlineData("app?qa=profilecombat&qa=profileobstacles", true, true)]
    public void ThePlainProfilePassTakesItsCombatAndObstacleFlags(string address, bool combat, bool obstacles)
    {
        var scenario = QaScenario.Choose(address);

        Assert.Equal(QaScenarioKind.Profile, scenario.Kind);
        Assert.Equal((combat, obstacles), (scenario.Combat, scenario.Obstacles));
    }
}
