using System.Diagnostics;
using System.Globalization;

namespace Mirelorn.Bench;

/// <summary>
/// How light the game is on the machine, beside a bare raylib window and a bare 60 fps loop, in one
/// run: what a lobby frame at rest and a mini-game frame draw, the whole process's CPU time while the
/// lobby stands idle (also with "Battery Saver"), the time to the first drawn frame, the whole run to
/// a quit after it, the peak memory at the first frame and the start-up's time to the story. With
/// <c>--before DIR</c> (a folder with another build of the game, Mirelorn.dll and its assets) that
/// build is measured too, each run beside the same run of this one. Needs a display (xvfb-run).
/// </summary>
static class LightBench
{
    const int StartRuns = 9;
    const double IdleSeconds = 20, Settle = 1;
    // The title's 2.5 s (the start-up's work is done within it) and the loader's 0.4 s delay, on a first run.
    const double SetWaitsMs = 2900;

    sealed record Game(string Name, string Dll);

    public static void Run(string[] args)
    {
        var games = new List<Game> { new("game", BenchChild.GameDll) };
        int at = Array.IndexOf(args, "--before");
        if (at >= 0 && at + 1 < args.Length)
        {
            var dll = Path.Combine(Path.GetFullPath(args[at + 1]), "Mirelorn.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("no game build to compare with", dll);
            games.Insert(0, new("before", dll));
            games[1] = games[1] with { Name = "after" };
        }
        var work = Path.Combine(Path.GetTempPath(), "mirelorn-light-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var rows = new List<string[]>();
            Start(games, work, rows);
            Drawn(games, work, rows);
            Idle(games, work, rows);
            Print(games, rows);
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    static void Print(List<Game> games, List<string[]> rows)
    {
        var header = new[] { "figure" }.Concat(games.Select(g => g.Name)).Append("bare").ToArray();
        var all = rows.Prepend(header).ToList();
        var widths = Enumerable.Range(0, header.Length).Select(i => all.Max(r => r[i].Length)).ToArray();
        Console.WriteLine("Light on the machine (side by side in one run; bare: a bare raylib window, or a bare 60 fps loop drawing the lobby's count):");
        foreach (var r in all) Console.WriteLine("  " + string.Join("   ", r.Select((c, i) => i == 0 ? c.PadRight(widths[i]) : c.PadLeft(widths[i]))));
    }

    static string Ms(IReadOnlyList<double> ms) => $"{Stats.Median(ms):0.0} ms";

    /// <summary>Time to the first frame, the peak memory then, the story's first frame; the whole run to a quit after the first frame.</summary>
    static void Start(List<Game> games, string work, List<string[]> rows)
    {
        var first = games.ToDictionary(g => g, _ => new List<double>());
        var peak = games.ToDictionary(g => g, _ => new List<double>());
        var story = games.ToDictionary(g => g, _ => new List<double>());
        var wall = games.ToDictionary(g => g, _ => new List<double>());
        var cpu = games.ToDictionary(g => g, _ => new List<double>());
        var phases = games.ToDictionary(g => g, _ => new List<Dictionary<string, double[]>>());
        List<double> bareFirst = new(), barePeak = new(), bareWall = new(), bareCpu = new();
        var self = Path.Combine(AppContext.BaseDirectory, "Mirelorn.Bench.dll");
        var toStory = Path.Combine(work, "story.drive");
        File.WriteAllLines(toStory, ["wait-scene Story 10", "wait 0.05", "quit"]);
        var oneFrame = Path.Combine(work, "one-frame.drive");
        File.WriteAllLines(oneFrame, ["wait 0", "quit"]);
        for (int run = 0; run < Benchmarks.Count(StartRuns, 1); run++)
        {
            var bare = Child.Start(self, ["bare-window"], work);
            bareFirst.Add(bare.WaitForMark("bare"));
            barePeak.Add(bare.PeakMiB());
            bare.Finish();
            var whole = Child.Start(self, ["bare-window", "--quit"], work);
            whole.Finish();
            bareWall.Add(whole.WallMs);
            bareCpu.Add(whole.CpuMs);
            foreach (var g in games)
            {
                var data = Path.Combine(work, "start-" + g.Name + run);
                var p = Child.Start(g.Dll, ["--data-dir", data, "--drive", toStory], work);
                first[g].Add(p.WaitForMark("Install"));
                peak[g].Add(p.PeakMiB());
                p.WaitForMark("Story");
                p.Finish();
                story[g].Add(p.Marks["Story"] - p.Marks["Install"] - SetWaitsMs);
                if (p.Phases.Count > 0) phases[g].Add(p.Phases);
                var q = Child.Start(g.Dll, ["--data-dir", data + "-q", "--drive", oneFrame], work);
                q.Finish();
                wall[g].Add(q.WallMs);
                cpu[g].Add(q.CpuMs);
            }
        }
        string Ratio(double game, double bare) => $" ({game / bare:0.00}x)";
        rows.Add(["time to the first drawn frame", .. games.Select(g => Ms(first[g]) + Ratio(Stats.Median(first[g]), Stats.Median(bareFirst))), Ms(bareFirst)]);
        rows.Add(["start to quit after the first frame, wall", .. games.Select(g => Ms(wall[g]) + Ratio(Stats.Median(wall[g]), Stats.Median(bareWall))), Ms(bareWall)]);
        rows.Add(["start to quit after the first frame, CPU", .. games.Select(g => Ms(cpu[g]) + Ratio(Stats.Median(cpu[g]), Stats.Median(bareCpu))), Ms(bareCpu)]);
        rows.Add(["peak memory at the first frame", .. games.Select(g => $"{Stats.Median(peak[g]):0.0} MiB" + Ratio(Stats.Median(peak[g]), Stats.Median(barePeak))), $"{Stats.Median(barePeak):0.0} MiB"]);
        rows.Add(["start-up to the story, beyond its set waits", .. games.Select(g => Ms(story[g])), "-"]);
        foreach (var g in games.Where(g => phases[g].Count > 0)) PrintPhases(g, phases[g], Stats.Median(bareFirst), Stats.Median(barePeak));
    }

    /// <summary>Where the start-up's time and memory go, by the phases the build reports, beside the bare window's first frame.</summary>
    static void PrintPhases(Game g, List<Dictionary<string, double[]>> runs, double bareMs, double bareMiB)
    {
        Console.WriteLine($"Start-up of {g.Name} by phase (medians of {runs.Count} runs; ms since the process started, resident MiB, managed heap MiB, assemblies, methods compiled and the compiler's ms, all threads):");
        foreach (var phase in runs[0].Keys)
        {
            double Median(int i) => Stats.Median(runs.Where(r => r.ContainsKey(phase) && r[phase].Length > i).Select(r => r[phase][i]).DefaultIfEmpty(double.NaN).ToList());
            Console.WriteLine($"  {phase,-12} {Median(0),7:0.0} ms {Median(1),7:0.0} MiB {Median(2),6:0.0} MiB {Median(3),4:0} {Median(4),5:0} {Median(5),6:0.0} ms");
        }
        Console.WriteLine($"  {"bare window",-12} {bareMs,7:0.0} ms {bareMiB,7:0.0} MiB (its first frame, measured by the parent)");
    }

    /// <summary>A profile past the story, the pre-lesson's first hint and stage 1 (whose hints bob): the lobby opens with nothing moving.</summary>
    static string RestingProfile(Game g, string work)
    {
        var data = Path.Combine(work, "rest-" + g.Name);
        if (Directory.Exists(data)) return data;
        var setup = Path.Combine(work, "rest-setup.drive");
        File.WriteAllLines(setup, ["wait-scene Story 10", "set-key StoryDone text 1", "set-key ShowPreLesson text 1", "set-key Stage_0 int 3", "set-key Notification text False", "quit"]);
        BenchChild.Run(g.Dll, ["--data-dir", data, "--drive", setup], work);
        return data;
    }

    static (int images, int labels) _lobbyDrawn;

    /// <summary>The pictures and texts a frame draws: the lobby at rest, the mini game with 20 monsters.</summary>
    static void Drawn(List<Game> games, string work, List<string[]> rows)
    {
        var lobby = new List<string>();
        var crowd = new List<string>();
        foreach (var g in games)
        {
            var data = RestingProfile(g, work);
            var drive = Path.Combine(work, "rest.drive");
            File.WriteAllLines(drive, ["wait-scene Intro 15", Benchmarks.Short ? "wait 1" : "wait 3", "quit"]);
            var (images, labels) = LastFrames(g, ["--data-dir", data, "--scene", "Intro", "--drive", drive], "Intro", work);
            if (g == games[^1]) _lobbyDrawn = (images, labels);
            lobby.Add($"{images + labels} ({images} pictures, {labels} texts)");
            var crowdData = Path.Combine(work, "crowd-" + g.Name);
            Directory.CreateDirectory(crowdData);
            var (ci, cl) = LastFrames(g, ["--data-dir", crowdData, "--scene", "MiniGameCrowd", "--drive", BenchChild.Drive("minigame-bench.drive", crowdData)], "MiniGameCrowd", work);
            crowd.Add($"{ci + cl} ({ci} pictures, {cl} texts)");
        }
        rows.Add(["lobby at rest, pictures and texts a frame", .. lobby, "-"]);
        rows.Add(["mini game with 20 monsters, pictures and texts a frame", .. crowd, "-"]);
    }

    /// <summary>The pictures and texts of the run's last second of frames, as the build counts them.</summary>
    static (int images, int labels) LastFrames(Game g, string[] args, string scene, string work)
    {
        var stats = Path.Combine(work, "stats.txt");
        var dump = Path.Combine(work, "dump.txt");
        BenchChild.Run(g.Dll, args, work, new Dictionary<string, string?>
        {
            ["MIRELORN_FRAME_STATS"] = stats,
            ["MIRELORN_FRAME_SCENE"] = scene,
            ["MIRELORN_FRAME_DUMP"] = dump,
        });
        var last = File.ReadAllLines(dump).TakeLast(60).Select(l => l.Split(' ')).ToArray();
        return ((int)last.Average(p => int.Parse(p[3], CultureInfo.InvariantCulture)), (int)last.Average(p => int.Parse(p[4], CultureInfo.InvariantCulture)));
    }

    /// <summary>The whole process's CPU time (user and system, every thread) over 20 s of the lobby at rest, after a second to settle.</summary>
    static void Idle(List<Game> games, string work, List<string[]> rows)
    {
        double seconds = Benchmarks.Short ? 1 : IdleSeconds;
        var self = Path.Combine(AppContext.BaseDirectory, "Mirelorn.Bench.dll");
        var (images, labels) = _lobbyDrawn;
        var bareRun = Child.Start(self, ["bare-loop", $"{images}", $"{labels}", $"{(int)((seconds + Settle + 2) * 60)}", "60"], work,
            new Dictionary<string, string?> { ["MIRELORN_FRAME_STATS"] = Path.Combine(work, "bare-idle.txt") });
        double bare = bareRun.CpuOver("bare", Settle, seconds);
        bareRun.Finish();
        var normal = new List<string>();
        var saver = new List<string>();
        foreach (var g in games)
        {
            var data = RestingProfile(g, work);
            foreach (var battery in new[] { false, true })
            {
                var drive = Path.Combine(work, "idle.drive");
                File.WriteAllLines(drive, ["wait-scene Intro 15", .. battery ? ["tap Bn_Quality"] : Array.Empty<string>(), $"wait {seconds + Settle + 2}", "quit"]);
                var p = Child.Start(g.Dll, ["--data-dir", data, "--scene", "Intro", "--drive", drive], work);
                double cpu = p.CpuOver("Intro", Settle, seconds);
                p.Finish();
                (battery ? saver : normal).Add($"{cpu:0.00} s ({cpu / bare:0.00}x)");
            }
        }
        rows.Add([$"whole-process CPU, lobby at rest, {seconds:0} s", .. normal, $"{bare:0.00} s"]);
        rows.Add([$"the same with \"Battery Saver\"", .. saver, $"{bare:0.00} s"]);
    }

    /// <summary>A child process of the benchmark: its frame marks as they come, its CPU time and memory while it runs.</summary>
    sealed class Child
    {
        readonly Process _p;
        readonly Stopwatch _wall = Stopwatch.StartNew();
        readonly Task<string> _error;
        readonly Thread _reader;
        readonly System.Collections.Concurrent.BlockingCollection<string> _lines = new();
        public readonly Dictionary<string, double> Marks = new();
        /// <summary>The start-up's phases a build reports: milliseconds since the process started, resident and managed memory in MiB, assemblies loaded.</summary>
        public readonly Dictionary<string, double[]> Phases = new();
        double _cpuStart;
        public double WallMs { get; private set; }
        public double CpuMs { get; private set; }

        Child(Process p)
        {
            _p = p;
            _error = p.StandardError.ReadToEndAsync();
            _reader = new Thread(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null) _lines.Add(line);
                _lines.CompleteAdding();
            })
            { IsBackground = true };
            _reader.Start();
        }

        public static Child Start(string dll, string[] args, string cwd, IDictionary<string, string?>? env = null)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["MIRELORN_FRAME_MARKS"] = "1";
            psi.Environment["MIRELORN_WordData__VersionUrl"] = "http://127.0.0.1:9/version.txt";
            foreach (var (k, v) in env ?? new Dictionary<string, string?>()) psi.Environment[k] = v;
            var c = new Child(Process.Start(psi)!);
            c._cpuStart = ChildrenCpuMs();
            return c;
        }

        /// <summary>Milliseconds from the start to the first frame of that name, as the parent saw the line.</summary>
        public double WaitForMark(string name)
        {
            foreach (var line in _lines.GetConsumingEnumerable())
                if (Take(line) == name) return _wall.Elapsed.TotalMilliseconds;
            Finish();
            throw new InvalidOperationException($"no {name} frame:\n{_error.Result}");
        }

        /// <summary>Keeps a start-up phase or a frame mark the line reports; the frame mark's scene, if it is one.</summary>
        string? Take(string line)
        {
            switch (line.Split(' '))
            {
                case ["startup-mark", var phase, .. var figures]:
                    Phases[phase] = figures.Select(f => double.Parse(f, CultureInfo.InvariantCulture)).ToArray();
                    return null;
                case ["frame-mark", var mark, var ms]:
                    Marks[mark] = double.Parse(ms, CultureInfo.InvariantCulture);
                    return mark;
                default:
                    return null;
            }
        }

        /// <summary>The most memory the process has held so far.</summary>
        public double PeakMiB()
        {
            foreach (var line in File.ReadLines($"/proc/{_p.Id}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
            return double.NaN;
        }

        /// <summary>CPU seconds of the whole process over <paramref name="seconds"/>, from <paramref name="settle"/> s after the frame of that name.</summary>
        public double CpuOver(string mark, double settle, double seconds)
        {
            WaitForMark(mark);
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            double start = ProcessCpuSeconds();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return ProcessCpuSeconds() - start;
        }

        double ProcessCpuSeconds()
        {
            // utime and stime, the 14th and 15th fields, after the name in brackets.
            var stat = File.ReadAllText($"/proc/{_p.Id}/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / (double)ClockTicks;
        }

        public void Finish()
        {
            foreach (var line in _lines.GetConsumingEnumerable()) Take(line);
            _p.WaitForExit();
            WallMs = _wall.Elapsed.TotalMilliseconds;
            CpuMs = ChildrenCpuMs() - _cpuStart;
            if (_p.ExitCode != 0) throw new InvalidOperationException($"a run ended with exit code {_p.ExitCode}:\n{_error.Result}");
            _p.Dispose();
        }

        const int ClockTicks = 100;

        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
        struct RUsage
        {
            public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
            public long MaxRss, Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
        static extern int GetRUsage(int who, out RUsage usage);

        /// <summary>The CPU time of every child the benchmark has waited for: one run's is the growth over it.</summary>
        static double ChildrenCpuMs()
        {
            GetRUsage(-1, out var u);
            return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicros + u.SystemMicros) / 1000.0;
        }
    }
}
