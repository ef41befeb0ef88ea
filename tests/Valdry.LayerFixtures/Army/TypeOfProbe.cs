/*
 * Names a Valdry.Core type only inside typeof, creating no instance.
 */
namespace Valdry.Army;

public static class TypeOfProbe
{
    public static string Name() => typeof(Valdry.Core.GameDirector).Name;
}
