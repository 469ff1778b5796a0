using System.Diagnostics;
using System.Globalization;

namespace Mirelorn.Bench;

/// <summary>
/// Main-thread CPU time of a frame (update and draw) while the pre-lesson panel is opened and its
/// three tables are scrolled through in the window, beside a bare raylib loop that draws as many
/// pictures and texts. Needs a display (run it under xvfb-run).
/// </summary>
static class PreLessonFrameBench
{
    const string Scene = "Intro";

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "mirelorn-prelesson-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var drive = BenchChild.Drive("pre-lesson-bench.drive", data);
        var gameStats = Path.Combine(data, "game.txt");
        BenchChild.RunGame(["--data-dir", data, "--scene", Scene, "--drive", drive], data, gameStats, Scene);
        var game = BenchChild.ReadStats(gameStats);
        int images = (int)game["images"], labels = (int)game["labels"];
        var bare = BenchChild.BareLoop(data, images, labels, (int)game["frames"]);
        Console.WriteLine($"Pre-lesson frames in the window while its tables scroll (main-thread CPU time of update and draw), {game["frames"]} frames:");
        Console.WriteLine($"  game        median {game["median_ms"]:0.00} ms, p99 {game["p99_ms"]:0.00} ms, max {game["max_ms"]:0.00} ms ({images} pictures, {labels} texts a frame)");
        Console.WriteLine($"  bare loop   median {bare["median_ms"]:0.00} ms, p99 {bare["p99_ms"]:0.00} ms, max {bare["max_ms"]:0.00} ms (the same counts)");
        Console.WriteLine($"  p99 ratio   {game["p99_ms"] / bare["p99_ms"]:0.00}");
        Directory.Delete(data, true);
    }



}
