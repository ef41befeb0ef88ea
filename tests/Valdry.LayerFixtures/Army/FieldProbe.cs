/*
 * Refers from Valdry.Army to a Valdry.Core type through a property's type.
 */
namespace Valdry.Army;

public static class FieldProbe
{
    public static Valdry.Core.GameDirector? Director { get; set; }
}
