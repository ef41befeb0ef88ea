/*
 * Tests the session that connects a page address to a running game: which diagnostic it starts,
 * how often it reports, and what a state record holds. Scenario tests let frames run and look at
 * the components and samples that result. Record tests call BuildState directly after altering
 * gates or wave groups, and the last one writes a real record to JSON and compares it with the
 * field table at the end of the class.
 */
using System.Text.Json;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Tuning;
using Valdry.Web;

namespace Valdry.Tests.Web;

public sealed class WebSessionTests
{
    [Fact]
    public void StartingTwiceStartsOneSessionAndMassModeFieldsTheWholeSquadOnLevelTwoWithoutSaving()
    {
        var game = new QaGame("app?qa=level2mass");
        // Read before any frame, so a save made by the mass scenario would show as a difference.
        var savedBefore = game.Host.Scene.Settings.GetString(PrefsProgressionStore.Key);
        // The session also starts itself once frames run, so this early call makes two starts;
        // only one diagnostic may result.
        game.Session.StartGame();
        game.Seconds(1f);

        Assert.Equal(1, game.Count<ArmyRushDiagnostic>());
        Assert.True(game.Run.Director.IsArmyGateRush);
        Assert.Equal(64, game.Run.Army.Count);
        Assert.Equal(savedBefore, game.Host.Scene.Settings.GetString(PrefsProgressionStore.Key));
        Assert.Equal("ArmyGateRush", game.States[^1].gameplayMode);
    }

    [Fact]
    public void PlayerBossRunsTheMeleeScenarioInBossModeAndNeverTheCoinBranch()
    {
        // The address fits both scenarios, so finding no coin diagnostic shows that exactly one
        // branch ran.
        var game = new QaGame("app?qa=playerboss&qa=coinburst");
        game.Seconds(0.5f);

        Assert.NotNull(game.Diagnostic<PlayerMeleeDiagnostic>());
        Assert.Null(game.Diagnostic<CoinFeedbackDiagnostic>());
        Assert.Equal(RunState.Boss, game.Run.Director.State);
        Assert.Equal(6, game.Run.Army.Count);
        // The scenario holds the director still at half a second and must have released it by two
        // seconds.
        Assert.False(game.Run.Director.Enabled);
        game.Seconds(1.5f);
        Assert.True(game.Run.Director.Enabled);
    }

    [Fact]
    public void Profile82RunsOnlyTheProbeAndProfileEnemiesOnlyTheEnemySequence()
    {
        var probe = new QaGame("app?qa=profile82");
        probe.Seconds(3f);
        Assert.NotNull(probe.Diagnostic<BestiaryPerformanceProbe>());
        Assert.Equal(QaScenarioKind.Bestiary, probe.Session.Scenario.Kind);

        var enemies = new QaGame("app?qa=profileenemies");
        enemies.Seconds(22f);
        Assert.Null(enemies.Diagnostic<BestiaryPerformanceProbe>());
        // The probe reports through its own event, so the ordinary sample list stays empty even
        // though it is measuring.
        Assert.Empty(probe.Samples);
        Assert.Equal(["imps4_vs20", "imps26_vs20", "puglin_boss_vs20"], enemies.Samples.Select(sample => sample.scenario));
        Assert.All(enemies.Samples, sample => Assert.Equal(20, sample.soldiers));
    }

    [Theory]
    [InlineData("app?qa=pacing", WebSession.PacingInterval)]
    [InlineData("app?qa=level2", WebSession.ReportInterval)]
    public void RecordsComeAtTheirIntervalOfUnscaledTimeEvenWhilePaused(string address, float interval)
    {
        var game = new QaGame(address);
        var times = new List<double>();
        game.Session.Reported += _ => times.Add(game.Host.Scene.Time.UnscaledTime);
        game.Seconds(0.5f);
        game.Host.Scene.Time.TimeScale = 0f;
        // Records from before the pause are dropped, so the gaps measured below lie wholly in
        // paused time.
        times.Clear();
        game.Seconds(3f);

        Assert.True(times.Count >= 3, $"{times.Count} records in 3 s paused");
        for (var i = 1; i < times.Count; i++)
        {
            var gap = times[i] - times[i - 1];
            // The session checks once per frame, so a record may come up to one step after it is
            // due. The 1e-4 absorbs rounding.
            Assert.InRange(gap, interval - 1e-4, interval + game.Host.Step + 1e-4);
        }

        // Of the two addresses only the pacing one brings a continuity recorder.
        Assert.Equal(address.Contains("pacing"), game.Session.continuity is not null);
    }

    [Fact]
    public void WithoutTheDiagnosticsFlagTheSessionOnlyResetsTheTimeScale()
    {
        var game = new QaGame("app?qa=level2mass");
        // Cleared before the first frame, so the session meets the flag when it starts.
        game.Session.diagnostics = false;
        // An unusual scale is set first so that the reset to 1 can be seen.
        game.Host.Scene.Time.TimeScale = 0.25f;
        game.Seconds(1f);

        Assert.Equal(1f, game.Host.Scene.Time.TimeScale);
        Assert.Null(game.Diagnostic<ArmyRushDiagnostic>());
        Assert.Empty(game.States);
    }

