/*
 * Checks how MetaProgression loads, changes and saves one progression record. Create serialises a
 * record into a RecordingProgressionStore so that saves can be counted, while Load runs over a
 * settings store to expose the stored text and its backups. On load, text that is not blank and
 * differs from the record's canonical text is backed up, where the store can do so, and replaced
 * by one save. Later, an accepted call saves first and raises Changed second; a refused one does
 * neither. xUnit builds a new instance for each test, so the shared service, store and counter
 * start afresh.
 */
using Valdry.Meta;
using Valdry.Platform;

namespace Valdry.Tests.Meta;

public class MetaProgressionTests
{
    /// <summary>
    /// The settings key with the suffix that backups get. This is the name of the first copy only;
    /// later copies add ".2", ".3" and so on to it.
    /// </summary>
    private const string BackupKey = "Valdry.MetaProgression.v1.pre-v3";

    private readonly RecordingProgressionStore store;
    private readonly MetaProgression service;
    /// <summary>
    /// Counts Changed from the default service, and also from the capped service in the test of the
    /// maximum.
    /// </summary>
    private int changes;

    public MetaProgressionTests()
    {
        (service, store) = Create(new ProgressionSaveData());
        service.Changed += () => changes++;
    }

    private static (MetaProgression Service, RecordingProgressionStore Store) Create(
        ProgressionSaveData saved, MetaProgressionConfig? config = null)
    {
        // Serialize gives canonical text, which a load leaves alone, so the list of saves starts
        // empty and tests can assert exact counts.
        var recording = new RecordingProgressionStore(saved.Serialize());
        return (new MetaProgression(config ?? new MetaProgressionConfig(), recording), recording);
    }

    /// <summary>
    /// Uses the preference-backed store, so two calls on one settings object behave like two starts
    /// of the game over the same saved record.
    /// </summary>
    private static MetaProgression Load(MemorySettingsStore settings) =>
        new(new MetaProgressionConfig(), new PrefsProgressionStore(settings, PrefsProgressionStore.Key));

    // Loading

    [Fact]
    public void MigratedRecordIsBackedUpOnceAndALaterLoadLeavesBothAlone()
    {
        // Version 2 predates the current upgrade scale: the 340 coins survive, but damage level 7
        // goes back to 1 and the old version number is remembered.
        const string old = "{\"version\":2,\"coins\":340,\"damageLevel\":7}";
        var settings = new MemorySettingsStore();
        settings.SetString(PrefsProgressionStore.Key, old);

        var first = Load(settings);
        var migrated = settings.GetString(PrefsProgressionStore.Key);

        Assert.Equal(old, settings.GetString(BackupKey));
        Assert.Equal(first.Data.Serialize(), migrated);
        Assert.Equal((340, 1, 2), (first.Data.coins, first.Data.damageLevel, first.Data.migratedFromVersion));
        // The backup and the new record share a single flush, because the backup only sets its key
        // and waits for the record's save.
        Assert.Equal(1, settings.SaveCount);

        // The second load finds canonical text. Had the migration not been stored, this load would
        // migrate again and add a second backup.
        var second = Load(settings);

        Assert.Equal(migrated, settings.GetString(PrefsProgressionStore.Key));
        Assert.Equal(old, settings.GetString(BackupKey));
        Assert.Equal(1, settings.SaveCount);
        Assert.Equal(migrated, second.Data.Serialize());
    }

    [Fact]
    public void AnExistingBackupIsNeverOverwritten()
    {
        // The first backup name is already taken, so the old record must move on to the ".2" name
        // instead of replacing what is there.
        var settings = new MemorySettingsStore();
        settings.SetString(BackupKey, "earliest");
        settings.SetString(PrefsProgressionStore.Key, "{\"coins\":5}");

        Load(settings);

        Assert.Equal("earliest", settings.GetString(BackupKey));
        Assert.Equal("{\"coins\":5}", settings.GetString(BackupKey + ".2"));
        // The trailing comma matters: in the old text coins is followed by a closing brace, so
        // only the rewritten record, where more members follow, can match.
        Assert.Contains("\"coins\":5,", settings.GetString(PrefsProgressionStore.Key));
    }

