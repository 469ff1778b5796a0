using System.ComponentModel.DataAnnotations;
using System.Net;

namespace Mirelorn.Server;

// Every value comes from configuration: appsettings.json holds the defaults, environment variables
// (MIRELORN_SERVER_Section__Key) and --Section:Key=value override them. A value out of range stops
// the host, or a command, before it does anything.

public sealed class StorageOptions
{
    public const string Section = "Storage";
    /// <summary>Where the SQLite file and the published files live; relative to the working folder.</summary>
    [Required(AllowEmptyStrings = false)] public string DataDir { get; set; } = null!;
    /// <summary>A connection string: PostgreSQL instead of the SQLite file.</summary>
    public string? PostgreSql { get; set; }
    [Range(1L << 20, long.MaxValue)] public long MaxTotalBytes { get; set; }
    [Range(1, 100)] public int SlotsPerPlayer { get; set; }
    [Range(1, 100)] public int SessionsPerPlayer { get; set; }
    [Range(1, 1440)] public int PurgeEveryMinutes { get; set; }

    public string Folder() => Path.GetFullPath(DataDir);
}

public sealed class BackupOptions
{
    public const string Section = "Backup";
    [Required(AllowEmptyStrings = false)] public string SharedSecret { get; set; } = null!;
    [Range(1024, 64 << 20)] public int MaxUploadBytes { get; set; }
    [Range(10, 86400)] public int DownloadWindowSeconds { get; set; }
}

public sealed class PasswordOptions
{
    public const string Section = "Passwords";
    [Range(1000, 10_000_000)] public int Iterations { get; set; }
}

public sealed class RateLimitOptions
{
    public const string Section = "RateLimits";
    /// <summary>Password checks (uploads, id checks, sign-ins) from one address.</summary>
    [Range(1, int.MaxValue)] public int PerAddressPerMinute { get; set; }
    /// <summary>Hash-checked id checks of one id from anywhere but its owner's address.</summary>
    [Range(1, int.MaxValue)] public int PerIdPerMinute { get; set; }
    /// <summary>The same from the address that stored the backup or made the player: a budget of its own.</summary>
    [Range(1, int.MaxValue)] public int OwnerPerIdPerMinute { get; set; }
    /// <summary>Sign-ins of one player from anywhere but the address that made it.</summary>
    [Range(1, int.MaxValue)] public int SignInPerPlayerPerMinute { get; set; }
    /// <summary>Scores, achievements and saved games written by one player.</summary>
    [Range(1, int.MaxValue)] public int WritesPerPlayerPerMinute { get; set; }
    /// <summary>Posts documents served to one address.</summary>
    [Range(1, int.MaxValue)] public int PostsPerAddressPerMinute { get; set; }
}

public sealed class GamesOptions
{
    public const string Section = "Games";
    [Range(1, 3650)] public int SessionDays { get; set; }
    [Range(1024, 64 << 20)] public int MaxSaveBytes { get; set; }
}

public sealed class PostsOptions
{
    public const string Section = "Posts";
    /// <summary>The game refuses a post over its own cap, so publishing one would only hide it.</summary>
    [Range(0, Online.PostsFormat.MaxReward)] public int MaxReward { get; set; }
}

public sealed class ProxyOptions : IValidatableObject
{
    public const string Section = "Server";
    /// <summary>Comma-separated addresses of the load balancers whose X-Forwarded-For is trusted.</summary>
    public string? KnownProxies { get; set; }

    public IEnumerable<IPAddress> Addresses() =>
        (KnownProxies ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(IPAddress.Parse);

    public IEnumerable<ValidationResult> Validate(ValidationContext context)
    {
        foreach (var p in (KnownProxies ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!IPAddress.TryParse(p, out _)) yield return new ValidationResult($"\"{p}\" is not an IP address", [nameof(KnownProxies)]);
    }
}
