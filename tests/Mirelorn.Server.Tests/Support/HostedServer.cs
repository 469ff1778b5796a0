using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Mirelorn.Server.Tests.Support;

/// <summary>A clock the test moves by hand.</summary>
public sealed class TestClock : TimeProvider
{
    DateTimeOffset _now = new(2016, 3, 17, 10, 0, 30, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>
/// The server hosted in the test's process on Kestrel at 127.0.0.1, with a fresh data folder, cheap
/// password hashing and a clock of the test's own; requests are real HTTP.
/// </summary>
public sealed class HostedServer : WebApplicationFactory<Program>
{
    readonly Dictionary<string, string?> _settings;
    public TestClock Clock { get; } = new();
    public string DataDir { get; }
    public Storage Storage { get; }
    public string? Postgres { get; }
    public string BaseUrl { get; }

    /// <summary>Settings as "Section:Key" = value; <paramref name="postgres"/> shares a database with another server.</summary>
    public HostedServer(Storage storage = Storage.Sqlite, IDictionary<string, string>? settings = null, string? postgres = null)
    {
        Storage = storage;
        DataDir = Path.Combine(Path.GetTempPath(), "mirelorn-hosted-" + Guid.NewGuid().ToString("N"));
        _settings = new()
        {
            ["Storage:DataDir"] = DataDir,
            ["Passwords:Iterations"] = "1000",
            ["Urls"] = "http://127.0.0.1:0",
        };
        if (storage == Storage.Postgres) _settings["Storage:PostgreSql"] = Postgres = postgres ?? TestPostgres.NewDatabase();
        foreach (var (k, v) in settings ?? new Dictionary<string, string>()) _settings[k] = v;
        // The address comes from "Urls" (a free port on 127.0.0.1): given a port here as well, the
        // factory rewrites the server's addresses after the app has started binding them, and now and
        // then fails with "Addresses cannot be modified after the server has started".
        UseKestrel();
        StartServer();
        BaseUrl = Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (k, v) in _settings) builder.UseSetting(k, v);
        builder.ConfigureServices(s => s.Replace(ServiceDescriptor.Singleton<TimeProvider>(Clock)));
    }

    public string Url(string path) => BaseUrl + path;

    public T Get<T>() where T : notnull => Services.GetRequiredService<T>();

    /// <summary>A client whose connections come from this loopback address (127.0.0.1 to 127.255.255.254 all reach the server).</summary>
    public static HttpClient From(string address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, token) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                await socket.ConnectAsync(context.DnsEndPoint, token);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { Timeout = TimeSpan.FromSeconds(30) };

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
