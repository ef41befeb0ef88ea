using System.Diagnostics;

namespace Valdry.Platform;

/// <summary>
/// The one driver of a scene's frames, with or without a window. Each frame, in this order: the host's counters
/// start, the devices are read into the scene's input (a window's host supplies them), the tape records or replays
/// the input and step, the scene runs its frame, the counters take its cost, and the tape closes the frame.
/// The clock is the fixed step unless the host hands a real frame time and clock to <see cref="RunFrame(float, double)"/>.
/// </summary>
public sealed class FrameDriver
{
    public const float DefaultStep = 1f / 60f;

    private double clock;

    public FrameDriver(GameScene? scene = null, float step = DefaultStep)
    {
        Scene = scene ?? new GameScene();
        Step = step;
    }

    public GameScene Scene { get; }

    /// <summary>The fixed step, in seconds.</summary>
    public float Step { get; }

    /// <summary>Reads the devices into the scene's input before each frame; null where nothing is read (headless).</summary>
    public Action<Input>? ReadInput { get; set; }

    public IFrameTape? Tape { get; set; }

    public IFrameCounters? Counters { get; set; }

    /// <summary>Frames run so far by this driver.</summary>
    public int Frames { get; private set; }

    /// <summary>The game's time scale: 0 holds scaled time still (a pause), unscaled time goes on.</summary>
    public float TimeScale
    {
        get => Scene.Time.TimeScale;
        set => Scene.Time.TimeScale = value;
    }

    /// <summary>One frame at the fixed step; false when the tape is played out and no frame ran.</summary>
    public bool RunFrame() => Frame(Step, null);

    /// <summary>One frame of <paramref name="measuredDelta"/> seconds at the real clock <paramref name="realtime"/>,
    /// for a host that keeps real time; false when the tape is played out and no frame ran.</summary>
    public bool RunFrame(float measuredDelta, double realtime) => Frame(measuredDelta, realtime);

    /// <summary>Up to <paramref name="frames"/> frames; the number run (fewer once a tape is played out).</summary>
    public int RunFrames(int frames)
    {
        var run = 0;
        while (run < frames && RunFrame())
        {
            run++;
        }

        return run;
    }

    /// <summary>Runs as many whole steps as fit in <paramref name="seconds"/> (rounded to the nearest step).</summary>
    public int RunSeconds(float seconds) => RunFrames(FramesIn(seconds));

    /// <summary>Whole steps in <paramref name="seconds"/>, rounded to the nearest.</summary>
    public int FramesIn(double seconds) => (int)Math.Min(int.MaxValue, Math.Round(seconds / Step));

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

            if (!RunFrame())
            {
                break;
            }
        }

        return condition();
    }

    private bool Frame(float dt, double? realtime)
    {
        Counters?.BeginFrame();
        ReadInput?.Invoke(Scene.Input);
        if (Tape is not null && !Tape.BeginFrame(Scene.Input, ref dt))
        {
            return false;
        }

        // A replayed step moves the fixed clock by what it was when recorded.
        clock = realtime ?? clock + dt;
        if (Counters is { } counters)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Scene.RunFrame(dt, clock);
            counters.EndSceneFrame(GC.GetAllocatedBytesForCurrentThread() - bytes, Stopwatch.GetTimestamp() - start);
        }
        else
        {
            Scene.RunFrame(dt, clock);
        }

        Tape?.EndFrame();
        Frames++;
        return true;
    }
}
