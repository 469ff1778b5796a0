using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Mirelorn.Platform;

/// <summary>
/// The desktop window: the 720 x 1280 design canvas scaled into a resizable window with letterbox
/// bars (filled with a dimmed, blurred copy of the frame), F11 for full screen, mouse taps, keys
/// and sound through raylib.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, IRenderer
{
    readonly Dictionary<string, Texture2D?> _textures = new();
    Atlas _atlas = null!;
    FontBook _fonts = null!;
    RaylibAudio _audio = null!;
    float _scale = 1, _ox, _oy;
    bool _first = true;
    /// <summary>Shows a frame only when it differs from the one on the screen.</summary>
    readonly PresentGate _gate = new();
    double _frameStart, _lastPoll;
    int _fps = 60;

    public bool IsHeadless => false;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public IAudio Audio => _audio;

    /// <summary>The window before the monitor is known, and where the monitor reports no size.</summary>
    public const int FallbackWidth = 540, FallbackHeight = 960;

    /// <summary>
    /// The first window size: "Window:Width" and "Window:Height" when set (each clamped to the
    /// smallest window and the monitor), else a portrait window 85 % of the monitor's height.
    /// </summary>
    internal static (int w, int h) DefaultWindowSize(int monitorW, int monitorH, int setW, int setH)
    {
        if (monitorW <= 0 || monitorH <= 0) (monitorW, monitorH) = (int.MaxValue, int.MaxValue);
        if (setW > 0 && setH > 0) return (Math.Clamp(setW, MinWidth, Math.Max(MinWidth, monitorW)), Math.Clamp(setH, MinHeight, Math.Max(MinHeight, monitorH)));
        if (monitorH == int.MaxValue) return (FallbackWidth, FallbackHeight);
        int h = (int)MathF.Round(monitorH * 0.85f);
        int w = (int)MathF.Round(h * Ui.CanvasWidth / Ui.CanvasHeight);
        // On a very narrow monitor the width is what limits.
        if (w > monitorW * 0.95f)
        {
            w = (int)(monitorW * 0.95f);
            h = (int)MathF.Round(w * Ui.CanvasHeight / Ui.CanvasWidth);
        }
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }

    const int MinWidth = 270, MinHeight = 480;

    readonly string _title;
    readonly Task<Settings>? _settings;
    readonly bool _sizeGiven;
    (int w, int h) _firstSize;
    /// <summary>The window is open, and <see cref="Ready"/> has given it what waited for it.</summary>
    bool _windowOpen, _ready, _vsync;

    /// <summary>
    /// Opens the window; a given size wins over the settings and the monitor. The settings may still
    /// be loading: the window opens at once in the size the screen suggests and is put right after.
    /// </summary>
    public RaylibBackend(string title, int width = 0, int height = 0, Task<Settings>? settings = null)
        : this(title, width, height, settings, open: true) { }

    /// <summary>
    /// A window not open yet: the first scene can be built and its glyphs rendered, on another
    /// thread, while <see cref="Open"/> waits for the display; <see cref="Ready"/> then joins them.
    /// The settings may come later; <see cref="Open"/> fits the window to them. Throws when no
    /// display answers, where the window could not open either.
    /// </summary>
    public static RaylibBackend BeforeOpening(string title, Task<Settings>? settings) => new(title, 0, 0, settings, open: false);

    RaylibBackend(string title, int width, int height, Task<Settings>? settings, bool open)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        _title = title;
        _settings = settings;
        _sizeGiven = width > 0 && height > 0;
        (_windowedW, _windowedH) = (width, height);
        // Opened in its size straight away (raylib centres it), rather than opened small and resized.
        // raylib goes on after its window toolkit found no display and crashes a moment later: say so first.
        if (X11Screen.Size() is not var (sw, sh))
            throw new StartupException("The game's window could not be opened: " + (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d
                ? $"no display answers at {d}" : "no display is set (DISPLAY)") + ". Start it on a desktop, under xvfb-run, or with --headless.");
        _firstSize = _sizeGiven ? (width, height)
            : sw > 0 ? SizeFor(sw, sh, settings is { IsCompletedSuccessfully: true } ? settings.Result : null)
            : (FallbackWidth, FallbackHeight);
        // The layout the first frame will have, for the texts laid out before the window is there.
        LayOut(_firstSize.w, _firstSize.h);
        if (!open) return;
        Prepare();
        Open();
        Ready();
    }

    /// <summary>
    /// What scenes need of the window before it is open: the glyph atlas, the pictures, the sound
    /// and the device hooks. Without the window on any thread; before <see cref="Ready"/>.
    /// </summary>
    public void Prepare()
    {
        _atlas = new Atlas(open: false);
        _audio = new RaylibAudio();
        // Plain shapes sample a white patch of the atlas, so they batch with the panels and texts.
        _white = _atlas.Add(4, 4, Enumerable.Repeat((byte)255, 16).ToArray());
        _fonts = new FontBook(_atlas);
        Ui.WarmText = _fonts.Warm;
        Ui.SpriteNamed = Read;
        Ui.Metrics = _fonts.Metrics;
        Input.ReadClipboard = () => Raylib.GetClipboardText_() ?? "";
        // Asked for before the window is there, the rate and vertical sync are kept and set as it opens.
        Device.SetTargetFrameRate = fps => TargetFrameRate = fps;
        Device.SetVSync = n =>
        {
            _vsync = n > 0;
            if (_ready) SetVSync();
        };
        Device.IsFocused = () => !_ready || Raylib.IsWindowFocused();
    }

    AtlasSpot _white;

    (int w, int h) SizeFor(int mw, int mh, Settings? s) =>
        _sizeGiven ? _firstSize : DefaultWindowSize(mw, mh, s?.GetInt("Window:Width", 0) ?? 0, s?.GetInt("Window:Height", 0) ?? 0);

    /// <summary>Whether the first scene may be built before the window is open (not with raylib's own font, which comes with the window).</summary>
    public static bool BuildsWhileOpening => FontBook.RendersWithoutWindow;

    /// <summary>
    /// Opens the window and fits it to the monitor and the settings. It touches nothing that a scene
    /// being built meanwhile uses: the atlas, the pictures and the frame rate wait for <see cref="Ready"/>.
    /// </summary>
    public void Open()
    {
        if (_windowOpen) return;
        Raylib.InitWindow(_firstSize.w, _firstSize.h, _title);
        _windowOpen = true;
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (width, height) = SizeFor(mw, mh, _settings?.GetAwaiter().GetResult() ?? Settings.Current);
        if ((width, height) != _firstSize)
        {
            Raylib.SetWindowSize(width, height);
            if (mw > 0 && mh > 0)
            {
                var at = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)at.X + Math.Max(0, (mw - width) / 2), (int)at.Y + Math.Max(0, (mh - height) / 2));
            }
            // raylib draws for the new size once the window system confirms it: a frame before that is
            // drawn for the old one and shows cut. The first frame waits for it, briefly.
            for (int i = 0; i < 25; i++)
            {
                Raylib.PollInputEvents();
                if (Raylib.IsWindowResized()) break;
                Raylib.WaitTime(0.002);
            }
        }
        _windowedW = width;
        _windowedH = height;
        // Esc is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>After <see cref="Open"/>, and after whatever was built meanwhile: what waited for the window goes to it.</summary>
    public void Ready()
    {
        _ready = true;
        _atlas.Open();
        Raylib.SetShapesTexture(_atlas.Texture(_white.Page), new Rectangle(_white.Rect.X + 1, _white.Rect.Y + 1, 2, 2));
        Raylib.SetTargetFPS(_fps);
        if (_vsync) SetVSync();
        _lastPoll = _frameStart = Raylib.GetTime();
    }

    void SetVSync()
    {
        if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// The first frame's drawing worked out ahead, before the window is open: its texts laid out and
    /// their glyphs rendered (its pictures are being read since the scene named them). The frame
    /// itself is drawn later, as any other.
    /// </summary>
    public void Rehearse(Engine engine)
    {
        var frame = new DrawList();
        Ui.Draw(engine, frame);
        _fonts.Prepare(frame.TextsDrawn());
        frame.Replay(new Rehearsal(this));
    }

    /// <summary>Lays out the texts a frame draws and renders their glyphs at the sizes drawn; draws nothing.</summary>
    sealed class Rehearsal(RaylibBackend window) : IRenderer
    {
        public void DrawImage(string? sprite, Vector2 centre, Vector2 size, Rgba color, Rgba? colorBottom, float fill, float radius,
            float rotation, bool preserveAspect, float outline, Rgba outlineColor, bool flipX)
        { }

        public void DrawText(string text, Vector2 centre, Vector2 size, float fontSize, Rgba color, bool bold, TextAlign align, bool wrap, bool shadow, bool top)
        {
            float px = fontSize * window._scale;
            foreach (var line in window.LayoutOf(text, px, wrap ? size.X * window._scale : 0, bold).Lines) window._fonts.PrepareLine(line, px, bold);
        }

        public void PushClip(CanvasRect clip) { }
        public void PopClip() { }
    }

    /// <summary>The glyph metrics of the window's font atlas.</summary>
    internal GlyphMetrics FontMetrics => _fonts.Metrics;

    static readonly (KeyboardKey rl, Key key)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.One, Key.Alpha1), (KeyboardKey.Two, Key.Alpha2), (KeyboardKey.Three, Key.Alpha3), (KeyboardKey.Four, Key.Alpha4),
        (KeyboardKey.Kp1, Key.Alpha1), (KeyboardKey.Kp2, Key.Alpha2), (KeyboardKey.Kp3, Key.Alpha3), (KeyboardKey.Kp4, Key.Alpha4),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control), (KeyboardKey.V, Key.V),
    ];

    /// <summary>Keys that repeat while held, as text editing and scrolling expect.</summary>
    static bool Repeats(Key k) => k is Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Up or Key.Down or Key.PageUp or Key.PageDown;

    /// <summary>MIRELORN_DRAW_EVERY_FRAME=1 draws frames that show nothing new too, for benchmarks of what drawing costs.</summary>
    static readonly bool DrawEveryFrame = Environment.GetEnvironmentVariable("MIRELORN_DRAW_EVERY_FRAME") == "1";

    /// <summary>Frames a second the window aims at, drawn or not.</summary>
    public int TargetFrameRate
    {
        get => _fps;
        set
        {
            _fps = value;
            if (_ready) Raylib.SetTargetFPS(value);
        }
    }

    public InputFrame Poll(out float frameSeconds)
    {
        // The window's own clock: a frame that is not drawn leaves raylib's frame time as it was.
        if (_presents > 0) _audio.Open();
        double now = Raylib.GetTime();
        frameSeconds = _first ? 1f / 60f : (float)Math.Min(now - _lastPoll, 0.25);
        _lastPoll = _frameStart = now;
        _first = false;
        UpdateLayout();
        var f = new InputFrame();
        foreach (var (rl, key) in KeyMap)
        {
            if (Raylib.IsKeyPressed(rl) || (Repeats(key) && Raylib.IsKeyPressedRepeat(rl))) f.Pressed.Add(key);
            if (Raylib.IsKeyDown(rl)) f.Held.Add(key);
            if (Raylib.IsKeyReleased(rl)) f.Released.Add(key);
        }
        if (f.Pressed.Contains(Key.F11)) ToggleFullScreen();
        var m = Raylib.GetMousePosition();
        var c = new Vector2((m.X - _ox) / _scale - Ui.CanvasWidth / 2, Ui.CanvasHeight / 2 - (m.Y - _oy) / _scale);
        if (MathF.Abs(c.X) <= Ui.CanvasWidth / 2 && MathF.Abs(c.Y) <= Ui.CanvasHeight / 2) f.Pointer = c;
        f.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        f.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        f.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.Wheel = Raylib.GetMouseWheelMove();
        var sb = new StringBuilder();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) sb.Append(char.ConvertFromUtf32(ch));
        f.Typed = sb.ToString();
        return f;
    }

    int _windowedW = FallbackWidth, _windowedH = FallbackHeight;

    void ToggleFullScreen()
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(_windowedW, _windowedH);
        }
        else
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
        }
        Log.Info("Toggled full screen");
    }

    void UpdateLayout() => LayOut(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    void LayOut(float w, float h)
    {
        _scale = MathF.Min(w / Ui.CanvasWidth, h / Ui.CanvasHeight);
        _ox = (w - Ui.CanvasWidth * _scale) / 2;
        _oy = (h - Ui.CanvasHeight * _scale) / 2;
    }

    Vector2 ToScreen(Vector2 canvas) => new(_ox + (canvas.X + Ui.CanvasWidth / 2) * _scale, _oy + (Ui.CanvasHeight / 2 - canvas.Y) * _scale);

    int _presents;

    /// <summary>
    /// The title emblem as the window's icon, for title bars and task bars that do not match the
    /// window to the menu entry; set after the first frame, which it would only delay.
    /// </summary>
    static void SetWindowIcon()
    {
        var path = Assets.PathOf("art/title_emblem.png");
        if (!File.Exists(path)) return;
        var img = Raylib.LoadImage(path);
        if (img.Data == null) return;
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResize(ref img, 64, 64);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>
    /// Draws one of every kind of primitive off screen, once, so a software GL driver prepares its
    /// pipeline variants during the start-up's wait instead of in a later scene's first frame.
    /// </summary>
    void WarmPipeline()
    {
        var rt = Raylib.LoadRenderTexture(64, 64);
        Raylib.BeginTextureMode(rt);
        var r = new Rectangle(4, 4, 40, 30);
        Raylib.DrawRectangleGradientV(0, 0, 64, 64, Color.Red, new Color(0, 0, 255, 128));
        Raylib.DrawRectangleRec(r, new Color(10, 10, 10, 70));
        Raylib.DrawRectangleRounded(r, 0.4f, 12, Color.White);
        Raylib.DrawRectangleRounded(r, 0.4f, 12, new Color(0, 0, 0, 70));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.4f, 12, 2, Color.Gold);
        foreach (var t in _textures.Values)
            if (t is { } tex)
            {
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0, Color.White);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width / 2f, tex.Height), r, new Vector2(10, 10), 15, new Color(255, 255, 255, 90));
                break;
            }
        _fonts.Draw("Ag", new Vector2(2, 2), 20, Color.White, false);
        _fonts.Draw("Ag", new Vector2(2, 30), 20, new Color(255, 255, 255, 100), true);
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(rt);
    }

    // The letterbox fill: the frame drawn again, pictures and shapes only, into a small texture, then
    // halved once more; drawn large with bilinear filtering it is a soft blur for next to nothing.
    const int BarsW = 90, BarsH = 160, BlurW = 30, BlurH = 54;
    RenderTexture2D? _barsSmall, _barsBlur, _barsBlur2;
    bool _drawingBars;

    bool HasBars => _ox >= 1 || _oy >= 1;

    int _barsStage;

    /// <summary>
    /// One step of the copy a frame: the frame into the small texture, then each blur pass. Each
    /// step reads only what an earlier frame finished, so the driver never waits on its own work;
    /// the bars follow the game a tenth of a second late, which a dim blur hides.
    /// </summary>
    void PaintBars(DrawList frame)
    {
        if (_barsSmall is not { } small || _barsBlur is not { } blur || _barsBlur2 is not { } blur2)
        {
            _barsSmall = small = Raylib.LoadRenderTexture(BarsW, BarsH);
            _barsBlur = blur = Raylib.LoadRenderTexture(BlurW, BlurH);
            _barsBlur2 = blur2 = Raylib.LoadRenderTexture(BlurW, BlurH);
            foreach (var t in new[] { small, blur, blur2 })
            {
                Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
                Raylib.BeginTextureMode(t);
                Raylib.ClearBackground(new Color(8, 10, 20, 255));
                Raylib.EndTextureMode();
            }
            _barsStage = 0;
        }
        // Colour blends as usual, but coverage only adds up: the copies stay opaque, so drawn
        // over the window they do not let the clear colour darken them.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 1, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        switch (_barsStage)
        {
            case 0:
                var (scale, ox, oy) = (_scale, _ox, _oy);
                _scale = BarsW / Ui.CanvasWidth;
                _ox = _oy = 0;
                _drawingBars = true;
                Raylib.BeginTextureMode(small);
                Raylib.ClearBackground(new Color(8, 10, 20, 255));
                _scissor = _canvasScissor = (0, 0, BarsW, BarsH);
                Raylib.BeginScissorMode(0, 0, BarsW, BarsH);
                _clips.Clear();
                // Text would only add glyph sizes to the atlas for a copy too blurred to read.
                frame.Replay(this, texts: false);
                Raylib.EndScissorMode();
                Raylib.EndTextureMode();
                _drawingBars = false;
                (_scale, _ox, _oy) = (scale, ox, oy);
                break;
            case 1: BoxBlur(small.Texture, BarsW, BarsH, blur); break;
            default: BoxBlur(blur.Texture, BlurW, BlurH, blur2); break;
        }
        Raylib.EndBlendMode();
        _gate.BarsStep(copied: _barsStage == 0);
        _barsStage = (_barsStage + 1) % 3;
    }

    /// <summary>
    /// Averages nine shifted copies of a texture into a small target: each copy drawn over the
    /// others at 1/k opacity leaves their mean, so a pixel takes in its neighbours.
    /// </summary>
    static void BoxBlur(Texture2D from, int w, int h, RenderTexture2D to)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(new Color(8, 10, 20, 255));
        int k = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                k++;
                var alpha = (byte)MathF.Round(255f / k);
                Raylib.DrawTexturePro(from, new Rectangle(0, 0, w, -h), new Rectangle(dx, dy, BlurW, BlurH), Vector2.Zero, 0, new Color((byte)255, (byte)255, (byte)255, alpha));
            }
        Raylib.EndTextureMode();
    }

    /// <summary>The blurred frame, dimmed, covering the whole window behind the canvas.</summary>
    void DrawBars()
    {
        if (_barsBlur2 is not { } blur) return;
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float cover = MathF.Max(w / Ui.CanvasWidth, h / Ui.CanvasHeight);
        float dw = Ui.CanvasWidth * cover, dh = Ui.CanvasHeight * cover;
        Raylib.DrawTexturePro(blur.Texture, new Rectangle(0, 0, BlurW, -BlurH), new Rectangle((w - dw) / 2, (h - dh) / 2, dw, dh),
            Vector2.Zero, 0, new Color(108, 112, 128, 255));
    }

    (float scale, float ox, float oy, bool focused, bool minimized) _shownWindow;

    public void Present(Engine engine, string? screenshotPath)
    {
        UpdateLayout();
        bool bars = HasBars;
        var window = (_scale, _ox, _oy, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        bool present = _gate.Draw(engine, (float)Raylib.GetTime(), screenshotPath != null || DrawEveryFrame, window != _shownWindow || Raylib.IsWindowResized(), bars);
        UploadRead();
        if (!present)
        {
            // Nothing new to show: the screen keeps its picture, and the frame only waits its turn and reads the devices.
            _audio.Update();
            WaitForFrameEnd();
            Raylib.PollInputEvents();
            return;
        }
        if (++_presents == 2)
        {
            WarmPipeline();
            SetWindowIcon();
        }
        _shownWindow = window;
        var frame = _gate.Shown;
        _fonts.Prepare(frame.TextsDrawn());
        if (bars) PaintBars(frame);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(8, 10, 20, 255));
        if (bars) DrawBars();
        _scissor = ((int)_ox, (int)_oy, (int)MathF.Ceiling(Ui.CanvasWidth * _scale), (int)MathF.Ceiling(Ui.CanvasHeight * _scale));
        Raylib.BeginScissorMode(_scissor.x, _scissor.y, _scissor.w, _scissor.h);
        _canvasScissor = _scissor;
        _clips.Clear();
        frame.Replay(this);
        Raylib.EndScissorMode();
        if (screenshotPath != null)
        {
            var img = Raylib.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(screenshotPath));
            if (dir != null) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(img, screenshotPath);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"Screenshot saved: {screenshotPath}"); else Log.Error($"Screenshot could not be saved: {screenshotPath}");
        }
        FrameStats.Current?.Drawn();
        Raylib.EndDrawing();
        // Raylib times a drawn frame from the last one it drew: after frames that were not drawn it
        // does not wait, so the frame waits out the rest of its turn here.
        WaitForFrameEnd();
        _audio.Update();
    }

    void WaitForFrameEnd()
    {
        if (_fps <= 0) return;
        double left = 1.0 / _fps - (Raylib.GetTime() - _frameStart);
        if (left > 0.0005) Raylib.WaitTime(left);
    }

    static Color C(Rgba c) => new(c.R, c.G, c.B, c.A);

    Texture2D? Texture(string sprite, float drawnPixels)
    {
        // Use the double-size picture when the window shows it larger than its own size.
        string key = sprite;
        if (_textures.TryGetValue(sprite, out var t) && t is { } tex && drawnPixels > tex.Width * 1.15f && HasDouble(sprite))
            key = sprite + "@2x";
        if (_textures.TryGetValue(key, out var cached)) return cached;
        // Wanted before the background has read it: wait for it, or read it here.
        var loaded = Upload(_reading.TryRemove(key, out var reading) ? reading.GetAwaiter().GetResult() : Decode(key));
        _textures[key] = loaded;
        return loaded;
    }

    /// <summary>A picture of the art folder read into memory, on any thread; null when it is missing.</summary>
    static Raylib_cs.Image? Decode(string key)
    {
        var path = Assets.PathOf($"art/{key}.png");
        if (!File.Exists(path))
        {
            Log.Error($"Picture missing: {path}");
            return null;
        }
        var img = Raylib.LoadImage(path);
        return img.Data == null ? null : img;
    }

    static Texture2D? Upload(Raylib_cs.Image? image)
    {
        if (image is not { } img) return null;
        var tx = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tx, TextureFilter.Bilinear);
        return tx;
    }

    /// <summary>Pictures being read off the main thread, side by side; each goes to the graphics card once.</summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<Raylib_cs.Image?>> _reading = new();

    /// <summary>
    /// Starts reading a picture as a scene names it, hidden ones too, so that a panel sliding in later
    /// finds it ready. It goes to the graphics card a few a frame, or when first drawn.
    /// </summary>
    void Read(string key)
    {
        if (!_textures.ContainsKey(key)) _reading.GetOrAdd(key, k => Task.Run(() => Decode(k)));
    }

    /// <summary>Sends pictures the background has read to the graphics card, for at most a millisecond or two a frame.</summary>
    void UploadRead()
    {
        if (_reading.IsEmpty) return;
        double until = Raylib.GetTime() + 0.002;
        foreach (var (key, reading) in _reading)
        {
            if (!reading.IsCompleted || !_reading.TryRemove(key, out _)) continue;
            var img = reading.GetAwaiter().GetResult();
            if (_textures.ContainsKey(key)) { if (img is { } dropped) Raylib.UnloadImage(dropped); continue; }
            _textures[key] = Upload(img);
            if (Raylib.GetTime() > until) break;
        }
    }

    readonly Dictionary<int, AtlasSpot> _corners = new();

    /// <summary>
    /// A rounded rectangle as a nine-patch of a white rounded square of that radius in the atlas:
    /// nine quads instead of the many triangles of raylib's own rounded shape.
    /// </summary>
    void DrawRounded(Rectangle rect, float radius, Color tint)
    {
        int r = Math.Max(1, (int)MathF.Round(radius));
        if (!_corners.TryGetValue(r, out var square))
        {
            int n = 2 * r + 2;
            _corners[r] = square = _atlas.Add(n, n, RoundedSquare(r));
        }
        var info = new NPatchInfo { Source = square.Rect, Left = r, Top = r, Right = r, Bottom = r, Layout = NPatchLayout.NinePatch };
        Raylib.DrawTextureNPatch(_atlas.Texture(square.Page), info, rect, Vector2.Zero, 0, tint);
    }

    /// <summary>The coverage of a rounded square of radius r with a two-pixel straight middle.</summary>
    static byte[] RoundedSquare(int r)
    {
        int n = 2 * r + 2;
        var pixels = new byte[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance from the nearest corner's centre, for the corners; inside elsewhere.
                float cx = x + 0.5f < r ? r : x + 0.5f > n - r ? n - r : x + 0.5f;
                float cy = y + 0.5f < r ? r : y + 0.5f > n - r ? n - r : y + 0.5f;
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                pixels[y * n + x] = (byte)(Math.Clamp(r - d + 0.5f, 0f, 1f) * 255);
            }
        return pixels;
    }

    readonly Dictionary<string, bool> _hasDouble = new();

    bool HasDouble(string sprite)
    {
        if (!_hasDouble.TryGetValue(sprite, out var has)) _hasDouble[sprite] = has = Assets.Exists($"art/{sprite}@2x.png");
        return has;
    }

    readonly Stack<(int x, int y, int w, int h)> _clips = new();
    (int x, int y, int w, int h) _scissor, _canvasScissor;

    public void PushClip(CanvasRect clip)
    {
        int l = (int)MathF.Round(_ox + (clip.Left + Ui.CanvasWidth / 2) * _scale);
        int t = (int)MathF.Round(_oy + (Ui.CanvasHeight / 2 - clip.Top) * _scale);
        int r = (int)MathF.Round(_ox + (clip.Right + Ui.CanvasWidth / 2) * _scale);
        int b = (int)MathF.Round(_oy + (Ui.CanvasHeight / 2 - clip.Bottom) * _scale);
        _clips.Push((l, t, Math.Max(0, r - l), Math.Max(0, b - t)));
    }

    public void PopClip() => _clips.Pop();

    /// <summary>
    /// Sets the scissor a draw needs, only when the draw would show differently under the one in
    /// force: raylib hands its batch to GL at every change. A draw wholly inside its clip and inside
    /// the scissor in force needs none, so rows well inside a view, short texts in their fields and
    /// views scrolled away cost no extra batch; only what a clip really cuts switches the scissor.
    /// </summary>
    void Scissor(float left, float top, float right, float bottom)
    {
        var want = _clips.Count > 0 ? _clips.Peek() : _canvasScissor;
        static bool Inside(float l, float t, float r, float b, (int x, int y, int w, int h) s) =>
            l >= s.x && t >= s.y && r <= s.x + s.w && b <= s.y + s.h;
        if (want == _scissor || Inside(left, top, right, bottom, want) && Inside(left, top, right, bottom, _scissor)) return;
        _scissor = want;
        Raylib.BeginScissorMode(want.x, want.y, want.w, want.h);
    }

    public void DrawImage(string? sprite, Vector2 centre, Vector2 size, Rgba color, Rgba? colorBottom, float fill, float radius,
        float rotation, bool preserveAspect, float outline, Rgba outlineColor, bool flipX)
    {
        if (color.A == 0 && sprite == null && outline <= 0) return;
        var tl = ToScreen(centre + new Vector2(-size.X / 2, size.Y / 2));
        float w = size.X * _scale, h = size.Y * _scale;
        // A turned picture may reach as far as its diagonal; an outline a little beyond the edge.
        float reach = (rotation != 0 ? MathF.Sqrt(w * w + h * h) / 2 - MathF.Min(w, h) / 2 : 0) + outline * _scale + 1;
        Scissor(tl.X - reach, tl.Y - reach, tl.X + w + reach, tl.Y + h + reach);
        if (sprite == null)
        {
            var rect = new Rectangle(tl.X, tl.Y, w * fill, h);
            float r = MathF.Min(radius * _scale, MathF.Min(w, h) / 2);
            float roundness = MathF.Min(w, h) > 0 ? 2 * r / MathF.Min(w, h) : 0;
            if (colorBottom is { } cb && r <= 0.5f)
                Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), C(color), C(cb));
            else if (color.A > 0)
            {
                if (r > 0.5f) DrawRounded(rect, r, C(color));
                else Raylib.DrawRectangleRec(rect, C(color));
            }
            if (outline > 0)
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, outline * _scale, C(outlineColor));
            return;
        }
        if (Texture(sprite, MathF.Max(w, h)) is not { } tex) return;
        float dw = w, dh = h;
        if (preserveAspect)
        {
            float k = MathF.Min(w / tex.Width, h / tex.Height);
            dw = tex.Width * k; dh = tex.Height * k;
        }
        var src = flipX ? new Rectangle(tex.Width * (1 - fill), 0, -tex.Width * fill, tex.Height) : new Rectangle(0, 0, tex.Width * fill, tex.Height);
        var centreScreen = ToScreen(centre);
        // Fill shrinks from the right edge, so anchor the left edge where the full picture starts.
        var dest = new Rectangle(centreScreen.X - dw / 2 + dw * fill / 2, centreScreen.Y, dw * fill, dh);
        Raylib.DrawTexturePro(tex, src, dest, new Vector2(dw * fill / 2, dh / 2), -rotation, C(color));
    }

    readonly record struct LayoutKey(string Text, bool Bold, float Px, float Width);
    readonly Dictionary<LayoutKey, TextBlock> _layouts = new();

    /// <summary>A text's lines and their widths, worked out once for each text, size and width.</summary>
    TextBlock LayoutOf(string text, float px, float width, bool bold)
    {
        var key = new LayoutKey(text, bold, px, width);
        if (_layouts.TryGetValue(key, out var layout)) return layout;
        if (_layouts.Count > 4096) _layouts.Clear();
        layout = TextLayout.Lay(_fonts.Metrics, text, px, width, bold);
        _layouts[key] = layout;
        return layout;
    }

    public void DrawText(string text, Vector2 centre, Vector2 size, float fontSize, Rgba color, bool bold, TextAlign align, bool wrap, bool shadow, bool top)
    {
        if (_drawingBars) return;
        float px = fontSize * _scale;
        var layout = LayoutOf(text, px, wrap ? size.X * _scale : 0, bold);
        var c = ToScreen(centre);
        var box = size * _scale;
        if (layout.Lines.Length == 0) return;
        // Glyphs stand barely outside their advance boxes; the shadow falls a little right and down.
        var first = TextLayout.LineOrigin(layout, 0, c, box, align, top);
        float l = float.MaxValue, r = float.MinValue, margin = px * 0.08f + 1;
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            float x = TextLayout.LineOrigin(layout, i, c, box, align, top).X;
            l = MathF.Min(l, x);
            r = MathF.Max(r, x + layout.Widths[i]);
        }
        Scissor(l - margin, first.Y - margin, r + margin, first.Y + layout.InkHeight + margin);
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            var at = TextLayout.LineOrigin(layout, i, c, box, align, top);
            if (shadow) _fonts.Draw(line, new Vector2(at.X + px * 0.05f, at.Y + px * 0.07f), px, new Color(0, 0, 0, (int)(color.A * 0.55f)), bold);
            _fonts.Draw(line, at, px, C(color), bold);
        }
    }

    public void Dispose()
    {
        Ui.UseFontFileMetrics();
        Ui.WarmText = (_, _) => { };
        Ui.SpriteNamed = _ => { };
        Input.ReadClipboard = () => Input.clipboard;
        foreach (var reading in _reading.Values)
            if (reading.GetAwaiter().GetResult() is { } img) Raylib.UnloadImage(img);
        _reading.Clear();
        _audio?.Dispose();
        // Refused before the window opened: nothing went to the graphics card.
        if (!_windowOpen) return;
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
        _corners.Clear();
        if (_barsSmall is { } small) Raylib.UnloadRenderTexture(small);
        if (_barsBlur is { } blur) Raylib.UnloadRenderTexture(blur);
        if (_barsBlur2 is { } blur2) Raylib.UnloadRenderTexture(blur2);
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        _atlas?.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>
/// The X screen's size before any window opens, the window's first guess of the monitor: (0, 0) where
/// it cannot be read, null on Linux when no display answers, where the window cannot open either.
/// </summary>
static unsafe class X11Screen
{
    public static (int width, int height)? Size()
    {
        if (!OperatingSystem.IsLinux()) return (0, 0);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? null : (0, 0);
        // The library stays loaded (the window's toolkit loads it anyway): unloading a library that
        // registered handlers of its own can leave them pointing nowhere.
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var lib)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "XDefaultScreen", out var screenOf)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "XDisplayWidth", out var widthOf)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "XDisplayHeight", out var heightOf)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return (0, 0);
        nint display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (display == 0) return null;
        int screen = ((delegate* unmanaged[Cdecl]<nint, int>)screenOf)(display);
        int w = ((delegate* unmanaged[Cdecl]<nint, int, int>)widthOf)(display, screen);
        int h = ((delegate* unmanaged[Cdecl]<nint, int, int>)heightOf)(display, screen);
        ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
        return (w, h);
    }
}

