using Mirelorn.Platform;
using Mirelorn.Scenes;

namespace Mirelorn.Tests.Support;

/// <summary>A fresh data folder and the real game on the headless back end.</summary>
public sealed class TestGame : IDisposable
{
    public string DataDir { get; }
    public GameHost? Host { get; private set; }
    /// <summary>This test's game state: its clock, dice, log and managers, apart from every other test's.</summary>
    public HostState State { get; } = new();
    readonly bool _ownsDir;

    public TestGame(string? dataDir = null)
    {
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "mirelorn-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        State.MakeCurrent();
        Log.Quiet = true;
        Log.ClearRecent();
        Device.SystemLanguage = "English";
        Device.Random = new SystemRandom(7);
        Device.Now = () => new DateTime(2016, 3, 17, 10, 0, 0);
    }

    /// <summary>Web settings that point nowhere by default (a closed port answers at once).</summary>
    /// <summary>
    /// Web settings that point nowhere by default (a closed port answers at once), and a title that
    /// moves on as soon as the start is ready; the tests of the title's own time ask for it.
    /// </summary>
    public static Dictionary<string, string?> NoWeb => new()
    {
        ["WordData:VersionUrl"] = "http://127.0.0.1:9/version.txt",
        ["WordData:DocumentUrl"] = "http://127.0.0.1:9/WordData.xml",
        ["Title:Milliseconds"] = "0",
    };

    public static Dictionary<string, string?> WebOf(TestServer server) => new()
    {
        ["WordData:VersionUrl"] = server.Url("/version.txt"),
        ["WordData:DocumentUrl"] = server.Url("/WordData.xml"),
        ["Title:Milliseconds"] = "0",
    };

    /// <summary>The same settings with the title's real time.</summary>
    public static Dictionary<string, string?> WithTitleTime(Dictionary<string, string?> settings)
    {
        settings["Title:Milliseconds"] = "2500";
        return settings;
    }

    public GameHost Start(string scene = GameScenes.First, IDictionary<string, string?>? settings = null, Action<Engine>? extraScenes = null,
        float step = 1f / 60f, bool paced = false)
    {
        Host?.Dispose();
        Host = new GameHost(new HostOptions
        {
            DataDir = DataDir,
            Headless = true,
            HeadlessStep = step,
            PaceHeadless = paced,
            RegisterScenes = e => { GameScenes.Register(e); extraScenes?.Invoke(e); },
            FirstScene = scene,
            SettingOverrides = settings ?? NoWeb,
            State = State,
        });
        return Host;
    }

    public Engine Engine => Host!.Engine;

    /// <summary>Closes the game, as at quit, keeping the data folder.</summary>
    public void Stop()
    {
        Host?.Dispose();
        Host = null;
    }

    public void Dispose()
    {
        Stop();
        if (_ownsDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>Taps as a player makes them, for tests.</summary>
public static class PlayerTaps
{
    /// <summary>
    /// Waits (at most <paramref name="within"/> seconds of game time) until a player could tap the
    /// button, taps it and lets the frame run; fails the test with the reason when it stays out of reach.
    /// </summary>
    public static void Press(this GameHost host, string name, float within = 3)
    {
        TapResult last = default;
        host.StepUntil(() => (last = host.Tap(name)).Ok, within);
        Assert.True(last.Ok, last.Why);
        host.Step();
    }
}
