namespace Mirelorn.Platform;

public sealed class HostOptions
{
    public required string DataDir { get; init; }
    public bool Headless { get; init; }
    public float HeadlessStep { get; init; } = 1f / 60f;
    /// <summary>Registers the game's scenes on a new engine.</summary>
    public required Action<Engine> RegisterScenes { get; init; }
    public required string FirstScene { get; init; }
    public string? DriveFile { get; init; }
    public IDictionary<string, string?>? SettingOverrides { get; init; }
    public string WindowTitle { get; init; } = "Mirelorn";
    /// <summary>Headless frames wait for the wall clock, so web replies arrive as they would in a window.</summary>
    public bool PaceHeadless { get; init; }
}

/// <summary>
/// Starts the game on a back end: data folder, log, settings, profile, then the main loop. Tests use
/// it headless and step frames one by one.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly HostOptions _options;
    readonly DriveScript? _drive;
    bool _quit;
    string? _screenshot;
    readonly bool _frameMarks = Environment.GetEnvironmentVariable("MIRELORN_FRAME_MARKS") == "1";
    string? _markedScene;
    readonly FrameStats? _stats = FrameStats.FromEnvironment();

    public Engine Engine { get; }
    public IBackend Backend { get; }
    public ProfileStore Profile { get; }
    public int? ExitCode { get; private set; }
    public HeadlessBackend? Headless => Backend as HeadlessBackend;

    public GameHost(HostOptions options)
    {
        _options = options;
        Directory.CreateDirectory(options.DataDir);
        Log.OpenFile(options.DataDir);
        Log.Info($"Starting; data folder {Path.GetFullPath(options.DataDir)}");
        // Settings, the profile and the web client get ready while the window opens.
        if (!options.Headless) Task.Run(FontBook.ReadAhead);
        var ready = Task.Run(() =>
        {
            Settings.Current = Settings.Load(options.DataDir, options.SettingOverrides);
            var store = ProfileStore.Open(options.DataDir);
            WebRequest.Warm();
            return store;
        });
        Input.Reset();
        Device.SetTargetFrameRate = _ => { };
        Ui.WarmText = (_, _) => { };
        Backend = options.Headless ? new HeadlessBackend(options.HeadlessStep) : new RaylibBackend(options.WindowTitle);
        Profile = ready.GetAwaiter().GetResult();
        Platform.Profile.Store = Profile;
        Audio.Backend = Backend.Audio;
        Engine = new Engine(Backend);
        Engine.FrameEnded += Profile.Flush;
        Device.Quit = () => _quit = true;
        options.RegisterScenes(Engine);
        if (options.DriveFile != null) _drive = DriveScript.Load(options.DriveFile);
        if (!Engine.HasScene(options.FirstScene))
            throw new ArgumentException($"There is no scene named \"{options.FirstScene}\"");
        Engine.LoadSceneAsync(options.FirstScene);
    }

    /// <summary>Runs one frame; false once the game has quit.</summary>
    public bool Step()
    {
        if (_quit) return false;
        if (_drive != null && _drive.Tick(this) is int code)
        {
            ExitCode = code;
            _quit = true;
            return false;
        }
        if (_options.Headless && _options.PaceHeadless) Pace();
        var frame = Backend.Poll(out var dt);
        Input.BeginFrame(frame);
        _stats?.Begin();
        Engine.Frame(dt);
        _stats?.Updated();
        bool shot = _screenshot != null;
        Backend.Present(Engine, _screenshot);
        // A screenshot frame measures the picture's saving, not the game.
        if (!shot) _stats?.End(Engine, Engine.activeSceneName);
        _screenshot = null;
        if (_frameMarks && Engine.activeSceneName != _markedScene)
        {
            // Benchmarks read these to time the first drawn frame of each scene.
            _markedScene = Engine.activeSceneName;
            Console.Out.WriteLine($"frame-mark {_markedScene} {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0.0}");
            Console.Out.Flush();
        }
        if (Backend.CloseRequested) _quit = true;
        return !_quit;
    }

    readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();

    void Pace()
    {
        double ahead = Time.unscaledTime - _wall.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    /// <summary>Runs frames until the condition holds or the game time limit passes; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30)
    {
        float end = Time.unscaledTime + maxSeconds;
        while (!condition())
        {
            if (Time.unscaledTime > end || !Step()) return condition();
        }
        return true;
    }

    public void StepFor(float seconds)
    {
        float end = Time.unscaledTime + seconds;
        while (Time.unscaledTime < end && Step()) { }
    }

    public int Run()
    {
        while (Step()) { }
        return ExitCode ?? 0;
    }

    /// <summary>Saves a screenshot after the next frame is drawn.</summary>
    public void RequestScreenshot(string path) => _screenshot = path;

    public void Quit() => _quit = true;

    /// <summary>A scripted press of the shown button of that name; false when there is none.</summary>
    public bool Tap(string name)
    {
        var o = Engine.Find(name);
        var b = o?.GetComponent<Button>();
        if (b == null || !b.isActiveAndEnabled) return false;
        b.Press();
        return true;
    }

    public string? LabelText(string name) => Engine.Find(name)?.GetComponent<Label>()?.text;

    public void Dispose()
    {
        _stats?.Write();
        Engine.Shutdown();
        Backend.Dispose();
        Platform.Profile.Close();
        Log.Info("Stopped");
        Log.CloseFile();
    }
}
