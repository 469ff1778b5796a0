using System.Diagnostics;
using System.Globalization;

namespace Mirelorn.Bench;

/// <summary>What the window benchmarks share: finding their drive files, running the game or the bare loop as a child process, reading its figures.</summary>
static class BenchChild
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Mirelorn.dll");

    public static string FindUp(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, relative))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    /// <summary>
    /// A committed drive file; in a short run a copy in <paramref name="folder"/> that stops at its
    /// "# short runs stop here" line (after half a second more), so the run still reaches what it measures.
    /// </summary>
    public static string Drive(string name, string folder)
    {
        var drive = FindUp("bench/Mirelorn.Bench/" + name);
        if (!Benchmarks.Short) return drive;
        var lines = File.ReadAllLines(drive);
        int stop = Array.IndexOf(lines, ShortStop);
        if (stop < 0) return drive;
        var brief = Path.Combine(folder, "short-" + name);
        File.WriteAllLines(brief, [.. lines[..stop], "wait 0.5", "quit"]);
        return brief;
    }

    const string ShortStop = "# short runs stop here";

    /// <summary>
    /// Runs a program to its end; with no web host, so the start-up's check answers at once. A run
    /// that fails (a drive step that did not happen, a crash) stops the benchmark with what it printed.
    /// </summary>
    public static void Run(string dll, string[] args, string cwd, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["MIRELORN_WordData__VersionUrl"] = "http://127.0.0.1:9/version.txt";
        foreach (var (k, v) in env ?? new Dictionary<string, string?>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} ended with exit code {p.ExitCode}:\n{Tail(output.Result + error.Result)}");
    }

    static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(20));

    /// <summary>The game with its frame figures written to <paramref name="stats"/>, measuring the frames of <paramref name="scene"/>.</summary>
    /// <remarks>Every frame is drawn, also one that shows nothing new: these benchmarks time drawing.</remarks>
    public static void RunGame(string[] args, string cwd, string stats, string scene, string? dump = null) =>
        Run(GameDll, args, cwd, new Dictionary<string, string?>
        {
            ["MIRELORN_FRAME_STATS"] = stats,
            ["MIRELORN_FRAME_SCENE"] = scene,
            ["MIRELORN_FRAME_DUMP"] = dump,
            ["MIRELORN_DRAW_EVERY_FRAME"] = "1",
        });

    /// <summary>The bare reference loop drawing as many pictures and texts for as many frames; its figures.</summary>
    public static Dictionary<string, double> BareLoop(string cwd, int images, int labels, int frames)
    {
        var stats = Path.Combine(cwd, "bare.txt");
        Run(Path.Combine(AppContext.BaseDirectory, "Mirelorn.Bench.dll"), ["bare-loop", Num(images), Num(labels), Num(frames)], cwd,
            new Dictionary<string, string?> { ["MIRELORN_FRAME_STATS"] = stats });
        return ReadStats(stats);
    }

    public static Dictionary<string, double> ReadStats(string file) => File.ReadAllLines(file)
        .Select(l => l.Split(' ')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));

    /// <summary>The CPU times of the frames a dump file lists, one a line.</summary>
    public static double[] DumpedMs(string file) =>
        File.ReadAllLines(file).Select(l => double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture)).ToArray();

    public static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
