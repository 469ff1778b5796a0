using Mirelorn.Bench;
using Mirelorn.PackageTests.Support;

namespace Mirelorn.BenchTests;

/// <summary>
/// Every benchmark run briefly (--short: a few rounds, short waits) to its figures, so that none
/// stops working unnoticed. The figures themselves are not judged; window benchmarks run under the
/// display the test run has, or under xvfb-run.
/// </summary>
public sealed class BenchmarkTests
{
    public static TheoryData<string> Names => new(Benchmarks.All.Select(b => b.Name));

    /// <summary>The benchmarks built in the same configuration as these tests.</summary>
    static string BenchDll
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(ChildProcess.Root, "bench", "Mirelorn.Bench", "bin", config, "net10.0", "Mirelorn.Bench.dll");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_benchmark_runs_briefly_to_its_figures(string name)
    {
        bool window = Benchmarks.All.Single(b => b.Name == name).Window;
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string[] command = [BenchDll, name, "--short"];
        var run = window && !display
            ? ChildProcess.Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", .. command])
            : ChildProcess.Run("dotnet", command);
        Assert.True(run.Code == 0, run.ToString());
        Assert.Matches(@"\d ms|requests/s|ns a read", run.Output);
        // A figure of nothing (no frames, no rounds) prints as NaN or infinity.
        Assert.DoesNotContain("NaN", run.Output);
        Assert.DoesNotContain("∞", run.Output);
    }
}
