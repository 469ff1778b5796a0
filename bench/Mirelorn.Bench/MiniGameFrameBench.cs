using System.Diagnostics;
using System.Globalization;

namespace Mirelorn.Bench;

/// <summary>
/// Main-thread CPU time of a frame in the window during a mini-game run with 20 monsters on the
/// field, beside the bare raylib loop drawing as many pictures and texts. Needs a display (xvfb-run).
/// </summary>
static class MiniGameFrameBench
{
    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "mirelorn-minigame-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var drive = BenchChild.Drive("minigame-bench.drive", data);
        var gameStats = Path.Combine(data, "game.txt");
        var dump = Path.Combine(data, "frames.txt");
        BenchChild.RunGame(["--data-dir", data, "--scene", "MiniGameCrowd", "--drive", drive], data, gameStats, "MiniGameCrowd", dump);
        var game = BenchChild.ReadStats(gameStats);
        // Past the first second: the pictures are loaded, the crowd stands and the code paths have run once.
        var all = BenchChild.DumpedMs(dump);
        var warm = all.Skip(Math.Min(WarmUpFrames, all.Length / 2)).Order().ToArray();
        int images = (int)game["images"], labels = (int)game["labels"];
        var bare = BenchChild.BareLoop(data, images, labels, (int)game["frames"]);
        Console.WriteLine($"Mini-game frames in the window, 20 monsters on the field (main-thread CPU time of update and draw), {game["frames"]} frames:");
        Console.WriteLine($"  game        median {game["median_ms"]:0.00} ms, p99 {game["p99_ms"]:0.00} ms, max {game["max_ms"]:0.00} ms ({images} pictures, {labels} texts a frame)");
        Console.WriteLine($"  game, after the first second   median {P(warm, 0.5):0.00} ms, p99 {P(warm, 0.99):0.00} ms ({warm.Length} frames)");
        Console.WriteLine($"  bare loop   median {bare["median_ms"]:0.00} ms, p99 {bare["p99_ms"]:0.00} ms, max {bare["max_ms"]:0.00} ms (the same counts)");
        Console.WriteLine($"  p99 ratio   {game["p99_ms"] / bare["p99_ms"]:0.00}, after the first second {P(warm, 0.99) / bare["p99_ms"]:0.00}");
        Directory.Delete(data, true);
    }

    const int WarmUpFrames = 60;

    static double P(double[] sorted, double q) => BenchChild.Percentile(sorted, q);



}
