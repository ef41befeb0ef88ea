namespace Valdry.Meta;

/// <summary>
/// Owns the player's record and is the only code that changes it: credits kill and victory rewards, sells
/// upgrade steps, unlocks and selects levels. Every change is saved at once and then announced by
/// <see cref="Changed"/>.
/// </summary>
public sealed class MetaProgression
{
    private readonly IProgressionStore store;

    // Kill rewards of the current frame, credited together by one flush so that a frame costs one save.
    private long pendingCombatUnits;

    /// <summary>The game's levels when nobody says otherwise.</summary>
    public const int DefaultLevels = 2;

    public MetaProgression(MetaProgressionConfig config, IProgressionStore store, int levels = DefaultLevels)
    {
        Config = config;
        Levels = Math.Max(levels, 1);
        this.store = store;
        var text = store.Load();
        Data = ProgressionSaveData.Deserialize(text, config, Levels);

        // Rewrite an older or irregular text once, keeping the original where the store can.
        var canonical = Data.Serialize();
        if (!string.IsNullOrWhiteSpace(text) && text != canonical)
        {
            (store as IProgressionBackupStore)?.Backup(text);
            store.Save(canonical);
        }
    }

    /// <summary>Raised after every save of the record.</summary>
    public event Action? Changed;

    public MetaProgressionConfig Config { get; }

    /// <summary>The levels there are: winning the last unlocks nothing more.</summary>
    public int Levels { get; }

    public ProgressionSaveData Data { get; }

    /// <summary>Permanent multipliers from the bought damage and fire-rate steps.</summary>
    public RuntimeCombatModifiers CombatModifiers =>
        new(
            Config.Multiplier(UpgradeKind.Damage, Data.TotalSteps(UpgradeKind.Damage)),
            Config.Multiplier(UpgradeKind.FireRate, Data.TotalSteps(UpgradeKind.FireRate)));

    public bool CanPurchase(UpgradeKind kind)
    {
        var steps = Data.TotalSteps(kind);
        return steps < Config.MaxSteps && Data.coins >= Config.Cost(kind, steps);
    }

    public bool Purchase(UpgradeKind kind)
    {
        if (!CanPurchase(kind))
        {
            return false;
        }

        Data.coins -= Config.Cost(kind, Data.TotalSteps(kind));
        Data.Increase(kind);
        Persist();
        return true;
    }

    /// <summary>Queues a defeated enemy's coins; they are credited by the next flush.</summary>
    public void QueueCombatReward(int baseAmount)
    {
        var units = Config.RewardUnits(baseAmount, Data.TotalSteps(UpgradeKind.Revenue));
        pendingCombatUnits = Math.Min(pendingCombatUnits + units, MetaProgressionConfig.MaxUnits);
    }

    /// <summary>Credits the queued rewards with one save; returns the whole coins gained.</summary>
    public int FlushCombatRewards()
    {
        if (pendingCombatUnits <= 0)
        {
            return 0;
        }

        var gained = Credit(pendingCombatUnits);
        pendingCombatUnits = 0;
        Persist();
        return gained;
    }

    public void DiscardPendingCombatRewards() => pendingCombatUnits = 0;

    /// <summary>Credits the reward of a won run; returns the whole coins gained.</summary>
    public int AwardVictory()
    {
        var gained = Credit(Config.RewardUnits(Config.baseVictoryReward, Data.TotalSteps(UpgradeKind.Revenue)));
        Persist();
        return gained;
    }

    /// <summary>Unlocks the level after <paramref name="level"/> when there is one; saves even when nothing changes.</summary>
    public void CompleteLevel(int level)
    {
        var next = Math.Min(level + 1, Levels);
        Data.highestUnlockedLevel = Math.Max(Data.highestUnlockedLevel, next);
        Persist();
    }

    public bool SelectLevel(int level)
    {
        if (level < 1 || level > Levels || level > Data.highestUnlockedLevel)
        {
            return false;
        }

        Data.selectedLevel = level;
        Persist();
        return true;
    }

    private int Credit(long units)
    {
        var total = units + Data.coinRemainder;
        var gained = Math.Min(total / MetaProgressionConfig.Basis, int.MaxValue);
        Data.coinRemainder = (int)(total % MetaProgressionConfig.Basis);
        Data.coins = (int)Math.Min(Data.coins + gained, int.MaxValue);
        return (int)gained;
    }

    private void Persist()
    {
        store.Save(Data.SerializeToBuffer());
        Changed?.Invoke();
    }
}
