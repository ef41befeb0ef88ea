/*
 * Names a Valdry.Core type only as a generic argument; the count is 0.
 */
namespace Valdry.Army;

public static class GenericArgumentProbe
{
    public static int Count() => new List<Valdry.Core.GameDirector>().Count;
}
