/*
 * Checks the text form of ProgressionSaveData and the step arithmetic on its fields. Deserialize
 * turns current, older, foreign or damaged text into a record within its limits, and Serialize
 * writes that record as one canonical compact text. Results are therefore mostly compared as text,
 * which covers all fields at once. The upgrade tests rest on one rule: five steps make a level,
 * and a level and step pair stands for (level - 1) * 5 + step steps in total.
 */
using Valdry.Meta;

namespace Valdry.Tests.Meta;

public class ProgressionSaveDataTests
{
    /// <summary>
    /// The exact text of a fresh record. A migratedFromVersion of -1 means never migrated, because
    /// 0 already stands for a text without a version. Loading compares stored text with this form,
    /// so a change in order or spacing would cause saved records to be rewritten.
    /// </summary>
    private const string DefaultText =
        "{\"version\":3,\"coins\":0,\"damageLevel\":1,\"fireRateLevel\":1,\"revenueLevel\":1,\"damageStep\":0," +
        "\"fireRateStep\":0,\"revenueStep\":0,\"coinRemainder\":0,\"migratedFromVersion\":-1," +
        "\"highestUnlockedLevel\":1,\"selectedLevel\":1}";

    private static ProgressionSaveData Read(string json) => ProgressionSaveData.Deserialize(json, new MetaProgressionConfig());

    [Fact]
    public void DefaultRecordSerialisesToTheCompactTextByteForByte()
    {
        Assert.Equal(DefaultText, new ProgressionSaveData().Serialize());
    }

    [Fact]
    public void EveryMemberIsWrittenInFieldOrder()
    {
        // The values differ where fields could be mixed up, and coins sits at the int limit. All
        // are within range, so reading the text back must give the same text.
        var data = new ProgressionSaveData
        {
            version = 3,
            coins = 2147483647,
            damageLevel = 4,
            fireRateLevel = 5,
            revenueLevel = 6,
            damageStep = 1,
            fireRateStep = 2,
            revenueStep = 3,
            coinRemainder = 9999,
            migratedFromVersion = 2,
            highestUnlockedLevel = 2,
            selectedLevel = 2,
        };
        const string expected =
            "{\"version\":3,\"coins\":2147483647,\"damageLevel\":4,\"fireRateLevel\":5,\"revenueLevel\":6," +
            "\"damageStep\":1,\"fireRateStep\":2,\"revenueStep\":3,\"coinRemainder\":9999,\"migratedFromVersion\":2," +
            "\"highestUnlockedLevel\":2,\"selectedLevel\":2}";

        Assert.Equal(expected, data.Serialize());
        Assert.Equal(expected, Read(expected).Serialize());
    }

    /// <summary>
    /// Each pair holds a stored text and the record it must become. Damage level 3 with step 7
    /// totals 2 * 5 + 7 = 17 steps, which is level 4, step 2. Fire-rate level 2 with step -3 totals
    /// 5 - 3 = 2, which is level 1, step 2. Totals below zero become 0, that is level 1, step 0. A
    /// selected level that isn't unlocked falls back to 1.
    /// </summary>
    public static TheoryData<string, ProgressionSaveData> NormalisationCases => new()
    {
        // No version member reads as version 0: migrated, upgrades reset, coins kept.
        { "{\"coins\":50}", new() { coins = 50, migratedFromVersion = 0 } },
        {
            "{\"version\":2,\"coins\":10,\"damageLevel\":7,\"damageStep\":3,\"revenueLevel\":4,\"coinRemainder\":40,\"highestUnlockedLevel\":2,\"selectedLevel\":2}",
            new() { coins = 10, coinRemainder = 40, migratedFromVersion = 2, highestUnlockedLevel = 2, selectedLevel = 2 }
        },
        { "{\"version\":1,\"fireRateLevel\":3}", new() { migratedFromVersion = 1 } },
        // Version 3: levels and steps fold into the canonical pair of the same total.
        { "{\"version\":3,\"damageLevel\":3,\"damageStep\":7}", new() { damageLevel = 4, damageStep = 2 } },
        { "{\"version\":3,\"damageLevel\":0,\"damageStep\":3}", new() },
        { "{\"version\":3,\"fireRateLevel\":2,\"fireRateStep\":-3}", new() { fireRateStep = 2 } },
        { "{\"version\":3,\"revenueLevel\":-4,\"revenueStep\":-1}", new() },
        { "{\"version\":3,\"damageLevel\":101}", new() { damageLevel = 101 } },
        // Absent levels of a version-3 text read as 0, so they fold to level 1 too.
        { "{\"version\":3,\"damageStep\":4}", new() },
        // A newer version is read as the current one.
        { "{\"version\":9,\"damageLevel\":2,\"fireRateLevel\":1,\"revenueLevel\":1}", new() { damageLevel = 2 } },
        { "{\"version\":3,\"migratedFromVersion\":1,\"damageLevel\":1,\"fireRateLevel\":1,\"revenueLevel\":1}", new() { migratedFromVersion = 1 } },
        { "{\"version\":3,\"coinRemainder\":12000}", new() { coinRemainder = 9999 } },
        { "{\"version\":3,\"coinRemainder\":-5}", new() },
        { "{\"version\":3,\"coins\":-70}", new() },
        { "{\"version\":3,\"highestUnlockedLevel\":5,\"selectedLevel\":2}", new() { highestUnlockedLevel = 2, selectedLevel = 2 } },
        { "{\"version\":3,\"highestUnlockedLevel\":-1}", new() },
        { "{\"version\":3,\"selectedLevel\":2}", new() },
        { "{\"version\":3,\"highestUnlockedLevel\":2,\"selectedLevel\":0}", new() { highestUnlockedLevel = 2 } },
    };

