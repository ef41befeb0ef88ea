using System.Numerics;

namespace Valdry.Core;

/// <summary>64-bit FNV-1a over whole words. Floats go in by their bits, so a difference in the last bit shows.</summary>
public static class SyncHasher
{
    public const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Add(ulong hash, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            hash = (hash ^ ((value >> (8 * i)) & 0xff)) * Prime;
        }

        return hash;
    }

    public static ulong Add(ulong hash, int value) => Add(hash, (ulong)(uint)value);

    public static ulong Add(ulong hash, bool value) => Add(hash, value ? 1UL : 0UL);

    public static ulong Add(ulong hash, float value) => Add(hash, (ulong)(uint)BitConverter.SingleToInt32Bits(value));

    /// <summary>A name by its characters: string hash codes change from one process to the next.</summary>
    public static ulong Add(ulong hash, string value)
    {
        hash = Add(hash, value.Length);
        foreach (var character in value)
        {
            hash = (hash ^ character) * Prime;
        }

        return hash;
    }

    public static ulong Add(ulong hash, Vector3 value) => Add(Add(Add(hash, value.X), value.Y), value.Z);
}
