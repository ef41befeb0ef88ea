/*
 * Selects an upgrade's saved fields, price and bonus; unlisted values count as revenue.
 */
namespace Valdry.Meta;

public enum UpgradeKind
{
    Damage = 0,
    FireRate = 1,
    Revenue = 2,
}
