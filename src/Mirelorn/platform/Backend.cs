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
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(float step = 1f / 60f)
    {
        Step = step;
        Input.clipboard = "";
        Input.ReadClipboard = () => Input.clipboard;
        Ui.UseFontFileMetrics();
    }

    public float Step { get; set; }
    public bool IsHeadless => true;
    /// <summary>Closing the window, as its close button does: seen once, at the end of the next frame.</summary>
    public bool CloseNext;
    public bool CloseRequested
    {
        get
        {
            bool close = CloseNext;
            CloseNext = false;
            return close;
        }
    }
    public IAudio Audio { get; } = new SilentAudio();
    public int Frames { get; private set; }

    /// <summary>A tap for the next frame, at a canvas point.</summary>
    public System.Numerics.Vector2? PointerNext;
    public bool PointerDownNext, PointerUpNext;
    /// <summary>The button stays down from <see cref="PointerDown"/> until <see cref="PointerUp"/>.</summary>
    bool _held;
    /// <summary>Wheel notches for the next frame; positive scrolls towards the top.</summary>
    public float WheelNext;

    /// <summary>When set, every frame is drawn into it: what each text would look like in the window.</summary>
    public RecordingRenderer? Recorder { get; set; }

    public void PointerDown(System.Numerics.Vector2 at) { PointerNext = at; PointerDownNext = true; _held = true; }
    public void PointerMove(System.Numerics.Vector2 at) => PointerNext = at;
    public void PointerUp() { PointerUpNext = true; _held = false; }

    public InputFrame Poll(out float frameSeconds)
    {
        frameSeconds = Step;
        var f = new InputFrame
        {
            Pointer = PointerNext,
            PointerPressed = PointerDownNext,
            PointerReleased = PointerUpNext,
            PointerHeld = PointerDownNext || _held,
            Wheel = WheelNext,
        };
        PointerDownNext = PointerUpNext = false;
        WheelNext = 0;
        return f;
    }

    public void Present(Engine engine, string? screenshotPath)
    {
        Frames++;
        if (Recorder != null)
        {
            Recorder.BeginFrame();
            Ui.Draw(engine, Recorder);
        }
        if (screenshotPath != null) Log.Warn($"Screenshot {screenshotPath} skipped: there is no window in headless mode");
    }

    public void Dispose() { }
}
