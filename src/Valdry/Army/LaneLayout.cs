namespace Valdry.Army;

/// <summary>Level one's lanes: a narrow bonus lane left of the divider and the main lane to its right.</summary>
public static class LaneLayout
{
    public const float DividerX = -1.3f;
    public const float BonusX = -3.25f;
    public const float BonusWidth = 3.3f;

    /// <summary>Where a player steers to fight in the main lane.</summary>
    public const float MainX = 2f;

    /// <summary>The main lane's combat line, where the boss and refilled mini-bosses stand.</summary>
    public const float CombatX = 1.7f;

    // The bonus lane's width less one body half-width on each side.
    private const float BonusFitWidth = 2.54f;

    public static bool IsBonus(float x) => x < DividerX;

    /// <summary>Sideways squeeze of a large grid entering the bonus lane: full width from x = −0.6 on,
    /// squeezed to fit the lane from x = −3.1 leftward.</summary>
    public static float FormationScale(float x, int count)
    {
        if (count < 10)
        {
            return 1f;
        }

        var columns = Formation.Columns(count);
        var crowd = Math.Clamp((count - 9) / 55f, 0f, 1f) * 0.57f;
        var fit = BonusFitWidth / MathF.Max((columns - 1) * Formation.Spacing, 0.01f);
        fit = MathF.Min(fit, 1f - crowd);
        var t = Math.Clamp((x + 3.1f) / 2.5f, 0f, 1f);
        return fit + (1f - fit) * t;
    }

    /// <summary>Squad centre kept inside the track for the grid as squeezed at <paramref name="x"/>.</summary>
    public static float ClampCenter(float x, int count, float halfTrack)
    {
        var halfWidth = (Formation.HalfWidth(count) - Formation.BodyHalfWidth) * FormationScale(x, count) + Formation.BodyHalfWidth;
        return LimitLowFirst(x, halfWidth - halfTrack, halfTrack - halfWidth);
    }

    public static bool RayIntersects(float originX, float originZ, float targetX, float targetZ, float halfWidth, float range) =>
        targetZ >= originZ && targetZ - originZ <= range && MathF.Abs(originX - targetX) <= halfWidth;

    /// <summary>Limits x to [low, high] testing the lower bound first, so an empty range yields high.</summary>
    internal static float LimitLowFirst(float x, float low, float high)
    {
        if (x < low)
        {
            return low;
        }

        return x > high ? high : x;
    }
}
