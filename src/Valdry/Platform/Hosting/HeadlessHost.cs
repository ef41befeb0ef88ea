namespace Valdry.Platform;

/// <summary>Drives a scene at a fixed step with no window: deterministic, for tests and the benchmark.</summary>
public sealed class HeadlessHost
{
    public const float DefaultStep = 1f / 60f;

    private double clock;

    public HeadlessHost(GameScene? scene = null, float step = DefaultStep)
    {
        Scene = scene ?? new GameScene();
        Step = step;
    }

    public GameScene Scene { get; }

    public float Step { get; }

    public void RunFrame()
    {
        clock += Step;
        Scene.RunFrame(Step, clock);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs as many whole steps as fit in <paramref name="seconds"/> (rounded to the nearest step).</summary>
    public int RunSeconds(float seconds)
    {
        var frames = (int)Math.Round(seconds / Step);
        RunFrames(frames);
        return frames;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass;
    /// true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }
}
