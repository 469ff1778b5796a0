using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using Mirelorn.Online;

namespace Mirelorn.Server;

public static class ServerApp
{
    /// <summary>
    /// The host's builder: appsettings.json beside the program, then MIRELORN_SERVER_Section__Key,
    /// then --Section:Key=value (and --data-dir DIR). The commands read their settings through it too.
    /// </summary>
    public static WebApplicationBuilder CreateBuilder(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("MIRELORN_SERVER_");
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--data-dir"] = "Storage:DataDir" });

        // The backup exchanges carry passwords in their query strings: no request line is ever logged.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.HttpLogging", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.BadRequests", LogLevel.None);

        var s = builder.Services;
        Bind<StorageOptions>(s, StorageOptions.Section);
        Bind<BackupOptions>(s, BackupOptions.Section);
        Bind<PasswordOptions>(s, PasswordOptions.Section);
        Bind<RateLimitOptions>(s, RateLimitOptions.Section);
        Bind<GamesOptions>(s, GamesOptions.Section);
        Bind<PostsOptions>(s, PostsOptions.Section);
        Bind<ProxyOptions>(s, ProxyOptions.Section);

        s.AddSingleton(TimeProvider.System);
        s.AddSingleton<Database>();
        s.AddSingleton<BackupStore>();
        s.AddSingleton<GamesStore>();
        s.AddSingleton<Quota>();
        s.AddSingleton<Passwords>();
        s.AddSingleton<Published>();
        // One process on a SQLite file counts in memory; instances sharing PostgreSQL count there.
        s.AddSingleton<IWindowCounter>(p => p.GetRequiredService<Database>().IsPostgres
            ? new DatabaseWindowCounter(p.GetRequiredService<Database>()) : new MemoryWindowCounter());
        s.AddSingleton<Limits>();
        s.AddSingleton<Purge>();
        s.AddHostedService(p => p.GetRequiredService<Purge>());

        s.AddOptions<KestrelServerOptions>().Configure<IOptions<BackupOptions>, IOptions<GamesOptions>>((k, backup, games) =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Math.Max(backup.Value.MaxUploadBytes, games.Value.MaxSaveBytes) + 16384;
        });
        s.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<ProxyOptions>>((f, proxies) =>
        {
            f.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            foreach (var a in proxies.Value.Addresses()) f.KnownProxies.Add(a);
        });
        return builder;
    }

    static void Bind<T>(IServiceCollection s, string section) where T : class =>
        s.AddOptions<T>().BindConfiguration(section).ValidateDataAnnotations().ValidateOnStart();

    /// <summary>Reads every setting once, so a command refuses a bad one before it touches anything, as the host does at start.</summary>
    public static void CheckSettings(IServiceProvider services)
    {
        _ = services.GetRequiredService<IOptions<StorageOptions>>().Value;
        _ = services.GetRequiredService<IOptions<BackupOptions>>().Value;
        _ = services.GetRequiredService<IOptions<PasswordOptions>>().Value;
        _ = services.GetRequiredService<IOptions<RateLimitOptions>>().Value;
        _ = services.GetRequiredService<IOptions<GamesOptions>>().Value;
        _ = services.GetRequiredService<IOptions<PostsOptions>>().Value;
        _ = services.GetRequiredService<IOptions<ProxyOptions>>().Value;
    }

    public static WebApplication Build(string[] args)
    {
        var app = CreateBuilder(args).Build();
        if (app.Services.GetRequiredService<IOptions<ProxyOptions>>().Value.Addresses().Any()) app.UseForwardedHeaders();
        PublishedEndpoints.Map(app);
        BackupEndpoints.Map(app);
        GamesEndpoints.Map(app);
        app.Lifetime.ApplicationStarted.Register(() => app.Logger.LogInformation("Storage: {Store}; published files in {Folder}",
            app.Services.GetRequiredService<Database>().Describe, app.Services.GetRequiredService<Published>().Folder));
        return app;
    }

    public static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "";

    public static IEnumerable<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];

    public static IResult Text(string body, int status = 200) => Results.Text(body, "text/plain; charset=utf-8", Encoding.UTF8, status);

    /// <summary>429 with the minutes to wait, in the text the game shows, and Retry-After for any client.</summary>
    public static IResult TooMany(TimeSpan wait, bool json = false)
    {
        int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        var text = BackupProtocol.TooManyTriesText((seconds + 59) / 60);
        return new WithHeader(json ? GamesEndpoints.Error(text, 429) : Text(text, 429), "Retry-After", seconds.ToString(CultureInfo.InvariantCulture));
    }

    sealed class WithHeader(IResult inner, string name, string value) : IResult
    {
        public Task ExecuteAsync(HttpContext ctx)
        {
            ctx.Response.Headers[name] = value;
            return inner.ExecuteAsync(ctx);
        }
    }

    /// <summary>Counts every request of the endpoint against the sender's address, before the handler runs.</summary>
    public static RouteHandlerBuilder PerAddress(this RouteHandlerBuilder endpoint, Func<RateLimitOptions, int> budget, string prefix) =>
        endpoint.AddEndpointFilter(async (ctx, next) =>
        {
            var http = ctx.HttpContext;
            var rates = http.RequestServices.GetRequiredService<IOptions<RateLimitOptions>>().Value;
            var wait = await http.RequestServices.GetRequiredService<Limits>().Take(prefix + ":" + Address(http), budget(rates));
            return wait is { } w ? TooMany(w, json: http.Request.Path.StartsWithSegments("/games")) : await next(ctx);
        });
}

static class PublishedEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var published = app.ServiceProvider.GetRequiredService<Published>();
        var words = app.MapGroup("/worddata");
        words.MapGet("/version.txt", (HttpContext ctx) => Serve(ctx, published, published.VersionFile, "text/plain; charset=utf-8"));
        words.MapGet("/WordData.xml", (HttpContext ctx) => Serve(ctx, published, published.WordFile, "text/xml; charset=utf-8"));
        // Anyone who knows a player's id can ask for that player's posts; a limit per address keeps
        // guessing ids slow.
        app.MapGroup("/posts").MapGet("/posts.xml", (HttpContext ctx) =>
        {
            if (published.Posts() is not { } posts) return Results.StatusCode(404);
            var user = ctx.Request.Query["UserId"].FirstOrDefault();
            return Gzip(ctx) && ctx.Request.Headers.AcceptEncoding.ToString().Contains("gzip", StringComparison.OrdinalIgnoreCase) ? Compressed(ctx, posts.GzipFor(user), "text/xml; charset=utf-8") : Results.Bytes(posts.For(user), "text/xml; charset=utf-8");
        }).PerAddress(o => o.PostsPerAddressPerMinute, "posts");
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
