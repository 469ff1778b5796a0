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
        var dir = AppContext.BaseDirectory;
        var data = Path.Combine(Path.GetTempPath(), "mirelorn-prelesson-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var drive = FindUp("bench/Mirelorn.Bench/pre-lesson-bench.drive");
        var gameStats = Path.Combine(data, "game.txt");
        RunChild(Path.Combine(dir, "Mirelorn.dll"), ["--data-dir", data, "--scene", Scene, "--drive", drive], gameStats, data);
        var game = Read(gameStats);
        int images = (int)game["images"], labels = (int)game["labels"];
        var bareStats = Path.Combine(data, "bare.txt");
        RunChild(Path.Combine(dir, "Mirelorn.Bench.dll"), ["bare-loop", images.ToString(CultureInfo.InvariantCulture), labels.ToString(CultureInfo.InvariantCulture), ((int)game["frames"]).ToString(CultureInfo.InvariantCulture)], bareStats, data);
        var bare = Read(bareStats);
        Console.WriteLine($"Pre-lesson frames in the window while its tables scroll (main-thread CPU time of update and draw), {game["frames"]} frames:");
        Console.WriteLine($"  game        median {game["median_ms"]:0.00} ms, p99 {game["p99_ms"]:0.00} ms, max {game["max_ms"]:0.00} ms ({images} pictures, {labels} texts a frame)");
        Console.WriteLine($"  bare loop   median {bare["median_ms"]:0.00} ms, p99 {bare["p99_ms"]:0.00} ms, max {bare["max_ms"]:0.00} ms (the same counts)");
        Console.WriteLine($"  p99 ratio   {game["p99_ms"] / bare["p99_ms"]:0.00}");
        Directory.Delete(data, true);
    }

    static string FindUp(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, relative))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    static void RunChild(string dll, string[] args, string stats, string cwd)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["MIRELORN_FRAME_STATS"] = stats;
        psi.Environment["MIRELORN_FRAME_SCENE"] = Scene;
        psi.Environment["MIRELORN_WordData__VersionUrl"] = "http://127.0.0.1:9/version.txt";
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        p.WaitForExit();
    }

    static Dictionary<string, double> Read(string file) => File.ReadAllLines(file)
        .Select(l => l.Split(' ')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
}
