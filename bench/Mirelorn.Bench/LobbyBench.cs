using System.Diagnostics;
using System.Globalization;
using Mirelorn.Core;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Scenes;

namespace Mirelorn.Bench;

/// <summary>
/// The lobby's two scene changes in the window, beyond the loaders' own waits: from the battle's
/// "Lobby" button to the lobby's first drawn frame, and from the lobby's battle entry to the battle's
/// first drawn frame. Then the main-thread CPU time of lobby frames with the first stage page open,
/// beside a bare raylib loop drawing as much. Needs a display (run it under xvfb-run).
/// </summary>
static class LobbyBench
{
    const int Runs = 9;

    public static void Run()
    {
        Switches();
        Frames();
    }

    static void Switches()
    {
        var data = Path.Combine(Path.GetTempPath(), "mirelorn-lobby-" + Guid.NewGuid().ToString("N"));
        var host = GameHost.Start(new HostOptions
        {
            DataDir = data,
            RegisterScenes = GameScenes.Register,
            FirstScene = InstallScene.Name,
            SettingOverrides = new Dictionary<string, string?> { ["WordData:VersionUrl"] = "http://127.0.0.1:9/version.txt" },
        });
        // Frames run at up to 500 a second, so the figures are the work and not the wait for the next frame.
        Device.SetTargetFrameRate = _ => { };
        Device.SetVSync = _ => { };
        ((RaylibBackend)host.Backend).TargetFrameRate = 500;
        Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        Until(host, () => host.Engine.activeSceneName == StoryScene.Name);
        host.Profile.SetInt("UserAp", 1000);
        // The first battle's guide has been read: every round is a player's later one.
        host.Profile.SetInt("BattleGuide", 1);
        host.Engine.LoadScene(IntroScene.Name);
        StepFor(host, 1);

        var toBattle = new List<double>();
        var toLobby = new List<double>();
        var toBattleWithWait = new List<double>();
        var toLobbyWithWait = new List<double>();
        for (int run = 0; run < Benchmarks.Count(Runs, 1) + 1; run++)
        {
            // The stage popup's start runs the same battle entry as this button.
            var (fromTap, fromLoad) = Switch(host, "Bn_PartRandomWord", "PreLoading", MainScene.Name);
            StepFor(host, 1.5);
            host.Tap("Bn_Pause");
            StepFor(host, 0.5);
            // The pause panel's "Lobby" asks first; its answer leaves.
            host.Tap("Bn_PauseLobby");
            host.Step();
            var (fromTap2, fromLoad2) = Switch(host, "Bn_LeaveToLobby", "PreLoading_Intro", IntroScene.Name);
            StepFor(host, 0.5);
            // The first round warms the code paths; the figures are for a player's later rounds.
            if (run == 0) continue;
            toBattle.Add(fromLoad);
            toBattleWithWait.Add(fromTap);
            toLobby.Add(fromLoad2);
            toLobbyWithWait.Add(fromTap2);
        }
        Console.WriteLine("Scene changes in the window (frames at up to 500 a second), from the end of the loader's wait to the next scene's first drawn frame:");
        Console.WriteLine($"  lobby to battle   {Stats.Summary(toBattle)}   (from the tap, with the 0.2 s wait: median {Stats.Median(toBattleWithWait):0.0} ms)");
        Console.WriteLine($"  battle to lobby   {Stats.Summary(toLobby)}   (from the tap, with the 0.3 s wait: median {Stats.Median(toLobbyWithWait):0.0} ms)");
        host.Dispose();
        Directory.Delete(data, true);
    }

    /// <summary>Taps the button; times the loader's load, from the frame it starts to the new scene's first presented frame.</summary>
    static (double fromTap, double fromLoad) Switch(GameHost host, string button, string loaderName, string scene)
    {
        var loader = host.Engine.FindAny(loaderName)!.GetComponent<PreLoading>()!;
        var sw = Stopwatch.StartNew();
        if (!host.Tap(button)) throw new InvalidOperationException($"no {button} to tap");
        double loadStart = double.NaN;
        while (host.Engine.activeSceneName != scene)
        {
            if (sw.Elapsed.TotalSeconds > 20) throw new TimeoutException($"{scene} did not open");
            host.Step();
            if (double.IsNaN(loadStart) && loader.async != null) loadStart = sw.Elapsed.TotalMilliseconds;
        }
        // The frame in which the scene was swapped in ends; the next one is its first drawn frame.
        host.Step();
        double end = sw.Elapsed.TotalMilliseconds;
        return (end, end - loadStart);
    }

    static void Until(GameHost host, Func<bool> condition)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > 20) throw new TimeoutException("the game did not get there");
            host.Step();
        }
    }

    static void StepFor(GameHost host, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) host.Step();
    }

    static void Frames()
    {
        var data = Path.Combine(Path.GetTempPath(), "mirelorn-lobby-frames-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var install = Path.Combine(data, "install.drive");
        File.WriteAllLines(install, ["wait-scene Story 10", "quit"]);
        BenchChild.Run(BenchChild.GameDll, ["--data-dir", data, "--drive", install], data);
        var drive = Path.Combine(data, "frames.drive");
        File.WriteAllLines(drive, ["wait-scene Intro 10", "wait 1", "tap Bn_Open_DungeonA", "wait 1", Benchmarks.Short ? "wait 0.5" : "wait 10", "quit"]);
        var gameStats = Path.Combine(data, "game.txt");
        BenchChild.RunGame(["--data-dir", data, "--scene", "Intro", "--drive", drive], data, gameStats, "Intro");
        var game = BenchChild.ReadStats(gameStats);
        int images = (int)game["images"], labels = (int)game["labels"];
        var bare = BenchChild.BareLoop(data, images, labels, (int)game["frames"]);
        Console.WriteLine($"Lobby frames in the window with stage page A open (main-thread CPU time of update and draw, up to the buffer swap), {game["frames"]} frames:");
        Console.WriteLine($"  game        median {game["median_ms"]:0.00} ms, p99 {game["p99_ms"]:0.00} ms, max {game["max_ms"]:0.00} ms ({images} pictures, {labels} texts a frame)");
        Console.WriteLine($"  bare loop   median {bare["median_ms"]:0.00} ms, p99 {bare["p99_ms"]:0.00} ms, max {bare["max_ms"]:0.00} ms (the same counts)");
        Console.WriteLine($"  p99 ratio   {game["p99_ms"] / bare["p99_ms"]:0.00}");
        Directory.Delete(data, true);
    }


}
