using System.Diagnostics;
using Mirelorn.Bench;

// Figures, never pass or fail. Run with: dotnet run --project bench/Mirelorn.Bench -c Release -- [startup|seed|words|all]
var what = args.FirstOrDefault() ?? "all";
switch (what)
{
    case "bare-loop":
        BattleFrameBench.BareLoop(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]));
        return 0;
    case "frames":
        BattleFrameBench.Run();
        break;
    case "minigame":
        MiniGameFrameBench.Run();
        break;
    case "bare-window":
        BareWindow.Run();
        return 0;
    case "startup":
        StartupBench.Run();
        break;
    case "seed":
        ProfileBench.Run();
        break;
    case "words":
        WordTablesBench.Run();
        break;
    case "all":
        ProfileBench.Run();
        WordTablesBench.Run();
        StartupBench.Run();
        BattleFrameBench.Run();
        break;
    default:
        Console.Error.WriteLine("usage: Mirelorn.Bench [startup|seed|words|frames|minigame|all]");
        return 2;
}
return 0;

namespace Mirelorn.Bench
{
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
