using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Valdry.Meta;

/// <summary>
/// Everything the player keeps between runs. Stored as one compact JSON object of its twelve integer fields,
/// named as the fields and written in field order.
/// </summary>
public sealed class ProgressionSaveData
{
    public const int CurrentVersion = 3;

    public int version = CurrentVersion;
    public int coins;
    public int damageLevel = 1;
    public int fireRateLevel = 1;
    public int revenueLevel = 1;
    public int damageStep;
    public int fireRateStep;
    public int revenueStep;

    /// <summary>Coin fraction carried over, in units of 1/10000 coin.</summary>
    public int coinRemainder;

    /// <summary>Version of the text this record was migrated from; -1 when never migrated.</summary>
    public int migratedFromVersion = -1;
    public int highestUnlockedLevel = 1;
    public int selectedLevel = 1;

    // The writer and its buffers are kept per thread: a save then allocates nothing.
    [ThreadStatic] private static ArrayBufferWriter<byte>? writeBuffer;
    [ThreadStatic] private static Utf8JsonWriter? jsonWriter;
    [ThreadStatic] private static char[]? textBuffer;

    // Member names in field order, which is also the order of the JSON text.
    private static readonly string[] MemberNames =
    [
        nameof(version), nameof(coins), nameof(damageLevel), nameof(fireRateLevel), nameof(revenueLevel),
        nameof(damageStep), nameof(fireRateStep), nameof(revenueStep), nameof(coinRemainder),
        nameof(migratedFromVersion), nameof(highestUnlockedLevel), nameof(selectedLevel),
    ];

    public int Level(UpgradeKind kind) => LevelField(kind);

    public int Step(UpgradeKind kind) => StepField(kind);

    /// <summary>Steps bought in all, (level - 1) x 5 + step, kept within 0..int.MaxValue.</summary>
    public int TotalSteps(UpgradeKind kind)
    {
        var total = (long)LevelField(kind) * MetaProgressionConfig.PipsPerLevel + StepField(kind)
            - MetaProgressionConfig.PipsPerLevel;
        return (int)Math.Clamp(total, 0, int.MaxValue);
    }

    internal void SetSteps(UpgradeKind kind, int total)
    {
        LevelField(kind) = total / MetaProgressionConfig.PipsPerLevel + 1;
        StepField(kind) = total % MetaProgressionConfig.PipsPerLevel;
    }

    internal void Increase(UpgradeKind kind)
    {
        var total = TotalSteps(kind);
        if (total < int.MaxValue)
        {
            SetSteps(kind, total + 1);
        }
    }

    /// <summary>
    /// Reads a stored text, migrating older versions and normalising out-of-range values. Empty or malformed
    /// text gives a fresh record. The configuration does not influence the result; <paramref name="levels"/> is how
    /// many levels there are to unlock.
    /// </summary>
    public static ProgressionSaveData Deserialize(string? json, MetaProgressionConfig config, int levels = 2)
    {
        var data = new ProgressionSaveData();
        if (!string.IsNullOrWhiteSpace(json))
        {
            // Absent members of these four read as 0, so a text without a version is treated as the oldest one.
            var read = new ProgressionSaveData { version = 0, damageLevel = 0, fireRateLevel = 0, revenueLevel = 0 };
            if (read.TryFill(json))
            {
                data = read;
            }
        }

        data.Normalise(levels);
        return data;
    }

    public string Serialize() => new(SerializeToBuffer());

    /// <summary>
    /// The record's text in a buffer this thread keeps, valid until the thread's next serialisation. Coins are
    /// saved on every frame with a kill: this way a save allocates nothing.
    /// </summary>
    public ReadOnlySpan<char> SerializeToBuffer()
    {
        // Room for the longest record and the writer's own size hints, so that it never grows.
        var buffer = writeBuffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var writer = jsonWriter ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        writer.WriteStartObject();
        for (var i = 0; i < MemberNames.Length; i++)
        {
            writer.WriteNumber(MemberNames[i], Member(i));
        }

        writer.WriteEndObject();
        writer.Flush();

        // UTF-8 never takes fewer bytes than characters.
        var bytes = buffer.WrittenSpan;
        var chars = textBuffer;
        if (chars is null || chars.Length < bytes.Length)
        {
            chars = textBuffer = new char[Math.Max(bytes.Length, 256)];
        }

        return chars.AsSpan(0, Encoding.UTF8.GetChars(bytes, chars));
    }

    private void Normalise(int levels)
    {
        if (version < CurrentVersion)
        {
            migratedFromVersion = version;
            SetSteps(UpgradeKind.Damage, 0);
            SetSteps(UpgradeKind.FireRate, 0);
            SetSteps(UpgradeKind.Revenue, 0);
        }
        else
        {
            // Folds negative or overflowing steps and levels into the canonical level and step of the same total.
            SetSteps(UpgradeKind.Damage, TotalSteps(UpgradeKind.Damage));
            SetSteps(UpgradeKind.FireRate, TotalSteps(UpgradeKind.FireRate));
            SetSteps(UpgradeKind.Revenue, TotalSteps(UpgradeKind.Revenue));
        }

        version = CurrentVersion;
        coins = Math.Max(coins, 0);
        coinRemainder = Math.Clamp(coinRemainder, 0, MetaProgressionConfig.Basis - 1);
        highestUnlockedLevel = Math.Clamp(highestUnlockedLevel, 1, Math.Max(levels, 1));
        selectedLevel = selectedLevel < 1 ? 1 : Math.Min(selectedLevel, highestUnlockedLevel);
    }

    /// <summary>
    /// Sets the fields named in <paramref name="json"/>. False when the text is not one JSON object, or when a
    /// known member is not an integer that fits 32 bits: such a text is malformed as a whole, so that a damaged
    /// record never leaks half-read values.
    /// </summary>
    private bool TryFill(string json)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var index = Array.IndexOf(MemberNames, reader.GetString());
                reader.Read();
                if (index < 0)
                {
                    reader.Skip();
                    continue;
                }

                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
                {
                    return false;
                }

                Member(index) = value;
            }

            // Anything but white space after the object makes the reader throw.
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private ref int Member(int index)
    {
        switch (index)
        {
            case 0: return ref version;
            case 1: return ref coins;
            case 2: return ref damageLevel;
            case 3: return ref fireRateLevel;
            case 4: return ref revenueLevel;
            case 5: return ref damageStep;
            case 6: return ref fireRateStep;
            case 7: return ref revenueStep;
            case 8: return ref coinRemainder;
            case 9: return ref migratedFromVersion;
            case 10: return ref highestUnlockedLevel;
            default: return ref selectedLevel;
        }
    }

    // Kinds other than damage and fire rate select the revenue fields.
    private ref int LevelField(UpgradeKind kind)
    {
        if (kind == UpgradeKind.Damage)
        {
            return ref damageLevel;
        }

        if (kind == UpgradeKind.FireRate)
        {
            return ref fireRateLevel;
        }

        return ref revenueLevel;
    }

    private ref int StepField(UpgradeKind kind)
    {
        if (kind == UpgradeKind.Damage)
        {
            return ref damageStep;
        }

        if (kind == UpgradeKind.FireRate)
        {
            return ref fireRateStep;
        }

        return ref revenueStep;
    }
}
