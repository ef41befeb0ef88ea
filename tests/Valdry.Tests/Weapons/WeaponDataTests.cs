/*
 * Pins the shot interval and damage that a weapon derives from its data, including zero and
 * negative input.
 */
using Valdry.Weapons;

namespace Valdry.Tests.Weapons;

public class WeaponDataTests
{
    /// <summary>
    /// The rate is raised to at least 0.1 before dividing: 0.05 and -3 both give 1 / 0.1 = 10,
    /// while 2.5 gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0.4f)]
    [InlineData(4f, 0.25f)]
    [InlineData(0f, 10f)]
    [InlineData(0.05f, 10f)]
    [InlineData(-3f, 10f)]
    public void IntervalNeverDividesByLessThanATenth(float shotsPerSecond, float expected)
    {
        Assert.Equal(expected, new WeaponData { shotsPerSecond = shotsPerSecond }.Interval, 1e-6f);
    }

    [Theory]
    [InlineData(1f, 7f)]
    [InlineData(2f, 14f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    public void DamageScalesTheDefaultSevenByANonNegativeMultiplier(float multiplier, float expected)
    {
        Assert.Equal(expected, new WeaponData().Damage(multiplier));
    }
}
