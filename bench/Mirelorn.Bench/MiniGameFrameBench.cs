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
        var dir = AppContext.BaseDirectory;
        var data = Path.Combine(Path.GetTempPath(), "mirelorn-minigame-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var drive = FindUp("bench/Mirelorn.Bench/minigame-bench.drive");
        var gameStats = Path.Combine(data, "game.txt");
        var dump = Path.Combine(data, "frames.txt");
        RunChild(Path.Combine(dir, "Mirelorn.dll"), ["--data-dir", data, "--scene", "MiniGameCrowd", "--drive", drive], gameStats, data, dump);
        var game = Read(gameStats);
        // Past the first second: the pictures are loaded, the crowd stands and the code paths have run once.
        var warm = File.ReadAllLines(dump).Select(l => double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture)).Skip(WarmUpFrames).Order().ToArray();
        int images = (int)game["images"], labels = (int)game["labels"];
        var bareStats = Path.Combine(data, "bare.txt");
        RunChild(Path.Combine(dir, "Mirelorn.Bench.dll"), ["bare-loop", Num(images), Num(labels), Num((int)game["frames"])], bareStats, data, null);
        var bare = Read(bareStats);
        Console.WriteLine($"Mini-game frames in the window, 20 monsters on the field (main-thread CPU time of update and draw), {game["frames"]} frames:");
        Console.WriteLine($"  game        median {game["median_ms"]:0.00} ms, p99 {game["p99_ms"]:0.00} ms, max {game["max_ms"]:0.00} ms ({images} pictures, {labels} texts a frame)");
        Console.WriteLine($"  game, after the first second   median {P(warm, 0.5):0.00} ms, p99 {P(warm, 0.99):0.00} ms ({warm.Length} frames)");
        Console.WriteLine($"  bare loop   median {bare["median_ms"]:0.00} ms, p99 {bare["p99_ms"]:0.00} ms, max {bare["max_ms"]:0.00} ms (the same counts)");
        Console.WriteLine($"  p99 ratio   {game["p99_ms"] / bare["p99_ms"]:0.00}, after the first second {P(warm, 0.99) / bare["p99_ms"]:0.00}");
        Directory.Delete(data, true);
    }

    const int WarmUpFrames = 60;

    static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    static string FindUp(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, relative))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    static void RunChild(string dll, string[] args, string stats, string cwd, string? dump)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["MIRELORN_FRAME_STATS"] = stats;
        psi.Environment["MIRELORN_FRAME_SCENE"] = "MiniGameCrowd";
        if (dump != null) psi.Environment["MIRELORN_FRAME_DUMP"] = dump;
        psi.Environment["MIRELORN_WordData__VersionUrl"] = "http://127.0.0.1:9/version.txt";
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        p.WaitForExit();
    }

    static Dictionary<string, double> Read(string file) => File.ReadAllLines(file)
        .Select(l => l.Split(' ')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
}
