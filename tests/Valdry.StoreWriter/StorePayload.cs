using System.Globalization;

namespace Valdry.StoreWriter;

/// <summary>What the writer stores in each generation: a value large enough that a kill often lands in the
/// middle of a write, and that the reader can check against the generation it was stored with.</summary>
public static class StorePayload
{
    public const string GenerationKey = "generation";
    public const string PayloadKey = "payload";

    public static string For(long generation)
    {
        var stamp = generation.ToString(CultureInfo.InvariantCulture);
        return string.Concat(Enumerable.Repeat(stamp + ";", 40_000 / (stamp.Length + 1)));
    }
}
