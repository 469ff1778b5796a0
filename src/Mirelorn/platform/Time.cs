namespace Mirelorn.Platform;

/// <summary>Frame clock of the main loop. Scaled values stop when <see cref="timeScale"/> is 0.</summary>
public static class Time
{
    public const float fixedDeltaTime = 0.02f;

    static FrameClock C => HostState.Current.Clock;

    /// <summary>Scaled duration of the current frame.</summary>
    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>Scaled time since the game started.</summary>
    public static float time => C.Time;
    public static float unscaledTime => C.UnscaledTime;
    public static long frameCount => C.FrameCount;

    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 ? 0 : value;
    }

    internal static void Reset() => C.Reset();
    internal static void Advance(float dt) => C.Advance(dt);
}

/// <summary>The clock of one game.</summary>
sealed class FrameClock
{
    public float DeltaTime, UnscaledDeltaTime, Time, UnscaledTime, TimeScale = 1f;
    public long FrameCount;

    public void Reset()
    {
        DeltaTime = UnscaledDeltaTime = Time = UnscaledTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
    }

    public void Advance(float dt)
    {
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Time += DeltaTime;
        UnscaledTime += dt;
        FrameCount++;
    }
}
