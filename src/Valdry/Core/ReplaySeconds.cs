namespace Valdry.Core;

/// <summary>When a sync point is due: the run clock has reached a whole second it had not reached before. A new
/// run starts its clock again, and its seconds with it.</summary>
public static class ReplaySeconds
{
    public static int? Passed(GameDirector director, ref int lastSecond)
    {
        var second = (int)MathF.Floor(director.Elapsed);
        if (second < lastSecond)
        {
            lastSecond = second;
        }

        if (second <= lastSecond)
        {
            return null;
        }

        lastSecond = second;
        return second;
    }
}