    [Fact]
    public void ACourseOfFewerThanSevenGatesReportsNegativeValueZero()
    {
        // "none" matches no scenario, so the course is left as the game built it.
        var game = new QaGame("app?qa=none", play: true);
        var gates = game.Run.Director.course!.gates;
        Assert.True(gates.Length >= 7);
        // Establishes that the value comes from the seventh gate before that gate is taken away.
        Assert.Equal(gates[6].evolving.Value, game.Session.BuildState(60f).negativeValue);

        // Six gates leave index 6 out of range; the record must then hold zero instead of failing.
        game.Run.Director.course.gates = gates[..6];
        var record = game.Session.BuildState(60f);

        Assert.Equal(0, record.negativeValue);
        Assert.Equal(6, record.gateZ.Length);
    }

    [Fact]
    public void WaveGroupsBeyondTheWaveTableAreStillCountedOnce()
    {
        var game = new QaGame("app?qa=none", play: true);
        game.Seconds(0.5f);
        // Only living, visible enemies that are not bosses are picked, so the groups set below are
        // ones the record counts.
        var live = game.Run.Enemies!.Field.entries.Where(entry => entry.soldier!.Alive && entry.soldier.SceneObject.ActiveInHierarchy && !entry.boss).ToList();
        Assert.True(live.Count >= 3);
        var groups = game.Run.Director.settings.waves.Length;
        // Two entries share groups + 5 and one has groups + 9. Both numbers lie past the end of
        // the wave table, and together they make two distinct groups.
        live[0].waveGroup = groups + 5;
        live[1].waveGroup = groups + 5;
        live[2].waveGroup = groups + 9;
        // The remaining enemies go into group 0 so their old groups cannot add to the count.
        foreach (var entry in live.Skip(3))
        {
            entry.waveGroup = 0;
        }

        // Group 0 is the third group, but only when there are more than three live enemies to fill
        // it.
        Assert.Equal(live.Count > 3 ? 3 : 2, game.Session.BuildState(60f).activeGroups);
    }

    [Fact]
    public void EveryStateFieldIsWrittenInOrderWithItsType()
    {
        var game = new QaGame("app?qa=continuity", play: true);
        game.Seconds(1f);
        var output = new StringWriter();
        new QaRecordWriter(output).Write(QaRecordWriter.StateKind, game.States[^1]);
        // Parse accepts a single JSON value, so one Write call must produce exactly one record.
        using var json = JsonDocument.Parse(output.ToString());
        var members = json.RootElement.EnumerateObject().ToList();

        Assert.Equal("kind", members[0].Name);
        Assert.Equal("state", members[0].Value.GetString());
        // Comparing the sequences checks names, order and number together, which also makes the
        // pairing below line up.
        Assert.Equal(StateFields.Select(field => field.Name), members.Skip(1).Select(member => member.Name));
        foreach (var (member, (name, kind)) in members.Skip(1).Zip(StateFields))
        {
            // JSON has separate kinds for true and false, so True in the table stands for either.
            // A null string or array has kind Null and fails.
            Assert.True(kind == member.Value.ValueKind || (kind == JsonValueKind.True && member.Value.ValueKind == JsonValueKind.False),
                $"{name} is {member.Value.ValueKind}, expected {kind}");
        }
    }

    /// <summary>
    /// The sequence of names is the expected order of the record, which is why one kind appears in
    /// several groups. A new state field must be added here at its own position.
    /// </summary>
    private static readonly (string Name, JsonValueKind Kind)[] StateFields = Fields(
        ("state weapon enemyTheme", JsonValueKind.String),
        ("enemiesAlive meleeImpacts respawns escaped enemiesVisible activeGroups nearEnemies middleEnemies farEnemies", JsonValueKind.Number),
        ("enemyX enemyZ", JsonValueKind.Array),
        ("evolvingValue waveIndex waveSize waveSpawned wavePending initialWaveSize cohortsSpawned standardSpawns lastCohortSize smallestCohort fps miniHealth soldiers coins deaths peak gates x z bossHealth elapsed bonusDistance progress", JsonValueKind.Number),
        ("tireHP gateZ tireZ tireType weaponIndicators", JsonValueKind.Array),
        ("bossX bossZ", JsonValueKind.Number),
        ("bossAttacking endPanel", JsonValueKind.True),
        ("negativeValue tireHealth", JsonValueKind.Number),
        ("tireDestroyed blocked metaVisible", JsonValueKind.True),
        ("damageLevel fireRateLevel revenueLevel lastReward saveVersion damageStep fireRateStep revenueStep damageCost fireRateCost revenueCost coinRemainder metaDamage metaFireRate metaRevenue permanentDamage permanentFireRate shotDamage shotInterval coinActive coinRequested coinEmitted coinDropped", JsonValueKind.Number),
        ("allyHP", JsonValueKind.Array),
        ("playerHP playerMaxHP", JsonValueKind.Number),
        ("playerAlive", JsonValueKind.True),
        ("playerId", JsonValueKind.String),
        ("meleeDamageApplications", JsonValueKind.Number),
        ("standardHits standardImpacts gateVisible gateReleaseFrames", JsonValueKind.Array),
        ("gateReleaseFrameCount targetX horizontalSpeed", JsonValueKind.Number),
        ("allyX allyZ", JsonValueKind.Array),
        ("breachResolutions selectedLevel highestUnlockedLevel choiceRows", JsonValueKind.Number),
        ("gameplayMode", JsonValueKind.String));

    /// <summary>
    /// Splits the names and keeps their order: "enemyX enemyZ" with Array becomes two pairs, enemyX
    /// first.
    /// </summary>
    private static (string, JsonValueKind)[] Fields(params (string Names, JsonValueKind Kind)[] groups) =>
        groups.SelectMany(group => group.Names.Split(' ').Select(name => (name, group.Kind))).ToArray();
}
