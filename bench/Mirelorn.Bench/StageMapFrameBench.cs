using System.Diagnostics;
using System.Globalization;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Scenes;

namespace Mirelorn.Bench;

/// <summary>
/// Main-thread CPU time of a lobby frame with stage page A open (31 stage buttons with their stars
/// and locks) in the window, beside a bare raylib loop that draws as many pictures and texts as the
/// lobby draws in view. Needs a display (run it under xvfb-run).
/// </summary>
static class StageMapFrameBench
{
    const int Frames = 400;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "mirelorn-stagemap-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        BenchChild.Run(BenchChild.GameDll, ["--data-dir", data, "--drive", BenchChild.FindUp("bench/Mirelorn.Bench/stagemap-setup.drive")], data);
        var dump = Path.Combine(data, "dump.txt");
        BenchChild.RunGame(["--data-dir", data, "--scene", IntroScene.Name, "--drive", BenchChild.Drive("stagemap-bench.drive", data)], data, Path.Combine(data, "game.txt"), IntroScene.Name, dump);
        // The drive leaves the page open for its last 15 s: the last frames are all with the page on screen.
        var ms = BenchChild.DumpedMs(dump).TakeLast(Frames).ToArray();
        var (images, labels) = DrawnCounts(Path.Combine(data, "headless"));

        var bare = BenchChild.BareLoop(data, images, labels, ms.Length);
        var s = ms.Order().ToArray();
        double P(double q) => BenchChild.Percentile(s, q);
        Console.WriteLine($"Lobby frames with stage page A open in the window (main-thread CPU time of update and draw, up to the buffer swap), {s.Length} frames:");
        Console.WriteLine($"  game        median {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {s[^1]:0.00} ms ({images} pictures, {labels} texts drawn a frame)");
        Console.WriteLine($"  bare loop   median {bare["median_ms"]:0.00} ms, p99 {bare["p99_ms"]:0.00} ms, max {bare["max_ms"]:0.00} ms (the same counts)");
        Console.WriteLine($"  p99 ratio   {P(0.99) / bare["p99_ms"]:0.00}");
        Directory.Delete(data, true);
    }

    /// <summary>The pictures and texts the lobby draws with page A open: only what a player sees is drawn.</summary>
    static (int images, int labels) DrawnCounts(string data)
    {
        Directory.CreateDirectory(data);
        Log.Quiet = true;
        using var host = new GameHost(new HostOptions
        {
            DataDir = data,
            Headless = true,
            RegisterScenes = GameScenes.Register,
            FirstScene = InstallScene.Name,
            SettingOverrides = new Dictionary<string, string?> { ["WordData:VersionUrl"] = "http://127.0.0.1:9/version.txt" },
        });
        host.StepUntil(() => host.Engine.activeSceneName == StoryScene.Name, 15);
        foreach (var (s, v) in new[] { (0, 3), (1, 2), (2, 1), (3, 3), (4, 0) }) host.Profile.SetInt("Stage_" + s, v);
        host.Engine.LoadScene(IntroScene.Name);
        host.Step();
        host.Step();
        StageInfoMgr._stageInfoMgr!.OpenPage(0);
        host.StepFor(1);
        var frame = new DrawList();
        Ui.Draw(host.Engine, frame);
        int images = frame.Images, labels = frame.Texts;
        return (images, labels);
    }


}
