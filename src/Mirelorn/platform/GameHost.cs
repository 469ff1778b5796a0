namespace Mirelorn.Platform;

/// <summary>What a scripted tap did: pressed, or why not. Reads as true when it pressed.</summary>
public readonly record struct TapResult(string? Why)
{
    public static readonly TapResult Pressed = new((string?)null);
    public bool Ok => Why == null;
    public static implicit operator bool(TapResult r) => r.Ok;
    public override string ToString() => Why ?? "pressed";
}

/// <summary>The game cannot start on this data folder; the message says why in one line.</summary>
public sealed class StartupException(string message) : Exception(message);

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
    /// <summary>The state the game runs in; a new one when not given (tests give theirs to set the clock and the dice first).</summary>
    public HostState? State { get; init; }
    /// <summary>Runs in the state current where the host is made (one game a process, or the test that runs it), when <see cref="State"/> is not given.</summary>
    public bool CallersState { get; init; }
}

/// <summary>
/// Starts the game on a back end: data folder, log, settings, profile, then the main loop. Tests use
/// it headless and step frames one by one.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly HostOptions _options;
    DriveScript? _drive;
    bool _quit;
    string? _screenshot;
    readonly bool _frameMarks = Environment.GetEnvironmentVariable("MIRELORN_FRAME_MARKS") == "1";
    string? _markedScene;
    readonly FrameStats? _stats = FrameStats.FromEnvironment();

    public const int CrashExitCode = 3;
    /// <summary>The game ended with changes it could not save.</summary>
    public const int UnsavedExitCode = 4;
    FileStream? _lock;

    /// <summary>This game's clock, input, log, services and managers.</summary>
    public HostState State { get; }
    public Engine Engine { get; private set; } = null!;
    public IBackend Backend { get; private set; } = null!;
    public ProfileStore Profile { get; private set; } = null!;
    /// <summary>The strip that tells the player when progress cannot be saved.</summary>
    public NoticeStrip Notice { get; private set; } = null!;
    public int? ExitCode { get; private set; }
    public HeadlessBackend? Headless => Backend as HeadlessBackend;

    /// <summary>
    /// Starts the game. A window opens here before anything is built; <see cref="Start(HostOptions)"/>
    /// opens it while the game gets ready.
    /// </summary>
    public GameHost(HostOptions options) : this(options, null, null, null) { }

    /// <summary>
    /// Starts the game as the player starts it. With a window, the window opens on this thread, where
    /// the game then runs, while on another the data folder is claimed, the profile read, the first
    /// scene built and its first frame worked out: the window takes the longest of the start.
    /// </summary>
    public static GameHost Start(HostOptions options)
    {
        if (options.Headless || !RaylibBackend.BuildsWhileOpening) return new GameHost(options);
        // A folder that another game holds is refused before a window opens.
        var claimed = PrepareDataDir(options.DataDir);
        var settings = new TaskCompletionSource<Settings>(TaskCreationOptions.RunContinuationsAsynchronously);
        RaylibBackend window;
        try
        {
            window = RaylibBackend.BeforeOpening(options.WindowTitle, settings.Task);
        }
        catch
        {
            claimed?.Dispose();
            throw;
        }
        // A thread of its own: starting the thread pool here would hold the window up.
        var built = new TaskCompletionSource<GameHost>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { built.SetResult(new GameHost(options, window, settings, claimed)); }
            catch (Exception e) { built.SetException(e); }
        })
        { IsBackground = true, Name = "start-up" }.Start();
        var building = built.Task;
        try
        {
            window.Open();
        }
        catch
        {
            // Nothing is closed while the other thread may still use it.
            ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
            if (building.IsCompletedSuccessfully) building.Result.Dispose();
            else window.Dispose();
            throw;
        }
        GameHost host;
        try
        {
            host = building.GetAwaiter().GetResult();
        }
        catch
        {
            // Refused (the folder, the profile, the drive file): the window it opened for goes again.
            window.Dispose();
            throw;
        }
        host.State.MakeCurrent();
        window.Ready();
        host.StartupMark("window");
        return host;
    }

    /// <summary>A window opening on another thread while this host gets ready; its opener closes it on a refusal.</summary>
    readonly RaylibBackend? _opening;
    /// <summary>The settings for the window opening meanwhile, once they are read.</summary>
    readonly TaskCompletionSource<Settings>? _openingSettings;

    GameHost(HostOptions options, RaylibBackend? opening, TaskCompletionSource<Settings>? openingSettings, FileStream? claimed)
    {
        _opening = opening;
        _openingSettings = openingSettings;
        // Claimed by the opener before the window opened; released with this host, refused or not.
        _lock = claimed;
        _options = options;
        State = options.State ?? (options.CallersState ? HostState.Current : new HostState());
        State.MakeCurrent();
        State.BeginRun();
        StartupMark("host");
        try
        {
            // The whole drive file is checked before anything starts.
            if (options.DriveFile != null) _drive = DriveScript.Load(options.DriveFile);
            if (opening == null) _lock = PrepareDataDir(options.DataDir);
            StartUp(options);
        }
        catch
        {
            // Whatever got opened is closed again, so the folder is free for the next try.
            if (Platform.Profile.IsOpen && Platform.Profile.Store == Profile) Platform.Profile.Close();
            else Profile?.Dispose();
            if (_opening == null) Backend?.Dispose();
            // The window's opener waits for its settings.
            _openingSettings?.TrySetResult(Settings.Empty);
            _lock?.Dispose();
            // A host refused before it claimed the folder leaves the log of the one that holds it alone.
            if (_logOpened) Log.CloseFile();
            throw;
        }
    }

    /// <summary>
    /// Makes sure the data folder is a folder that no other running game uses, and claims it. A folder
    /// that cannot be written is still played, without saving (null: not claimed yet).
    /// </summary>
    static FileStream? PrepareDataDir(string dataDir)
    {
        if (string.IsNullOrWhiteSpace(dataDir)) throw new StartupException("The data folder is empty; give a folder with --data-dir DIR");
        if (File.Exists(dataDir)) throw new StartupException($"The data folder {dataDir} is a file, not a folder");
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupException($"The data folder {dataDir} cannot be created: {e.Message}");
        }
        return DataFolderLock.Claim(dataDir);
    }

    /// <summary>The profile may be written once this game holds the folder; a folder that could not be claimed at start is tried again.</summary>
    bool HoldsFolder()
    {
        if (_lock != null) return true;
        try
        {
            _lock = DataFolderLock.Claim(_options.DataDir);
        }
        catch (StartupException e)
        {
            Log.Warn(e.Message);
        }
        return _lock != null;
    }

    bool _logOpened;

    void StartUp(HostOptions options)
    {
        Log.OpenFile(options.DataDir);
        _logOpened = true;
        Log.Info($"Starting; data folder {Path.GetFullPath(options.DataDir)}");
        // Settings and the profile get ready while the window opens; the web client after its first frame.
        var settings = Task.Run(() => Settings.Current = Settings.Load(options.DataDir, options.SettingOverrides));
        var ready = settings.ContinueWith(loaded =>
        {
            // A limit out of its range is told at the start, not at the first download.
            _ = WebRequest.MaxResponseBytes;
            var store = ProfileStore.Open(options.DataDir, claimed: _lock != null);
            // Without a window the game starts as it always has, with the web client ready; a window
            // loads it after its first frame, which it would otherwise hold up.
            if (options.Headless) WebRequest.Warm().GetAwaiter().GetResult();
            WarmDocuments();
            // The system's language comes from its culture data, which takes a while to load the first time.
            _ = Device.SystemLanguage;
            return store;
        }, TaskScheduler.Default);
        Input.Reset();
        Device.SetTargetFrameRate = _ => { };
        Device.SetVSync = _ => { };
        Device.IsFocused = () => true;
        Ui.WarmText = (_, _) => { };
        Ui.SpriteNamed = _ => { };
        if (options.Headless)
        {
            Backend = new HeadlessBackend(options.HeadlessStep);
            SetUp(options, ready);
            return;
        }
        if (_opening is { } window)
        {
            // The window opens on the caller's thread meanwhile; its size waits for the settings.
            Backend = window;
            settings.ContinueWith(t => _openingSettings!.TrySetResult(t.IsCompletedSuccessfully ? t.Result : Settings.Empty), TaskScheduler.Default);
            window.Prepare();
            SetUp(options, ready);
            try
            {
                _updatedAhead = true;
                Update(beforeWindow: true);
                window.Rehearse(Engine);
            }
            catch (Exception e)
            {
                // The game's own fault in its first frame: it stops as in any frame, in the main loop.
                _aheadFailure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
            return;
        }
        // The window opens first, while the profile is read; a profile that cannot be used closes it again.
        var opened = RaylibBackend.BeforeOpening(options.WindowTitle, settings);
        Backend = opened;
        opened.Open();
        StartupMark("window");
        opened.Prepare();
        opened.Ready();
        SetUp(options, ready);
    }

    /// <summary>The first frame's update ran while the window opened; the first <see cref="Step"/> only draws it.</summary>
    bool _updatedAhead;
    System.Runtime.ExceptionServices.ExceptionDispatchInfo? _aheadFailure;

    /// <summary>The profile as it was read, then the engine, its managers and the first scene to load.</summary>
    void SetUp(HostOptions options, Task<ProfileStore> ready)
    {
        try
        {
            Profile = ready.GetAwaiter().GetResult();
            StartupMark("profile");
        }
        catch (ProfileUnavailableException e)
        {
            throw new StartupException(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The data folder {options.DataDir} cannot be used: {e.Message}");
        }
        Platform.Profile.Store = Profile;
        Audio.Backend = Backend.Audio;
        Engine = new Engine(Backend);
        Profile.Clock = () => Time.unscaledTime;
        Profile.MayWrite = HoldsFolder;
        Engine.FrameEnded += Profile.FlushFrame;
        Notice = NoticeStrip.Create(Engine, SaveNotice);
        Device.Quit = () => RequestQuit();
        options.RegisterScenes(Engine);
        if (!Engine.HasScene(options.FirstScene))
            throw new ArgumentException($"There is no scene named \"{options.FirstScene}\"");
        Engine.LoadSceneAsync(options.FirstScene);
        StartupMark("engine");
    }

    /// <summary>
    /// With MIRELORN_FRAME_MARKS=1, the start-up's phases for its benchmark: when each ended, the
    /// resident and managed memory then, the assemblies loaded and the methods compiled by then (and
    /// the compiler's time, all threads), as the runtime counts them. Noted cheaply as they
    /// come and printed after the first frame, so the figures do not slow what they measure.
    /// </summary>
    void StartupMark(string phase)
    {
        if (!_frameMarks) return;
        double resident = double.NaN;
        try
        {
            // The second field of statm: resident pages.
            resident = long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) * Environment.SystemPageSize / 1048576.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { }
        _phases.Add((phase, System.Diagnostics.Stopwatch.GetTimestamp(), resident, GC.GetTotalMemory(false) / 1048576.0, AppDomain.CurrentDomain.GetAssemblies().Length,
            System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
    }

    readonly List<(string phase, long at, double resident, double heap, int assemblies, long jitted, double jitMs)> _phases = new();

    void PrintStartupMarks()
    {
        if (!_frameMarks) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        foreach (var (phase, at, resident, heap, assemblies, jitted, jitMs) in _phases)
            Console.Out.WriteLine(FormattableString.Invariant(
                $"startup-mark {phase} {sinceStart - System.Diagnostics.Stopwatch.GetElapsedTime(at, now).TotalMilliseconds:0.0} {resident:0.0} {heap:0.0} {assemblies} {jitted} {jitMs:0.0}"));
        Console.Out.Flush();
        _phases.Clear();
    }

    bool _warmed;

    /// <summary>
    /// Reads a tiny XML document, so the first scene's texts and words, all XML, do not wait on the
    /// main thread for the XML reader to load.
    /// </summary>
    static void WarmDocuments()
    {
        var doc = new System.Xml.XmlDocument { XmlResolver = null };
        doc.LoadXml("<rows><TRANS_0 English=\"a\"/></rows>");
        _ = doc.DocumentElement?.FirstChild is System.Xml.XmlElement e ? e.GetAttribute("English") : null;
    }

    /// <summary>What the player reads while the profile cannot be saved.</summary>
    string? SaveNotice() => Profile.SaveProblem is { } why
        ? $"Progress is not being saved: {why}. Still trying..."
        : null;

    /// <summary>The line for the player after <see cref="Crashed"/>, printed once the game has shut down.</summary>
    public string? CrashMessage { get; private set; }

    /// <summary>
    /// The last word on an error that escaped the main loop: logged with its trace and the frame's
    /// writes committed; <see cref="CrashMessage"/> says so in one line. Returns the exit code.
    /// </summary>
    public int Crashed(Exception e)
    {
        State.MakeCurrent();
        CrashMessage = "";
        Log.Error($"The game stopped on an unexpected error: {e}");
        try { Profile.Flush(); }
        catch (Exception flush) { Log.Error($"The last writes could not be committed: {flush.Message}"); }
        var saved = Profile.HasPendingWrites ? "the last changes could not be saved" : "your progress is saved";
        var where = Log.FilePath is { } f ? $"; details are in {f}" : "";
        CrashMessage = $"Mirelorn stopped on an unexpected error ({e.GetType().Name}: {e.Message}); {saved}{where}";
        return CrashExitCode;
    }

    /// <summary>Runs one frame; false once the game has quit.</summary>
    public bool Step()
    {
        State.MakeCurrent();
        if (_aheadFailure is { } failed)
        {
            _aheadFailure = null;
            failed.Throw();
        }
        if (_updatedAhead) _updatedAhead = false;
        else Update(beforeWindow: false);
        if (_quit) return false;
        bool shot = _screenshot != null;
        Backend.Present(Engine, _screenshot);
        // A screenshot frame measures the picture's saving, not the game.
        if (!shot) _stats?.End(Engine, Engine.activeSceneName);
        _screenshot = null;
        bool first = !_warmed;
        if (first)
        {
            // The first frame is on the screen: now the web client loads, well before the first request.
            _warmed = true;
            StartupMark("first-frame");
            if (!_options.Headless) _ = Task.Run(WebRequest.Warm);
        }
        if (_frameMarks && Engine.activeSceneName != _markedScene)
        {
            // Benchmarks read these to time the first drawn frame of each scene.
            _markedScene = Engine.activeSceneName;
            Console.Out.WriteLine($"frame-mark {_markedScene} {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0.0}");
            Console.Out.Flush();
        }
        if (first) PrintStartupMarks();
        if (Backend.CloseRequested) RequestQuit();
        return !_quit;
    }

    /// <summary>The game's part of a frame: the drive file, the devices, the game's code; before the window is there, without input.</summary>
    void Update(bool beforeWindow)
    {
        if (_quit) return;
        if (_drive != null && _drive.Tick(this) is int code)
        {
            ExitCode = code;
            _quit = true;
            return;
        }
        if (_options.Headless && _options.PaceHeadless) Pace();
        InputFrame frame;
        float dt;
        if (beforeWindow) (frame, dt) = (new InputFrame(), 1f / 60f);
        else frame = Backend.Poll(out dt);
        Input.BeginFrame(frame);
        _stats?.Begin();
        Engine.Frame(dt);
        _stats?.Updated();
        Notice.Refresh();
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
        State.MakeCurrent();
        float end = Time.unscaledTime + maxSeconds;
        while (!condition())
        {
            if (Time.unscaledTime > end || !Step()) return condition();
        }
        return true;
    }

    public void StepFor(float seconds)
    {
        State.MakeCurrent();
        float end = Time.unscaledTime + seconds;
        while (Time.unscaledTime < end && Step()) { }
    }

    public int Run()
    {
        while (Step()) { }
        return EndCode();
    }

    bool _asking;

    /// <summary>
    /// The player's quit (the lobby's or the battle's, closing the window, a drive file's "quit"): at
    /// once when every change is saved, else only once the player agrees to lose the unsaved ones.
    /// True when the game quits now.
    /// </summary>
    public bool RequestQuit()
    {
        State.MakeCurrent();
        if (_quit) return true;
        // One last try: the disk may have room again.
        Profile.Flush();
        if (!Profile.HasPendingWrites || Engine.AskQuitUnsaved is not { } ask)
        {
            _quit = true;
            return true;
        }
        if (_asking) return false;
        _asking = true;
        Log.Warn($"Quitting with changes not saved yet ({Profile.SaveProblem}); asking the player first");
        ask(quit =>
        {
            _asking = false;
            if (quit) _quit = true;
        });
        return false;
    }

    /// <summary>The line for the player when the game ended without saving its last changes.</summary>
    public string? UnsavedMessage { get; private set; }

    /// <summary>
    /// The run's exit code after one last commit. Changes that still cannot be saved are logged by
    /// name, and the run ends with <see cref="UnsavedExitCode"/> unless it already failed otherwise.
    /// </summary>
    public int EndCode()
    {
        State.MakeCurrent();
        Profile.Flush();
        if (!Profile.HasPendingWrites) return ExitCode ?? 0;
        var keys = Profile.PendingKeys().ToList();
        var named = string.Join(", ", keys.Take(12)) + (keys.Count > 12 ? $" and {keys.Count - 12} more" : "");
        Log.Error($"The game ends without saving its last changes ({Profile.SaveProblem}): {named}");
        var where = Log.FilePath is { } f ? $"; details are in {f}" : "";
        UnsavedMessage = $"Mirelorn ended without saving the last changes ({Profile.SaveProblem}){where}";
        return ExitCode is null or 0 ? UnsavedExitCode : ExitCode.Value;
    }

    /// <summary>Saves a screenshot after the next frame is drawn.</summary>
    public void RequestScreenshot(string path) => _screenshot = path;

    /// <summary>Ends the run after this frame, asking nothing.</summary>
    public void Quit() => _quit = true;

    /// <summary>
    /// A scripted tap: a press at the centre of the button of that name, through the same hit test as
    /// the pointer. It fails, saying why, when a player could not press it (hidden, off the canvas,
    /// under a panel).
    /// </summary>
    public TapResult Tap(string name)
    {
        State.MakeCurrent();
        string? why = null;
        foreach (var o in Engine.AllObjects())
        {
            if (o.name != name || o.IsDestroyed || o.GetComponent<Button>() is not { } b) continue;
            if (Sight.WhyNotReachable(b) is { } problem) { why ??= problem; continue; }
            b.Press();
            return TapResult.Pressed;
        }
        return new TapResult(why == null ? $"there is no button named {name}" : $"{name} cannot be tapped: {why}");
    }

    /// <summary>The text of the shown label of that name that lies in view, or null.</summary>
    public string? LabelText(string name)
    {
        State.MakeCurrent();
        return Sight.FindLabelInView(Engine, name)?.text;
    }

    public void Dispose()
    {
        State.MakeCurrent();
        _stats?.Write();
        Engine.Shutdown();
        Backend.Dispose();
        Platform.Profile.Close();
        Log.Info("Stopped");
        Log.CloseFile();
        _lock?.Dispose();
    }
}
