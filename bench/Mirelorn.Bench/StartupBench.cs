using System.Diagnostics;

namespace Mirelorn.Bench;

/// <summary>
/// Time to the first drawn frame from process start, for the game on an empty data folder and for a
/// bare raylib program; then the time from the game's first frame to the next scene's first frame,
/// with no web host, less the start-up's own waits. Needs a display (run it under xvfb-run).
/// </summary>
static class StartupBench
{
    const int Runs = 9;
    // The title's 2.5 s (the start-up's work is done within it) and the loader's 0.4 s delay, on a first run.
    const double SetWaitsMs = 2900;

    public static void Run()
    {
        var benchDir = AppContext.BaseDirectory;
        var game = Path.Combine(benchDir, "Mirelorn.dll");
        var self = Path.Combine(benchDir, "Mirelorn.Bench.dll");
        var bare = new List<double>();
        var first = new List<double>();
        var next = new List<double>();
        for (int i = 0; i < Benchmarks.Count(Runs, 1); i++)
        {
            bare.Add(TimeToMark(self, ["bare-window"], "bare", out _));
            var data = Path.Combine(Path.GetTempPath(), "mirelorn-bench-" + Guid.NewGuid().ToString("N"));
            var drive = Path.Combine(Path.GetTempPath(), "mirelorn-bench-" + Guid.NewGuid().ToString("N") + ".drive");
            File.WriteAllLines(drive, ["wait-scene Story 10", "wait 0.05", "quit"]);
            first.Add(TimeToMark(game, ["--data-dir", data, "--drive", drive], "Install", out var marks));
            next.Add(marks["Story"] - marks["Install"] - SetWaitsMs);
            Directory.Delete(data, true);
            File.Delete(drive);
        }
        Console.WriteLine("Time to the first drawn frame, from process start (wall clock, measured by the parent):");
        Console.WriteLine($"  bare raylib window  {Stats.Summary(bare)}");
        Console.WriteLine($"  game, start-up      {Stats.Summary(first)}");
        Console.WriteLine($"  ratio of medians    {Stats.Median(first) / Stats.Median(bare):0.00}");
        Console.WriteLine("First frame of the start-up to the first frame of the story, no web host, less the 2.9 s of set waits:");
        Console.WriteLine($"  game                {Stats.Summary(next)}");
    }

    static double TimeToMark(string dll, string[] args, string scene, out Dictionary<string, double> marks)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["MIRELORN_FRAME_MARKS"] = "1";
        psi.Environment["MIRELORN_WordData__VersionUrl"] = "http://127.0.0.1:9/version.txt";
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        double at = double.NaN;
        marks = new();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            if (parts is ["frame-mark", var name, var ms])
            {
                marks[name] = double.Parse(ms, System.Globalization.CultureInfo.InvariantCulture);
                if (name == scene && double.IsNaN(at)) at = sw.Elapsed.TotalMilliseconds;
            }
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || double.IsNaN(at))
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} ended with exit code {p.ExitCode} and no {scene} frame:\n{error.Result}");
        return at;
    }
}
