/*
 * Measures the web server's throughput and latency, with each storage in turn behind a server
 * process of its own. For each storage, Run publishes the documents, has Compare weigh them
 * against FixedEndpoint, then stores one backup per connection and has Load time the id checks.
 * Load and Compare both rest on the second Run, which drives the 64 asynchronous workers and
 * condenses their latencies into a Result. FixedEndpoint starts this same program again with
 * another argument and learns its address from the child's output. BenchPostgres supplies the
 * databases and decides whether the PostgreSQL pass happens at all.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using System.Security.Cryptography;
using System.Text;
using Mirelorn.Online;
using Mirelorn.Server.Tests.Support;

namespace Mirelorn.Bench;

/// <summary>
/// The web host on loopback under 64 concurrent connections: the published documents against a
/// minimal Kestrel endpoint with a fixed text, and id checks at the real password-hash cost, on
/// SQLite and PostgreSQL. Every load loop is bounded in time and in count.
/// </summary>
static class ServerBench
{
    const int Connections = 64;
    /// <summary>
    /// Shared by the server's settings and HashMs, so the single-hash time printed at the end is
    /// for the same cost as the id checks.
    /// </summary>
    const int Iterations = 100_000;
    static TimeSpan Span => Seconds(5);

    /// <summary>A load's length; a fifth of a second in a short run.</summary>
    static TimeSpan Seconds(double full) => TimeSpan.FromSeconds(Benchmarks.Short ? Math.Min(full, 0.2) : full);
    /// <summary>
    /// Caps one call of the load loop over its workers together, not each worker.
    /// </summary>
    const int MaxRequests = 2_000_000;

    /// <summary>
    /// The limits are set far above what a run can send, because the whole load comes from one
    /// address and reuses the same few ids; otherwise refusals would be measured instead of work.
    /// </summary>
    public static Dictionary<string, string> Settings(int iterations = Iterations) => new()
    {
        ["Passwords:Iterations"] = iterations.ToString(),
        ["Logging:LogLevel:Default"] = "Warning",
        ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        ["RateLimits:PerAddressPerMinute"] = "100000000",
        ["RateLimits:PerIdPerMinute"] = "100000000",
        ["RateLimits:OwnerPerIdPerMinute"] = "100000000",
        ["RateLimits:PostsPerAddressPerMinute"] = "100000000",
    };

    public static void Run()
    {
        // Declared first and so disposed last: each server, scoped to its loop round, has ended
        // before the cluster is stopped.
        using var pg = BenchPostgres.Start();
        var words = File.ReadAllText(Path.Combine(ServerProcess.Root, "src", "Mirelorn", "assets", "data", "WordData.xml"));
        // Builds 20 posts whose Kind cycles through 1 to 3: i = 4 gives Id 1004, Kind 2 and Reward
        // 400.
        var posts = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<rows>\n" + string.Concat(Enumerable.Range(0, 20).Select(i =>
            $"<Post_{i} Id=\"{1000 + i}\" Kind=\"{(i % 3) + 1}\" Name=\"Gift {i}\" Info=\"A present for everyone\" Reward=\"{100 * i}\" UserId=\"\" />\n")) +
            "<Version Version=\"1.0.0\" />\n</rows>";

        using var fixedEndpoint = FixedEndpoint.Start();
        if (!pg.Available) Console.WriteLine("PostgreSQL 15 is not installed: SQLite only");

        foreach (var storage in pg.Available ? new[] { Storage.Sqlite, Storage.Postgres } : new[] { Storage.Sqlite })
        {
            using var server = new ServerProcess(storage, Settings(), postgres: storage == Storage.Postgres ? pg.NewDatabase() : null);
            var tmp = Path.GetTempFileName();
            File.WriteAllText(tmp, words);
            server.Command("publish-words", tmp);
            File.WriteAllText(tmp, posts);
            server.Command("publish-posts", tmp);
            File.Delete(tmp);
            Thread.Sleep(1100);
            foreach (var path in new[] { "/worddata/version.txt", "/worddata/WordData.xml", "/posts/posts.xml" })
            {
                // Both functions ignore the worker's number, so all connections ask for the same
                // address.
                var (r, baseline) = Compare(_ => server.Url(path), _ => fixedEndpoint.Url);
                Console.WriteLine($"{storage,-8} {path,-24} {r}  ({r.Rate / baseline.Rate:0.00} x the fixed endpoint's {baseline.Rate:0}/s)");
            }

            // One stored backup per connection, then id checks with the right password as fast as they come.
            using var http = new HttpClient();
            var file = "<?xml version='1.0' encoding='utf-8'?>\n<rows>\n<Header AppId='" + ProgressFile.AppId + "' SaveDate='2016-03-17' />\n</rows>";
            // Parallel.For returns only when every upload has been answered, so the uploads are
            // over before the checks begin. Worker i below asks with the id and password posted
            // here for i.
            Parallel.For(0, Connections, i =>
            {
                var id = "bench_" + i;
                using var form = new MultipartFormDataContent { { new ByteArrayContent(Encoding.UTF8.GetBytes(file)), "file", id + ".txt" } };
                http.PostAsync(server.Url($"/usergamedata/dataupload.php?saveid={id}&savepw=pw_{i}&filename={id}.txt&hash={BackupProtocol.RequestHash(id, "m1r3")}"), form).Result.Dispose();
            });
            // The body is compared too, so an answer with a success status but another text counts
            // as failed.
            var checks = Load(i => server.Url($"/usergamedata/dataidcheck.php?saveid=bench_{i}&savepw=pw_{i}&hash={BackupProtocol.RequestHash("bench_" + i, "m1r3")}"),
                body => body == BackupProtocol.DownloadOk);
            Console.WriteLine($"{storage,-8} id checks (PBKDF2-SHA256, {Iterations} iterations) {checks}");
        }
        var hash = HashMs();
        Console.WriteLine($"one password hash here: {hash:0.0} ms on one core; {Environment.ProcessorCount} cores");
    }

    /// <summary>
    /// Takes the median of ten hashes on one thread, after dropping an eleventh, the first, as
    /// warm-up.
    /// </summary>
    public static double HashMs()
    {
        var times = new List<double>();
        for (int i = 0; i < 11; i++)
        {
            var sw = Stopwatch.StartNew();
            Rfc2898DeriveBytes.Pbkdf2("pw_1"u8, new byte[16], Iterations, HashAlgorithmName.SHA256, 32);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return Stats.Median(times.Skip(1).ToList());
    }

    /// <summary>
    /// Rate and the percentiles cover every request, failed ones included; Ok and Failed split the
    /// same total.
    /// </summary>
    public sealed record Result(double Rate, int Ok, int Failed, double P50, double P99)
    {
        public override string ToString() => $"{Rate,8:0} requests/s, {Ok} ok, {Failed} failed, p50 {P50:0.00} ms, p99 {P99:0.00} ms";
    }

    /// <summary>64 connections for a second of warm-up, then five seconds measured (and at most <see cref="MaxRequests"/> requests).</summary>
    static Result Load(Func<int, string> url, Func<string, bool>? ok = null)
    {
        // The pool allows as many connections as there are workers, so no request waits in the
        // client for a free one. They are never retired by age, which keeps reconnects out of the
        // figures.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        { Timeout = TimeSpan.FromSeconds(30) };
        // As the game asks; the bytes are counted, not unpacked, so the client measures the server.
        client.DefaultRequestHeaders.AcceptEncoding.ParseAdd("gzip, deflate, br");
        // The warm-up's result is discarded, but its open connections stay in the client for the
        // measured run.
        Run(client, url, Seconds(1), ok);
        return Run(client, url, Span, ok);
    }

    /// <summary>
    /// The target and the fixed endpoint in turns of one second, five each, so that other work on the
    /// machine weighs on both alike.
    /// </summary>
    static (Result target, Result baseline) Compare(Func<int, string> target, Func<int, string> baseline)
    {
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        { Timeout = TimeSpan.FromSeconds(30) };
        client.DefaultRequestHeaders.AcceptEncoding.ParseAdd("gzip, deflate, br");
        Run(client, target, Seconds(1), null);
        Run(client, baseline, Seconds(1), null);
        var t = new List<Result>();
        var b = new List<Result>();
        for (int i = 0; i < Benchmarks.Count(5, 1); i++)
        {
            b.Add(Run(client, baseline, Seconds(1), null));
            t.Add(Run(client, target, Seconds(1), null));
        }
        // Rates and medians are averaged over the rounds, counts are added, and P99 is the worst
        // round's: rounds of 2, 3 and 7 ms give 7, not 4.
        static Result Sum(List<Result> rs) => new(rs.Average(r => r.Rate), rs.Sum(r => r.Ok), rs.Sum(r => r.Failed), rs.Average(r => r.P50), rs.Max(r => r.P99));
        return (Sum(t), Sum(b));
    }

    /// <summary>
    /// Starts one asynchronous loop per connection, waits for them all and merges their latencies.
    /// The address is built once per worker, so url receives the worker's number, not the
    /// request's.
    /// </summary>
    static Result Run(HttpClient client, Func<int, string> url, TimeSpan span, Func<string, bool>? ok)
    {
        int count = 0, failed = 0;
        // Each worker writes only to its own list, so latencies need no lock; count and failed are
        // shared and go through Interlocked.
        var latencies = new List<double>[Connections];
        var sw = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Connections).Select(async w =>
        {
            var mine = latencies[w] = new List<double>();
            var target = url(w);
            var buffer = new byte[65536];
            // Time and count are checked only before a request. One already under way at the end
            // of the span is finished and counted, which is why the rate divides by the time
            // really elapsed.
            while (sw.Elapsed < span && Interlocked.Increment(ref count) <= MaxRequests)
            {
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    using var r = await client.GetAsync(target, HttpCompletionOption.ResponseHeadersRead);
                    await using var body = await r.Content.ReadAsStreamAsync();
                    // Reads the body to its end while keeping at most 65,536 bytes. Once the
                    // buffer is full, reading restarts at offset 0, since a read into an empty
                    // slice would return 0 and look like the end. A 100,000-byte body thus leaves
                    // length at 65,536 with its start overwritten, so an ok check suits only
                    // bodies that fit.
                    int length = 0, n;
                    while ((n = await body.ReadAsync(buffer.AsMemory(length == buffer.Length ? 0 : length))) > 0) length = Math.Min(buffer.Length, length + n);
                    if (!r.IsSuccessStatusCode || length == 0 || (ok != null && !ok(Encoding.UTF8.GetString(buffer, 0, length)))) Interlocked.Increment(ref failed);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // The client's 30-second timeout arrives here as a TaskCanceledException.
                    Interlocked.Increment(ref failed);
                }
                // Reached after failures as well, so the lists hold one entry per attempt and Ok
                // can be found by subtracting.
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }).ToArray();
        Task.WaitAll(workers);
        double seconds = sw.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // The index is rounded down: with 1000 latencies, 0.99 * 999 = 989.01 picks index 989. No
        // requests gives 0.
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * (all.Length - 1)))];
        return new Result(all.Length / seconds, all.Length - failed, failed, P(0.5), P(0.99));
    }
}

/// <summary>A minimal Kestrel endpoint with a fixed text, in a process of its own like the server.</summary>
sealed class FixedEndpoint : IDisposable
{
    readonly Process _p;
    public string Url { get; }

    FixedEndpoint(Process p, string url) { _p = p; Url = url; }

    /// <summary>
    /// Blocks until the child prints its first line, which must be its address; a child that exits
    /// without printing yields null and throws.
    /// </summary>
    public static FixedEndpoint Start()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet Mirelorn.Bench.dll" the host needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(FixedEndpoint).Assembly.Location);
        // The argument on which the main program calls Serve.
        psi.ArgumentList.Add("fixed-endpoint");
        var p = Process.Start(psi)!;
        var line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the fixed endpoint did not start");
        return new FixedEndpoint(p, line.Trim() + "/");
    }

    /// <summary>The endpoint itself: answers every GET of / with the same short text.</summary>
    public static async Task Serve()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Keeps the start-up messages off the console, where Start would take the first of them
        // for the address.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // Port 0 lets the system pick a free one, so the real address is known only after
        // StartAsync and is read back from the server below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/", () => "fixed text");
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!.Addresses.First();
        Console.WriteLine(bound);
        // Keeps the process serving until Dispose kills it.
        await app.WaitForShutdownAsync();
    }

    public void Dispose()
    {
        _p.Kill(true);
        _p.WaitForExit();
        _p.Dispose();
    }
}

/// <summary>The cluster of the test script when it runs, else one of the machine's PostgreSQL 15 started for the benchmark.</summary>
sealed class BenchPostgres : IDisposable
{
    const string Bin = "/usr/lib/postgresql/15/bin";
    /// <summary>
    /// Set only when this class creates a cluster; Dispose leaves one that was already running
    /// alone.
    /// </summary>
    string? _dir;
    /// <summary>
    /// Null means no cluster can be used, and the benchmark then runs on SQLite only.
    /// </summary>
    string? _admin;
    public bool Available => _admin != null;

    public static BenchPostgres Start()
    {
        var b = new BenchPostgres { _admin = TestPostgres.Admin };
        if (b._admin != null || !File.Exists(Path.Combine(Bin, "initdb"))) return b;
        b._dir = Directory.CreateTempSubdirectory("mirelorn-bench-pg").FullName;
        // PostgreSQL refuses to run as root, so in that case the directory is given to the
        // postgres user and the tools run under that name.
        bool root = Environment.UserName == "root";
        if (root) Run("chown", "postgres", b._dir);
        int port = 20000 + Random.Shared.Next(40000);
        // The server is started only if initdb succeeded, and _admin is set only if both did. With
        // -w, pg_ctl returns once the server is ready; with -l the server logs to a file instead
        // of holding open the output pipe that Run reads to its end.
        if (Pg(root, Path.Combine(Bin, "initdb"), "-D", b._dir + "/data", "-U", "postgres", "-A", "trust", "--no-sync")
            && Pg(root, Path.Combine(Bin, "pg_ctl"), "-D", b._dir + "/data", "-w", "-l", b._dir + "/log", "-o",
                $"-c listen_addresses=127.0.0.1 -p {port} -k {b._dir} -c max_connections=300", "start"))
            b._admin = $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres";
        return b;
    }

    /// <summary>
    /// Call only when Available is true: a null _admin would remove the environment variable
    /// instead of setting it.
    /// </summary>
    public string NewDatabase()
    {
        Environment.SetEnvironmentVariable("MIRELORN_TEST_POSTGRES", _admin);
        return TestPostgres.NewDatabase();
    }

    /// <summary>
    /// The "--" ends runuser's own options, so flags such as -D reach the PostgreSQL tool.
    /// </summary>
    static bool Pg(bool root, string exe, params string[] args) =>
        root ? Run("runuser", ["-u", "postgres", "--", exe, .. args]) : Run(exe, args);

    /// <summary>
    /// True means exit code 0. The output is read and dropped; a program that can't be started
    /// throws instead of returning false.
    /// </summary>
    static bool Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>
    /// The immediate stop skips a clean shutdown, as the data is deleted next. A directory that
    /// can't be removed is left behind without failing the benchmark.
    /// </summary>
    public void Dispose()
    {
        if (_dir == null) return;
        Pg(Environment.UserName == "root", Path.Combine(Bin, "pg_ctl"), "-D", _dir + "/data", "-m", "immediate", "stop");
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
