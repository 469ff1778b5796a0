using System.Diagnostics;
using Mirelorn.Bench;

// Figures, never pass or fail. Run with: dotnet run --project bench/Mirelorn.Bench -c Release -- [startup|seed|words|frames|pre-lesson-frames|minigame|lobby|stagemap|server|roundtrip|all]
var what = args.FirstOrDefault() ?? "all";
switch (what)
{
    case "bare-loop":
        BattleFrameBench.BareLoop(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]));
        return 0;
    case "frames":
        BattleFrameBench.Run();
        break;
    case "pre-lesson-frames":
        PreLessonFrameBench.Run();
        break;
    case "stagemap":
        StageMapFrameBench.Run();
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
    case "server":
        ServerBench.Run();
        break;
    case "roundtrip":
        BackupRoundTripBench.Run();
        break;
    case "fixed-endpoint":
        await FixedEndpoint.Serve();
        return 0;
    case "lobby":
        LobbyBench.Run();
        break;
    case "all":
        ProfileBench.Run();
        WordTablesBench.Run();
        StartupBench.Run();
        BattleFrameBench.Run();
        LobbyBench.Run();
        StageMapFrameBench.Run();
        break;
    default:
        Console.Error.WriteLine("usage: Mirelorn.Bench [startup|seed|words|frames|pre-lesson-frames|minigame|lobby|stagemap|server|roundtrip|all]");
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
