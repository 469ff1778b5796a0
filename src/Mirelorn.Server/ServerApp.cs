using System.Net;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;

namespace Mirelorn.Server;

public static class ServerApp
{
    public const string Guarded = "guarded";

    public static WebApplication Build(string[] args, string dataDir)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("MIRELORN_SERVER_");
        builder.Configuration.AddCommandLine(args);
        var cfg = builder.Configuration;

        // The backup exchanges carry passwords in their query strings: no request line is ever logged.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.HttpLogging", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.BadRequests", LogLevel.None);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Math.Max(cfg.GetValue("Backup:MaxUploadBytes", 262144), 65536) + 16384;
        });

        var store = Store.Open(dataDir, cfg["Storage:PostgreSql"]);
        var options = new BackupOptions
        {
            Secret = cfg["Backup:SharedSecret"] is { Length: > 0 } s ? s : "m1r3",
            MaxUploadBytes = cfg.GetValue("Backup:MaxUploadBytes", 262144),
            DownloadWindowSeconds = cfg.GetValue("Backup:DownloadWindowSeconds", 120),
        };
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new Passwords(cfg.GetValue("Passwords:Iterations", 100_000)));
        builder.Services.AddSingleton(new Published(dataDir));

        int perAddress = Math.Max(1, cfg.GetValue("RateLimits:PerAddressPerMinute", 30));
        int perId = Math.Max(1, cfg.GetValue("RateLimits:PerIdPerMinute", 10));
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = 429;
            o.OnRejected = async (ctx, token) =>
            {
                ctx.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.HttpContext.Response.WriteAsync("Too many tries. Wait a minute.", token);
            };
            // Password checks per address, and per id so that many addresses cannot guess one id's password at speed.
            o.AddPolicy(Guarded, ctx => RateLimitPartition.GetTokenBucketLimiter("a:" + Address(ctx), _ => Bucket(perAddress)));
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                ctx.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>() != null && ctx.Request.Query["saveid"] is { Count: 1 } id
                    ? RateLimitPartition.GetTokenBucketLimiter("i:" + id[0], _ => Bucket(perId))
                    : RateLimitPartition.GetNoLimiter(""));
        });

        var proxies = cfg["Server:KnownProxies"];
        if (!string.IsNullOrWhiteSpace(proxies))
        {
            builder.Services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                foreach (var p in proxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    o.KnownProxies.Add(IPAddress.Parse(p));
            });
        }

        var app = builder.Build();
        if (!string.IsNullOrWhiteSpace(proxies)) app.UseForwardedHeaders();
        app.UseRateLimiter();
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        app.Logger.LogInformation("Storage: {Store}; published files in {Folder}", store.Describe, app.Services.GetRequiredService<Published>().Folder);

        PublishedEndpoints.Map(app);
        BackupEndpoints.Map(app);
        GamesEndpoints.Map(app);
        return app;
    }

    static TokenBucketRateLimiterOptions Bucket(int perMinute) => new()
    {
        TokenLimit = perMinute,
        TokensPerPeriod = perMinute,
        ReplenishmentPeriod = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "";

    public static IEnumerable<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];

    public static IResult Text(string body, int status = 200) => Results.Text(body, "text/plain; charset=utf-8", Encoding.UTF8, status);
}

public sealed class BackupOptions
{
    public required string Secret { get; init; }
    public int MaxUploadBytes { get; init; }
    public int DownloadWindowSeconds { get; init; }
}

static class PublishedEndpoints
{
    public static void Map(WebApplication app)
    {
        var published = app.Services.GetRequiredService<Published>();
        app.MapGet("/worddata/version.txt", (HttpContext ctx) => Serve(ctx, published, published.VersionFile, "text/plain; charset=utf-8"));
        app.MapGet("/worddata/WordData.xml", (HttpContext ctx) => Serve(ctx, published, published.WordFile, "text/xml; charset=utf-8"));
        app.MapGet("/posts/posts.xml", (HttpContext ctx) =>
        {
            if (published.Posts() is not { } posts) return Results.StatusCode(404);
            var user = ctx.Request.Query["UserId"].FirstOrDefault();
            return Gzip(ctx) && ctx.Request.Headers.AcceptEncoding.ToString().Contains("gzip", StringComparison.OrdinalIgnoreCase) ? Compressed(ctx, posts.GzipFor(user), "text/xml; charset=utf-8") : Results.Bytes(posts.For(user), "text/xml; charset=utf-8");
        });
    }

    /// <summary>The client takes gzip (or better); the game's web layer takes gzip, deflate and Brotli.</summary>
    static bool Gzip(HttpContext ctx)
    {
        ctx.Response.Headers.Vary = "Accept-Encoding";
        var accepted = ctx.Request.Headers.AcceptEncoding.ToString();
        return accepted.Contains("gzip", StringComparison.OrdinalIgnoreCase) || accepted.Contains("br", StringComparison.OrdinalIgnoreCase);
    }

    static IResult Compressed(HttpContext ctx, byte[] bytes, string type, string encoding = "gzip")
    {
        ctx.Response.Headers.ContentEncoding = encoding;
        return Results.Bytes(bytes, type);
    }

    // Nothing published answers an empty 404, which the game's "?xml" test turns down.
    static IResult Serve(HttpContext ctx, Published published, string path, string type)
    {
        // The word document is large and compresses to a fraction; the version file is too small to gain.
        if (path == published.WordFile && Gzip(ctx))
        {
            bool br = ctx.Request.Headers.AcceptEncoding.ToString().Contains("br", StringComparison.OrdinalIgnoreCase);
            var packed = br ? published.ReadBrotli(path) : published.ReadGzip(path);
            return packed is { } z ? Compressed(ctx, z, type, br ? "br" : "gzip") : Results.StatusCode(404);
        }
        return published.Read(path) is { } bytes ? Results.Bytes(bytes, type) : Results.StatusCode(404);
    }
}