    [Theory]
    [MemberData(nameof(NormalisationCases))]
    public void OlderAndOutOfRangeTextsAreMigratedAndNormalised(string json, ProgressionSaveData expected)
    {
        Assert.Equal(expected.Serialize(), Read(json).Serialize());
    }

    /// <summary>
    /// A single fault discards the whole text, so the 50 coins are not rescued even where they can
    /// be read. Only plain integers within the int range are accepted: 5e1 equals 50 but is
    /// refused. The result also keeps migratedFromVersion at -1, since a fresh record is not a
    /// migration.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  \n\t ")]
    [InlineData("not json")]
    [InlineData("{\"coins\":50")]
    [InlineData("{\"coins\":50,}")]
    [InlineData("{\"coins\":50} trailing")]
    [InlineData("{\"coins\":50}{\"coins\":60}")]
    [InlineData("[{\"coins\":50}]")]
    [InlineData("50")]
    [InlineData("null")]
    [InlineData("{\"coins\":2147483648}")]
    [InlineData("{\"coins\":-2147483649}")]
    [InlineData("{\"coins\":\"50\"}")]
    [InlineData("{\"coins\":50.5}")]
    [InlineData("{\"coins\":5e1}")]
    [InlineData("{\"coins\":null}")]
    [InlineData("{\"coins\":true}")]
    [InlineData("{\"coins\":[50]}")]
    [InlineData("{\"coins\":50 /* note */}")]
    public void EmptyOrMalformedTextGivesAFreshRecord(string json)
    {
        Assert.Equal(DefaultText, Read(json).Serialize());
    }

    [Fact]
    public void TextFromAnotherWriterReadsTheSame()
    {
        // Members may come in any order and with any spacing, and unknown ones are skipped,
        // including nested objects and arrays. The known values are already in range, so only the
        // layout changes.
        const string foreign = """
            {
              "selectedLevel" : 2,
              "notes": { "seen": [1, 2, { "deep": "yes" }], "flag": true },
              "coins": 1234,
              "highestUnlockedLevel": 2,
              "revenueStep": 4,
              "version": 3,
              "fireRateLevel": 1,
              "damageStep": 1,
              "revenueLevel": 2,
              "coinRemainder": 77,
              "damageLevel": 3,
              "extra": "ignored",
              "fireRateStep": 0,
              "migratedFromVersion": -1
            }
            """;
        const string compact =
            "{\"version\":3,\"coins\":1234,\"damageLevel\":3,\"fireRateLevel\":1,\"revenueLevel\":2,\"damageStep\":1," +
            "\"fireRateStep\":0,\"revenueStep\":4,\"coinRemainder\":77,\"migratedFromVersion\":-1," +
            "\"highestUnlockedLevel\":2,\"selectedLevel\":2}";

        Assert.Equal(compact, Read(foreign).Serialize());
    }

    [Fact]
    public void TheLastOfRepeatedMembersCounts()
    {
        Assert.Equal(9, Read("{\"version\":3,\"coins\":4,\"coins\":9}").coins);
    }

    /// <summary>
    /// Level 2147483647 with step 4 would be about 10.7 billion steps and stops at int.MaxValue;
    /// the large negative pair stops at 0. Calculated in 32 bits, both would wrap around to
    /// unrelated numbers.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(101, 0, 500)]
    [InlineData(3, 7, 17)]
    [InlineData(0, 3, 0)]
    [InlineData(-2000000000, -2000000000, 0)]
    [InlineData(2147483647, 4, 2147483647)]
    public void TotalStepsAreClampedToTheIntRange(int level, int step, int expected)
    {
        var data = new ProgressionSaveData { fireRateLevel = level, fireRateStep = step };
        Assert.Equal(expected, data.TotalSteps(UpgradeKind.FireRate));
    }

    [Fact]
    public void KindsSelectTheirOwnFieldsAndUnknownKindsSelectRevenue()
    {
        // All six values are chosen so that each kind has its own pair and total: 5 + 1 = 6, 10 +
        // 2 = 12 and 15 + 3 = 18. Reading another kind's field would show.
        var data = new ProgressionSaveData
        {
            damageLevel = 2,
            damageStep = 1,
            fireRateLevel = 3,
            fireRateStep = 2,
            revenueLevel = 4,
            revenueStep = 3,
        };

        Assert.Equal((2, 1, 6), (data.Level(UpgradeKind.Damage), data.Step(UpgradeKind.Damage), data.TotalSteps(UpgradeKind.Damage)));
        Assert.Equal((3, 2, 12), (data.Level(UpgradeKind.FireRate), data.Step(UpgradeKind.FireRate), data.TotalSteps(UpgradeKind.FireRate)));
        Assert.Equal((4, 3, 18), (data.Level(UpgradeKind.Revenue), data.Step(UpgradeKind.Revenue), data.TotalSteps(UpgradeKind.Revenue)));
        Assert.Equal((4, 3, 18), (data.Level((UpgradeKind)7), data.Step((UpgradeKind)7), data.TotalSteps((UpgradeKind)7)));
    }

    /// <summary>
    /// The pair is turned into a total, raised by one and folded again. Level 3 with step 9 is 10 +
    /// 9 = 19 steps, so the next is 20, which is level 5, step 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1, 4)]
    [InlineData(1, 4, 2, 0)] // the fifth step of a level completes it
    [InlineData(7, 4, 8, 0)]
    [InlineData(3, 9, 5, 0)] // an unfolded pair steps on from its total
    public void IncreaseAddsOneStep(int level, int step, int expectedLevel, int expectedStep)
    {
        var data = new ProgressionSaveData { damageLevel = level, damageStep = step };
        data.Increase(UpgradeKind.Damage);
        Assert.Equal((expectedLevel, expectedStep), (data.damageLevel, data.damageStep));
    }
}
