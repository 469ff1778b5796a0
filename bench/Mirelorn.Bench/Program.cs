using Mirelorn.Bench;

// Figures, never pass or fail. Run with: dotnet run --project bench/Mirelorn.Bench -c Release -- NAME [--short]
// (NAME from Benchmarks.All, or all). --short runs each briefly, to show that it still runs to its figures.
Benchmarks.Short = args.Contains("--short");
args = args.Where(a => a != "--short").ToArray();
Benchmarks.Args = args;
var what = args.FirstOrDefault() ?? "all";
switch (what)
{
    case "bare-loop":
        BattleFrameBench.BareLoop(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), args.Length > 4 ? int.Parse(args[4]) : 30);
        return 0;
    case "bare-window":
        BareWindow.Run(quitAtOnce: args.Contains("--quit"));
        return 0;
    case "fixed-endpoint":
        await FixedEndpoint.Serve();
        return 0;
    case "all":
        foreach (var name in Benchmarks.InAll) Benchmarks.All.Single(b => b.Name == name).Run();
        return 0;
}
if (Benchmarks.All.FirstOrDefault(b => b.Name == what) is not { Run: { } run })
{
    Console.Error.WriteLine($"usage: Mirelorn.Bench [{string.Join('|', Benchmarks.All.Select(b => b.Name))}|all] [--short]");
    return 2;
}
run();
return 0;

namespace Mirelorn.Bench
{
    public static class Benchmarks
    {
        /// <summary>Every benchmark by its name; <see cref="Window"/> ones need a display (run them under xvfb-run).</summary>
        public static readonly IReadOnlyList<(string Name, bool Window, Action Run)> All =
        [
            ("startup", true, StartupBench.Run),
            ("seed", false, ProfileBench.Run),
            ("words", false, WordTablesBench.Run),
            ("frames", true, BattleFrameBench.Run),
            ("pre-lesson-frames", true, PreLessonFrameBench.Run),
            ("minigame", true, MiniGameFrameBench.Run),
            ("lobby", true, LobbyBench.Run),
            ("stagemap", true, StageMapFrameBench.Run),
            ("server", false, ServerBench.Run),
            ("roundtrip", false, BackupRoundTripBench.Run),
            ("light", true, () => LightBench.Run(Args ?? [])),
        ];

        /// <summary>What "all" runs: the game's own figures, without the web host's.</summary>
        public static readonly string[] InAll = ["seed", "words", "startup", "frames", "lobby", "stagemap", "light"];

        /// <summary>The command line after the benchmark's name (for one that takes options, as light's --before DIR).</summary>
        public static string[] Args { get; set; } = [];

        /// <summary>Each benchmark runs briefly (a few rounds, short waits): its figures mean little, but it runs through.</summary>
        public static bool Short { get; set; }

        /// <summary>The count, or a small one in a short run.</summary>
        public static int Count(int full, int brief) => Short ? brief : full;
    }

    static class Stats
    {
        public static string Summary(IReadOnlyList<double> ms)
        {
            var s = ms.Order().ToArray();
            double P(double q) => s[Math.Min(s.Length - 1, (int)Math.Round(q * (s.Length - 1)))];
            return $"median {P(0.5):0.0} ms, min {s[0]:0.0}, max {s[^1]:0.0} (n={s.Length})";
        }

        public static double Median(IReadOnlyList<double> ms) => ms.Order().ElementAt(ms.Count / 2);
    }
}
