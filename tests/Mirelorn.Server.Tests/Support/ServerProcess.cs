/*
 * Starts the built server with the dotnet command, either as a long-lived process to send requests
 * to or as a single command that runs to its end. The constructor returns only once the server has
 * printed its listening line, from which BaseUrl is taken. Command runs a second process on the
 * same data folder, while RunCommand needs no running server. Settings travel as environment
 * variables and the data folder as an argument. For PostgreSQL, each server gets a new database
 * unless the caller passes a connection string to share.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Npgsql;

namespace Mirelorn.Server.Tests.Support;

/// <summary>The storage a test server runs on.</summary>
public enum Storage { Sqlite, Postgres }

/// <summary>
/// The throw-away PostgreSQL cluster that run-tests.sh starts (its address in MIRELORN_TEST_POSTGRES);
/// each server gets a database of its own there.
/// </summary>
public static class TestPostgres
{
    /// <summary>
    /// An empty variable counts as unset, so callers only have to test for null.
    /// </summary>
    public static string? Admin => Environment.GetEnvironmentVariable("MIRELORN_TEST_POSTGRES") is { Length: > 0 } cs ? cs : null;

    public const string Missing = "PostgreSQL is not installed here (run ./run-tests.sh on a machine with PostgreSQL 15 to include these tests)";

    public static string NewDatabase()
    {
        var admin = Admin ?? throw new InvalidOperationException(Missing);
        // Twelve hex digits after the prefix give a lower-case name that needs no quoting. That
        // matters because CREATE DATABASE cannot take the name as a parameter.
        var name = "mirelorn_" + Guid.NewGuid().ToString("N")[..12];
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE DATABASE {name}";
            cmd.ExecuteNonQuery();
        }
        // Keeps the host, user and other options of the admin connection and changes only the
        // database.
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }
}

/// <summary>The real server, run as its own process on 127.0.0.1 with a fresh data folder.</summary>
public sealed class ServerProcess : IDisposable
{
    readonly Process _process;
    /// <summary>
    /// Filled by the callbacks of both output streams while a test may be reading it, hence the
    /// concurrent queue.
    /// </summary>
    public readonly ConcurrentQueue<string> Output = new();
    public string DataDir { get; }
    public string BaseUrl { get; }
    public Storage Storage { get; }
    public string? Postgres { get; }

    public static string Root
    {
        get
        {
            // Climbs from the folder of the test binaries until a folder holds Mirelorn.slnx, so
            // the tests must run from inside the repository.
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "Mirelorn.slnx"))) d = d.Parent;
            return d?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>The server built in the same configuration as these tests.</summary>
    public static string Dll
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(Root, "src", "Mirelorn.Server", "bin", config, "net10.0", "Mirelorn.Server.dll");
        }
    }

    /// <summary>Settings as "Section:Key" = value; cheap password hashing unless a test asks for the real cost.</summary>
    public ServerProcess(Storage storage = Storage.Sqlite, IDictionary<string, string>? settings = null, string? dataDir = null, string? postgres = null)
    {
        Storage = storage;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "mirelorn-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so servers can run side by side; the real port
        // is known only from the listening line.
        foreach (var a in new[] { Dll, "--data-dir", DataDir, "--urls", "http://127.0.0.1:0" }) psi.ArgumentList.Add(a);
        var all = new Dictionary<string, string> { ["Passwords:Iterations"] = "1000", ["Logging:LogLevel:Default"] = "Trace", ["Logging:LogLevel:Microsoft.AspNetCore"] = "Trace" };
        if (storage == Storage.Postgres) all["Storage:PostgreSql"] = Postgres = postgres ?? TestPostgres.NewDatabase();
        // The caller's settings come last and replace the defaults above, including the log
        // levels.
        foreach (var (k, v) in settings ?? new Dictionary<string, string>()) all[k] = v;
        // .NET configuration reads a double underscore as a colon: Passwords:Iterations is sent as
        // MIRELORN_SERVER_Passwords__Iterations.
        foreach (var (k, v) in all) psi.Environment["MIRELORN_SERVER_" + k.Replace(":", "__")] = v;
        _process = Process.Start(psi)!;
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            Output.Enqueue(e.Data);
            const string mark = "Mirelorn.Server listening on ";
            if (e.Data.StartsWith(mark, StringComparison.Ordinal)) ready.TrySetResult(e.Data[mark.Length..].Split(' ')[0]);
        };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) Output.Enqueue(e.Data); };
        // A server that dies while starting ends the wait below at once instead of after 60
        // seconds. Once the address is set, TrySetException changes nothing, so a later exit is
        // harmless.
        _process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("the server ended: " + string.Join("\n", Output)));
        // Exited is not raised without this. The handlers are attached first so that no line or
        // exit is missed.
        _process.EnableRaisingEvents = true;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the server did not start: " + string.Join("\n", Output));
        BaseUrl = ready.Task.Result;
    }

    public string Url(string path) => BaseUrl + path;

    /// <summary>Runs one admin command of the server (publish-words, publish-posts, ...) on this data folder.</summary>
    public (int exit, string output) Command(params string[] args) => RunCommand(DataDir, args);

    /// <summary>Runs the server program with these arguments and the data folder, with environment settings as "Section:Key" = value.</summary>
    public static (int exit, string output) RunCommand(string? dataDir, string[] args, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With null the program gets exactly the caller's arguments.
        if (dataDir != null)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment["MIRELORN_SERVER_" + k.Replace(":", "__")] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. Waiting first could hang, because a child
        // blocks once a pipe it writes to is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("command did not end"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        // The process may end between the check and the kill, which then throws; it is gone either
        // way.
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        // Killing does not wait, and the files stay in use until the process has ended, so this
        // must come before the folder is deleted.
        _process.WaitForExit(10_000);
        _process.Dispose();
        // Also deletes a folder the caller passed in, so dispose a server only when nothing else
        // needs its folder.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
