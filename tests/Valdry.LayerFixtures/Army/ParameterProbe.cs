/*
 * Refers to Valdry.Core through a parameter's type and reads its Active.
 */
namespace Valdry.Army;

public static class ParameterProbe
{
    public static bool Take(Valdry.Core.GameDirector director) => director.Active;
}
