namespace Valdry.Platform;

/// <summary>
/// Frame timing. A time scale of 0 stops scaled time only: unscaled time, real-time waits and
/// presentation keep running.
/// </summary>
public sealed class Time
{
    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Longest frame the game ever sees; a stall beyond it is treated as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scaled seconds of the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Clamped real seconds of the last frame, not affected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Sum of scaled frame times.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Sum of unscaled frame times.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>The real-time clock as the host reads it.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    internal void Advance(float rawDeltaSeconds, double realtimeSeconds)
    {
        var raw = float.IsNaN(rawDeltaSeconds) ? 0f : Math.Clamp(rawDeltaSeconds, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = raw;
        DeltaTime = raw * timeScale;
        UnscaledTime += raw;
        ScaledTime += DeltaTime;
        RealtimeSinceStartup = realtimeSeconds;
        FrameCount++;
    }
}