/// <summary>Sound through raylib; silent when the machine has no audio device.</summary>
sealed class RaylibAudio : IAudio, IDisposable
{
    readonly Dictionary<string, Sound> _sounds = new();
    readonly Dictionary<string, Music> _music = new();
    readonly Dictionary<AudioSource, (string path, bool music)> _playing = new();
    float _master = 1f;

    bool _opened, _ready;
    /// <summary>Sounds asked for before the device opened; they start as it opens.</summary>
    readonly Dictionary<AudioSource, AudioClip> _waiting = new();

    /// <summary>
    /// Opens the sound device, once the first frame is on the screen, which it would otherwise hold up.
    /// It opens on the window's thread: the sound libraries may talk to the display too, and the
    /// window's calls to it are not made safe for other threads.
    /// </summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        // Without a sound card the audio libraries write some forty lines of their own; the game's
        // one-line notice below says all the player needs.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (QuietAlsa.Begin()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Log.Warn("No audio device: the game runs without sound");
        else Raylib.SetMasterVolume(_master);
        foreach (var (source, clip) in _waiting) Play(source, clip);
        _waiting.Clear();
    }

    public float MasterVolume
    {
        get => _master;
        set { _master = value; if (_ready) Raylib.SetMasterVolume(value); }
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        if (!_opened)
        {
            _waiting[source] = clip;
            return;
        }
        if (!_ready) return;
        Stop(source);
        if (source.loop)
        {
            if (!_music.TryGetValue(clip.path, out var m)) { m = Raylib.LoadMusicStream(clip.path); _music[clip.path] = m; }
            if (!Raylib.IsMusicValid(m)) return;
            Raylib.SetMusicVolume(m, source.volume);
            Raylib.PlayMusicStream(m);
            _playing[source] = (clip.path, true);
        }
        else
        {
            if (!_sounds.TryGetValue(clip.path, out var s)) { s = Raylib.LoadSound(clip.path); _sounds[clip.path] = s; }
            if (!Raylib.IsSoundValid(s)) return;
            Raylib.SetSoundVolume(s, source.volume);
            Raylib.PlaySound(s);
            _playing[source] = (clip.path, false);
        }
    }

    public void Stop(AudioSource source)
    {
        _waiting.Remove(source);
        if (!_playing.Remove(source, out var p)) return;
        if (p.music) Raylib.StopMusicStream(_music[p.path]); else Raylib.StopSound(_sounds[p.path]);
    }

    public bool IsPlaying(AudioSource source) => _waiting.ContainsKey(source) || _playing.TryGetValue(source, out var p) &&
        (p.music ? Raylib.IsMusicStreamPlaying(_music[p.path]) : Raylib.IsSoundPlaying(_sounds[p.path]));

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_playing.TryGetValue(source, out var p)) return;
        if (p.music) Raylib.SetMusicVolume(_music[p.path], volume); else Raylib.SetSoundVolume(_sounds[p.path], volume);
    }

    public void Update()
    {
        foreach (var (_, p) in _playing)
            if (p.music) Raylib.UpdateMusicStream(_music[p.path]);
    }

    public void Dispose()
    {
        _waiting.Clear();
        if (!_ready) return;
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        foreach (var m in _music.Values) Raylib.UnloadMusicStream(m);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// Silences the ALSA library's own error printing for a while (Linux only). Only ALSA's printer is
/// swapped, so the game's log lines from other threads still reach the terminal.
/// </summary>
static unsafe class QuietAlsa
{
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int err, nint fmt) { }

    public static IDisposable Begin()
    {
        if (!OperatingSystem.IsLinux()
            || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            return new Restore(null);
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)set;
        setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        return new Restore(() => setHandler(0)); // back to ALSA's own printer for later errors
    }

    sealed class Restore(Action? undo) : IDisposable
    {
        public void Dispose() => undo?.Invoke();
    }
}
