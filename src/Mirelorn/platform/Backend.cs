namespace Mirelorn.Platform;

/// <summary>What the main loop needs from a window (or from no window).</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    /// <summary>Reads the devices for the next frame and says how long the last frame took.</summary>
    InputFrame Poll(out float frameSeconds);
    /// <summary>Draws the world; saves a screenshot to <paramref name="screenshotPath"/> when given.</summary>
    void Present(Engine engine, string? screenshotPath);
    bool CloseRequested { get; }
    IAudio Audio { get; }
}

/// <summary>No window and no sound; every frame lasts a fixed step. Tests drive the game through it.</summary>
public sealed class HeadlessBackend(float step = 1f / 60f) : IBackend, IRenderer
{
    public float Step { get; set; } = step;
    public bool IsHeadless => true;
    public bool CloseRequested => false;
    public IAudio Audio { get; } = new SilentAudio();
    public int Frames { get; private set; }

    /// <summary>A tap for the next frame, at a canvas point.</summary>
    public System.Numerics.Vector2? PointerNext;
    public bool PointerDownNext, PointerUpNext;

    public InputFrame Poll(out float frameSeconds)
    {
        frameSeconds = Step;
        var f = new InputFrame { Pointer = PointerNext, PointerPressed = PointerDownNext, PointerReleased = PointerUpNext, PointerHeld = PointerDownNext };
        PointerDownNext = PointerUpNext = false;
        return f;
    }

    public void Present(Engine engine, string? screenshotPath)
    {
        Frames++;
        if (screenshotPath != null) Log.Warn($"Screenshot {screenshotPath} skipped: there is no window in headless mode");
    }

    public void DrawImage(string? sprite, System.Numerics.Vector2 centre, System.Numerics.Vector2 size, Rgba color, Rgba? colorBottom, float fill,
        float radius, float rotation, bool preserveAspect, float outline, Rgba outlineColor, bool flipX) { }

    public void DrawText(string text, System.Numerics.Vector2 centre, System.Numerics.Vector2 size, float fontSize, Rgba color, bool bold,
        TextAlign align, bool wrap, bool shadow, bool top) { }

    public void Dispose() { }
}