    /// <summary>Each time the record is found damaged and reset, what was there is kept beside every earlier
    /// copy, through real saves and reloads of the store file.</summary>
    [Fact]
    public void EveryDamagedRecordIsKeptAsideWhenItIsReplaced()
    {
        var folder = Directory.CreateTempSubdirectory("valdry-meta-").FullName;
        try
        {
            var path = Path.Combine(folder, "settings.json");
            // The first text overflows an int, the second lacks its closing brace, and the third
            // repeats the first. The repeat must still get a copy of its own.
            string[] damaged = ["{\"coins\":99999999999}", "{\"coins\":7", "{\"coins\":99999999999}"];
            foreach (var text in damaged)
            {
                // A new store per round has to read the file again, so backups from earlier rounds
                // are found only if they really reached the disk.
                var settings = new FileSettingsStore(path);
                settings.SetString(PrefsProgressionStore.Key, text);
                settings.Save();
                Assert.Equal(0, new MetaProgression(new MetaProgressionConfig(), new PrefsProgressionStore(settings, PrefsProgressionStore.Key)).Data.coins);
            }

            var reloaded = new FileSettingsStore(path);
            // The copies are expected in the order in which the damage occurred, under the plain
            // name, ".2" and ".3", with no gap and no fourth copy.
            Assert.Equal(damaged, new[] { reloaded.GetString(BackupKey), reloaded.GetString(BackupKey + ".2"), reloaded.GetString(BackupKey + ".3") });
            Assert.False(reloaded.HasKey(BackupKey + ".4"));
            Assert.Equal(new ProgressionSaveData().Serialize(), reloaded.GetString(PrefsProgressionStore.Key));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Blank text means that nothing has been saved yet, so there is nothing to back up and a fresh
    /// record is not written until something changes. The third text already equals its own
    /// serialised form, so rewriting it would be a needless save.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"version\":3,\"coins\":12,\"damageLevel\":2,\"fireRateLevel\":1,\"revenueLevel\":1,\"damageStep\":3,\"fireRateStep\":0,\"revenueStep\":0,\"coinRemainder\":5,\"migratedFromVersion\":1,\"highestUnlockedLevel\":2,\"selectedLevel\":2}")]
    public void EmptyOrCanonicalRecordIsNotRewrittenAtLoad(string text)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(PrefsProgressionStore.Key, text);
        var changed = 0;

        var loaded = Load(settings);
        loaded.Changed += () => changed++;

        Assert.Equal(text, settings.GetString(PrefsProgressionStore.Key));
        Assert.False(settings.HasKey(BackupKey));
        Assert.Equal(0, settings.SaveCount);
        Assert.Equal(0, changed);
    }

    [Fact]
    public void CanonicalTextWithWhiteSpaceIsRewrittenCompactly()
    {
        var settings = new MemorySettingsStore();
        // Only the spacing differs here, not a single value. The rewrite is therefore decided by
        // comparing text, and even this harmless difference leaves a backup.
        var spaced = new ProgressionSaveData { coins = 9 }.Serialize().Replace(",", ", ");
        settings.SetString(PrefsProgressionStore.Key, spaced);

        Load(settings);

        Assert.Equal(new ProgressionSaveData { coins = 9 }.Serialize(), settings.GetString(PrefsProgressionStore.Key));
        Assert.Equal(spaced, settings.GetString(BackupKey));
    }

    [Fact]
    public void MalformedTextIsKeptInTheBackupAndReplacedByAFreshRecord()
    {
        var settings = new MemorySettingsStore();
        // 99999999999 is above int.MaxValue (2147483647), so the whole text counts as malformed
        // and coins falls back to 0 rather than to a clamped value.
        settings.SetString(PrefsProgressionStore.Key, "{\"coins\":99999999999}");

        var loaded = Load(settings);

        Assert.Equal(0, loaded.Data.coins);
        Assert.Equal("{\"coins\":99999999999}", settings.GetString(BackupKey));
        Assert.Equal(new ProgressionSaveData().Serialize(), settings.GetString(PrefsProgressionStore.Key));
    }

    [Fact]
    public void AStoreWithoutBackupStillGetsTheRewrittenRecord()
    {
        // RecordingProgressionStore defines only Load and Save, so this shows that migration does
        // not depend on a store that can keep backups.
        var recording = new RecordingProgressionStore("{\"coins\":50}");
        var loaded = new MetaProgression(new MetaProgressionConfig(), recording);

        Assert.Equal([loaded.Data.Serialize()], recording.Saves);
        // A text without a version member reads as version 0. That differs from the -1 of a record
        // that was never migrated.
        Assert.Equal(0, loaded.Data.migratedFromVersion);
    }

    // Purchases

    [Fact]
    public void FirstDamageStepCostsTheWholeHundred()
    {
        // Setting Data directly neither saves nor notifies, so the one save asserted below comes
        // from the purchase alone.
        service.Data.coins = 100;

        Assert.True(service.CanPurchase(UpgradeKind.Damage));
        Assert.True(service.Purchase(UpgradeKind.Damage));

        Assert.Equal(0, service.Data.coins);
        Assert.Equal((1, 1), (service.Data.damageLevel, service.Data.damageStep));
        // Cost takes the number of steps already owned: 0 steps gave a price of 100, and 1 step
        // gives 250, which the emptied balance can't pay.
        Assert.Equal(250, service.Config.Cost(UpgradeKind.Damage, service.Data.TotalSteps(UpgradeKind.Damage)));
        Assert.False(service.CanPurchase(UpgradeKind.Damage));
        // The saved text equals the state after the purchase, so both the payment and the new step
        // must be applied before the save.
        Assert.Equal([service.Data.Serialize()], store.Saves);
    }

    [Fact]
    public void FifthStepOfALevelCompletesIt()
    {
        // The fifth revenue step costs 4000, which leaves 500 of the 4500 coins. Step 4 plus one
        // makes 5, which folds into level 2, step 0.
        service.Data.coins = 4500;
        service.Data.revenueStep = 4;

        Assert.True(service.Purchase(UpgradeKind.Revenue));

        Assert.Equal((2, 0, 500), (service.Data.revenueLevel, service.Data.revenueStep, service.Data.coins));
    }

    /// <summary>
    /// Steps owned are (level - 1) * 5 + step. Level 101 gives 500, level 2 gives 5, and level
    /// 10001 gives 50000, where the maximum stops growing even for a maxLevel of 20000. Level 150
    /// gives 745, which is beyond 500 and is kept as loaded.
    /// </summary>
    [Theory]
    [InlineData(101, 101, 0)]   // 500 steps: the default maximum
    [InlineData(1, 2, 0)]       // a maximum level of 1 behaves as 2
    [InlineData(20000, 10001, 0)]
    [InlineData(101, 150, 0)]   // a record beyond the maximum
    public void PurchaseAtTheMaximumIsRefusedAndChangesNothing(int maxLevel, int level, int step)
    {
        var (capped, cappedStore) = Create(
            new ProgressionSaveData { coins = int.MaxValue, damageLevel = level, damageStep = step },
            new MetaProgressionConfig { maxLevel = maxLevel });
        var before = capped.Data.Serialize();
        capped.Changed += () => changes++;

        // A cost of 0 means that no step is left, not that it is free. With a full balance, only a
        // separate check of the maximum can refuse the purchase.
        Assert.Equal(0, capped.Config.Cost(UpgradeKind.Damage, capped.Data.TotalSteps(UpgradeKind.Damage)));
        Assert.False(capped.CanPurchase(UpgradeKind.Damage));
        Assert.False(capped.Purchase(UpgradeKind.Damage));

        Assert.Equal(before, capped.Data.Serialize());
        Assert.Empty(cappedStore.Saves);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// The counterpart of the refusal at the maximum: level 1 with step 4 owns 4 of 5 steps, and
    /// level 10000 with step 4 owns 9999 * 5 + 4 = 49999 of 50000, so one more must succeed.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]          // five steps in all
    [InlineData(20000, 10000)]  // 50000 steps in all
    public void LastStepBelowTheMaximumCanBeBought(int maxLevel, int level)
    {
        var config = new MetaProgressionConfig { maxLevel = maxLevel };
        var (capped, _) = Create(new ProgressionSaveData { coins = int.MaxValue, fireRateLevel = level, fireRateStep = 4 }, config);

        Assert.True(capped.Purchase(UpgradeKind.FireRate));
        Assert.Equal(config.MaxSteps, capped.Data.TotalSteps(UpgradeKind.FireRate));
        Assert.False(capped.CanPurchase(UpgradeKind.FireRate));
    }

    [Fact]
    public void ShortOfCoinsThePurchaseIsRefused()
    {
        service.Data.coins = 99;

        Assert.False(service.Purchase(UpgradeKind.FireRate));
        Assert.Equal((99, 0), (service.Data.coins, service.Data.fireRateStep));
        Assert.Empty(store.Saves);
    }

    // Rewards

    [Fact]
    public void KillsOfOneFrameAreCreditedByOneSave()
    {
        // Level 2 with step 2 is 7 revenue steps, or +70 %. Two kills of 3 pay 6 * 1.7 = 10.2
        // coins: 10 are credited and 0.2 is carried as 2000 units of 1/10000 coin.
        var (rich, richStore) = Create(new ProgressionSaveData { revenueLevel = 2, revenueStep = 2 });

        rich.QueueCombatReward(3);
        rich.QueueCombatReward(3);
        Assert.Empty(richStore.Saves);

        Assert.Equal(10, rich.FlushCombatRewards());
        Assert.Equal((10, 2000), (rich.Data.coins, rich.Data.coinRemainder));
        Assert.Single(richStore.Saves);

        // The carried 2000 units alone don't count as a pending reward, so an idle frame costs no
        // save.
        Assert.Equal(0, rich.FlushCombatRewards());
        Assert.Single(richStore.Saves);
    }

    [Fact]
    public void CarriedFractionCompletesACoinExactly()
    {
        // A per-pip bonus of 1 with one revenue step pays 10001 units per coin: one coin and one unit.
        var (fine, _) = Create(
            new ProgressionSaveData { coinRemainder = 9999, revenueStep = 1 },
            new MetaProgressionConfig { revenueBasisPointsPerPip = 1 });

        // Together with the carried 9999 units this makes 20000, exactly two coins with nothing
        // left over. Floating-point rounding could lose the second coin.
        fine.QueueCombatReward(1);

        Assert.Equal(2, fine.FlushCombatRewards());
        Assert.Equal((2, 0), (fine.Data.coins, fine.Data.coinRemainder));
    }

    [Fact]
    public void DiscardedRewardsAreNeverCredited()
    {
        // Discarding must empty the queue itself, since the flush that follows would otherwise
        // credit the 40 coins and save.
        service.QueueCombatReward(40);
        service.DiscardPendingCombatRewards();

        Assert.Equal(0, service.FlushCombatRewards());
        Assert.Equal(0, service.Data.coins);
        Assert.Empty(store.Saves);
    }

    [Fact]
    public void NegativeRewardsCountAsNothing()
    {
        // A negative amount must not lower the balance or the queue, and as nothing is pending,
        // the flush skips its save too.
        service.QueueCombatReward(-500);
        Assert.Equal(0, service.FlushCombatRewards());
        Assert.Empty(store.Saves);
    }

    [Fact]
    public void BalanceAndQueueSaturateInsteadOfWrapping()
    {
        // The balance has room for 5 more coins. Revenue level 2001 is 10000 steps at +10 % each,
        // so rewards are multiplied by 1001 and would overflow an int many times over.
        var (rich, _) = Create(new ProgressionSaveData { coins = int.MaxValue - 5, revenueLevel = 2001 });
        for (var i = 0; i < 4; i++)
        {
            rich.QueueCombatReward(int.MaxValue);
        }

        // The flush returns the reward capped at int.MaxValue, not the 5 coins that still fitted
        // into the balance.
        Assert.Equal(int.MaxValue, rich.FlushCombatRewards());
        Assert.Equal(int.MaxValue, rich.Data.coins);
        Assert.Equal(0, rich.Data.coinRemainder);

        // Likewise the victory reward is reported in full, 100 * 1001 = 100100, although the full
        // balance can't take any of it.
        Assert.Equal(100 * 1001, rich.AwardVictory());
        Assert.Equal(int.MaxValue, rich.Data.coins);
    }

    /// <summary>
    /// The base reward is 100 and each revenue step adds 10 %. Level 2 with step 2 is 5 + 2 = 7
    /// steps, hence 170.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 100)]
    [InlineData(3, 0, 200)] // 10 revenue steps: +100 %
    [InlineData(2, 2, 170)]
    public void VictoryRewardCarriesTheRevenueBonus(int revenueLevel, int revenueStep, int expected)
    {
        var (winner, winnerStore) = Create(new ProgressionSaveData { revenueLevel = revenueLevel, revenueStep = revenueStep });

        Assert.Equal(expected, winner.AwardVictory());
        Assert.Equal(expected, winner.Data.coins);
        Assert.Single(winnerStore.Saves);
    }

    // Levels and modifiers

    [Fact]
    public void LevelTwoOpensOnlyAfterLevelOneIsWon()
    {
        Assert.False(service.SelectLevel(2));
        Assert.Empty(store.Saves);

        service.CompleteLevel(1);
        Assert.Equal(2, service.Data.highestUnlockedLevel);
        Assert.True(service.SelectLevel(2));
        Assert.Equal(2, service.Data.selectedLevel);

        service.CompleteLevel(2);
        // Unlocking stops at level 2, and int.MaxValue checks that working out the next level
        // doesn't wrap to a negative number.
        service.CompleteLevel(int.MaxValue);
        Assert.Equal(2, service.Data.highestUnlockedLevel);
        // Three completions and one accepted selection make four saves. Completing a level saves
        // even if it unlocks nothing; the refused selection at the start does not save.
        Assert.Equal(4, store.Saves.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void CompletingNoRealLevelUnlocksNothingButStillSaves(int level)
    {
        service.CompleteLevel(level);
        Assert.Equal(1, service.Data.highestUnlockedLevel);
        Assert.Single(store.Saves);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void OnlyLevelsOneAndTwoCanBeSelected(int level)
    {
        // Level 2 is unlocked first, so the refusals below come from the number being outside 1 to
        // 2 and not from a level that is still locked.
        service.CompleteLevel(1);
        Assert.False(service.SelectLevel(level));
        Assert.Equal(1, service.Data.selectedLevel);
    }

    [Fact]
    public void CombatModifiersFollowTheBoughtSteps()
    {
        // Damage level 101 is 500 steps and fire-rate level 51 is 250 steps. Both double their
        // value, so a fire-rate step is worth twice a damage step.
        var (strong, _) = Create(new ProgressionSaveData { damageLevel = 101, fireRateLevel = 51 });

        Assert.Equal(new RuntimeCombatModifiers(2f, 2f), strong.CombatModifiers);
        Assert.Equal(RuntimeCombatModifiers.Default, service.CombatModifiers);
    }

    // Notification

    [Fact]
    public void ChangedFollowsEverySaveAndNothingElse()
    {
        var saved = new List<int>();
        // Records how many saves exist at the moment of each notification. The sequence 1 to 7
        // therefore shows that the save comes before Changed, once for each.
        service.Changed += () => saved.Add(store.Saves.Count);
        service.Data.coins = 1000;

        service.QueueCombatReward(5);
        service.QueueCombatReward(7);
        service.FlushCombatRewards();
        // This second flush, the discard, the third revenue purchase and the first selection of
        // level 2 change nothing, so they must add no entry.
        service.FlushCombatRewards();
        service.DiscardPendingCombatRewards();
        service.Purchase(UpgradeKind.Damage);
        service.Purchase(UpgradeKind.Revenue);
        service.Purchase(UpgradeKind.Revenue);
        service.Purchase(UpgradeKind.Revenue);
        service.SelectLevel(2);
        service.CompleteLevel(1);
        service.SelectLevel(2);
        service.AwardVictory();

        // 1012 coins: flush, damage (100), revenue (200, 500; 1000 is out of reach), complete, select, victory.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], saved);
        Assert.Equal(7, changes);
        Assert.Equal(service.Data.Serialize(), store.Saves[^1]);
    }
}
