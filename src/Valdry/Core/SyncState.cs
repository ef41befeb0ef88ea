using System.Globalization;

namespace Valdry.Core;

/// <summary>The run's state at one moment, hashed part by part (floats by their bits), with a few plain numbers
/// that help a person read a difference.</summary>
public readonly record struct SyncState(ulong Run, ulong Squad, ulong Enemies, ulong Gates, ulong Tires, ulong Coins,
    string State, int Soldiers, int EnemiesAlive, int CoinCount)
{
    public static readonly string[] PartNames = ["run", "squad", "enemies", "gates", "tires", "coins"];

    /// <summary>The whole state in one number.</summary>
    public ulong Hash
    {
        get
        {
            var hash = SyncHasher.Start;
            for (var i = 0; i < PartNames.Length; i++)
            {
                hash = SyncHasher.Add(hash, Part(i));
            }

            return hash;
        }
    }

    public ulong Part(int index) => index switch
    {
        0 => Run,
        1 => Squad,
        2 => Enemies,
        3 => Gates,
        4 => Tires,
        _ => Coins,
    };

    /// <summary>The names of the parts that differ from <paramref name="other"/>.</summary>
    public IReadOnlyList<string> Differences(SyncState other)
    {
        var names = new List<string>();
        for (var i = 0; i < PartNames.Length; i++)
        {
            if (Part(i) != other.Part(i))
            {
                names.Add(PartNames[i]);
            }
        }

        return names;
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{State}, {Soldiers} soldiers, {EnemiesAlive} enemies standing, {CoinCount} coins");

    public static string Hex(ulong value) => value.ToString("x16", CultureInfo.InvariantCulture);
}
