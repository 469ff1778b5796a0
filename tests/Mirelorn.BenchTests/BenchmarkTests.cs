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
    /// <summary>The benchmarks built in the same configuration as these tests.</summary>
    static string BenchDll
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(ChildProcess.Root, "bench", "Mirelorn.Bench", "bin", config, "net10.0", "Mirelorn.Bench.dll");
        }
    }

    /// <summary>Runs one benchmark briefly; what went wrong, or null.</summary>
    static string? RunBriefly(string name)
    {
        bool window = Benchmarks.All.Single(b => b.Name == name).Window;
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string[] command = [BenchDll, name, "--short"];
        var run = window && !display
            ? ChildProcess.Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", .. command])
            : ChildProcess.Run("dotnet", command);
        if (run.Code != 0) return $"{name} ended with {run.Code}:\n{run}";
        if (!System.Text.RegularExpressions.Regex.IsMatch(run.Output, @"\d ms|requests/s|ns a read")) return $"{name} printed no figure:\n{run}";
        // A figure of nothing (no frames, no rounds) prints as NaN or infinity.
        if (run.Output.Contains("NaN") || run.Output.Contains('∞')) return $"{name} printed a figure of nothing:\n{run}";
        return null;
    }

    [Fact]
    public void Every_benchmark_runs_briefly_to_its_figures()
    {
        // Side by side: each is a process of its own, and short figures are never judged.
        var failures = Benchmarks.All.AsParallel().WithDegreeOfParallelism(Benchmarks.All.Count)
            .Select(b => RunBriefly(b.Name)).Where(f => f != null).ToList();
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }
}
