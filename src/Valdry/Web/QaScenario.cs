/*
 * Turns the QA marker in a page address into the settings that WebSession's start-up routine
 * switches on. Choose returns at the first match, so a marker that begins another also catches the
 * longer one; the longer one has to be tested earlier or inside the same branch. Mode and the
 * flags only carry options for the chosen kind. An address with no known marker gives None, for
 * which the session sets nothing up.
 */
namespace Valdry.Web;

/// <summary>The set-up a page address picks: the first row whose marker it contains (plain substring tests, rows
/// in a fixed order, and the choices inside a row in theirs).</summary>
public readonly record struct QaScenario(QaScenarioKind Kind, string Mode = "", bool Mass = false, bool Combat = false, bool Obstacles = false, int Boss = 1)
{
    public const string PacingMarker = "qa=pacing";

    public static QaScenario Choose(string address)
    {
        bool Has(string marker) => address.Contains(marker, StringComparison.Ordinal);

        if (Has("qa=level2"))
        {
            return new QaScenario(QaScenarioKind.ArmyRush, Mass: Has("qa=level2mass"));
        }

        if (Has("qa=frontbreach"))
        {
            return new QaScenario(QaScenarioKind.PlayerMelee, PlayerMeleeDiagnostic.Breach);
        }

        if (Has("qa=player"))
        {
            var mode = Has("qa=playerboss") ? PlayerMeleeDiagnostic.Boss
                : Has("qa=playerrecruit") ? PlayerMeleeDiagnostic.Recruit
                : PlayerMeleeDiagnostic.Standard;
            return new QaScenario(QaScenarioKind.PlayerMelee, mode);
        }

        if (Has("qa=coin"))
        {
            var mode = Has("qa=coinboss") ? CoinFeedbackDiagnostic.Boss
                : Has("qa=coinstandard") ? CoinFeedbackDiagnostic.Standard
                : Has("qa=coinburst") ? CoinFeedbackDiagnostic.Burst
                : Has("qa=coinmulti") ? CoinFeedbackDiagnostic.Multi
                : CoinFeedbackDiagnostic.Kill;
            return new QaScenario(QaScenarioKind.CoinFeedback, mode);
        }

        if (Has("qa=continuity") || Has(PacingMarker))
        {
            return new QaScenario(QaScenarioKind.Continuity);
        }

        if (Has("qa=profile82"))
        {
            return new QaScenario(QaScenarioKind.Bestiary);
        }

        if (Has("qa=profileenemies"))
        {
            return new QaScenario(QaScenarioKind.ProfileEnemies);
        }

        // Has to stay below the two longer profile markers, since both contain this one and would
        // end here. With neither suffix both flags are false, which is the idle pass.
        if (Has("qa=profile"))
        {
            return new QaScenario(QaScenarioKind.Profile, Combat: Has("qa=profilecombat"), Obstacles: Has("qa=profileobstacles"));
        }

        if (Has("qa=weak"))
        {
            return new QaScenario(QaScenarioKind.Weak);
        }

        if (Has("qa=pursuitboss"))
        {
            return new QaScenario(QaScenarioKind.PursuitBoss);
        }

        if (Has("qa=bossarrival"))
        {
            // The boss number is the single character right after the marker: "qa=bossarrival3"
            // gives 3. A missing character or one outside 1 to 4 gives boss 1, and the bounds test
            // comes first because the marker may end the address.
            var at = address.IndexOf("qa=bossarrival", StringComparison.Ordinal) + "qa=bossarrival".Length;
            var boss = at < address.Length && address[at] is >= '1' and <= '4' ? address[at] - '0' : 1;
            return new QaScenario(QaScenarioKind.BossArrival, Boss: boss);
        }

        return Has("qa=pursuitmass") ? new QaScenario(QaScenarioKind.PursuitMass) : new QaScenario(QaScenarioKind.None);
    }
}
