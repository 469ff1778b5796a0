namespace Mirelorn.Platform;

/// <summary>Frame clock of the main loop. Scaled values stop when <see cref="timeScale"/> is 0.</summary>
public static class Time
{
    public const float fixedDeltaTime = 0.02f;

    /// <summary>Scaled duration of the current frame.</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Scaled time since the game started.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static long frameCount { get; internal set; }

    static float _timeScale = 1f;
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0;
        frameCount = 0;
        _timeScale = 1f;
    }

    internal static void Advance(float dt)
    {
        unscaledDeltaTime = dt;
        deltaTime = dt * _timeScale;
        time += deltaTime;
        unscaledTime += dt;
        frameCount++;
    }
}
