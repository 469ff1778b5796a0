using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;
using Mirelorn.Online;

namespace Mirelorn.Server;

/// <summary>
/// The backup host's four exchanges at the addresses the game calls, answering the exact bodies it
/// reads. A stored file is served only to the address that passed its id check a short while ago,
/// and a confirmed restore makes it used.
/// </summary>
static class BackupEndpoints
{
    const string Bad = "Bad request.", TooLarge = "Too large.", NotProgress = "Not a progress file.";
    /// <summary>How long after its download window a restore may still be confirmed (the player reads the confirmation first).</summary>
    public static readonly TimeSpan ConfirmGrace = TimeSpan.FromHours(1);
    /// <summary>Room for the multipart framing around the file.</summary>
    const int Framing = 16384;

    public static void Map(IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/usergamedata");
        g.MapPost("/dataupload.php", Upload).PerAddress(o => o.PerAddressPerMinute, "a");
        g.MapGet("/dataidcheck.php", IdCheck).PerAddress(o => o.PerAddressPerMinute, "a");
        g.MapGet("/data/{file}", Download);
        g.MapGet("/downloadcheck.php", Confirm);
    }

    /// <summary>The id follows the id rule and the request carries its hash; the password too, where one is asked for.</summary>
    static bool Checked(HttpRequest r, BackupOptions o, bool withPassword, out string id, out string pw)
    {
        id = r.Query["saveid"] is { Count: 1 } i ? i[0] ?? "" : "";
        pw = r.Query["savepw"] is { Count: 1 } p ? p[0] ?? "" : "";
        var hash = r.Query["hash"] is { Count: 1 } h ? h[0] ?? "" : "";
        if (!BackupProtocol.FollowsIdRule(id) || (withPassword && !BackupProtocol.FollowsIdRule(pw))) return false;
        var expected = Encoding.ASCII.GetBytes(BackupProtocol.RequestHash(id, o.SharedSecret));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(hash));
    }

    static async Task<IResult> Upload(HttpContext ctx, BackupStore store, Quota quota, IOptions<BackupOptions> options, Passwords passwords, ILoggerFactory logs)
    {
        var o = options.Value;
        if (!Checked(ctx.Request, o, true, out var id, out var pw) || ctx.Request.Query["filename"] != id + ".txt" || id.Length > BackupProtocol.MaxIdLength)
            return ServerApp.Text(Bad, 400);
        long cap = o.MaxUploadBytes + Framing;
        if (ctx.Request.ContentLength > cap) return ServerApp.Text(TooLarge, 413);
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = cap;
        // A multipart body without its boundary cannot be read at all: a bad request, whatever its size.
        if (!ctx.Request.HasFormContentType || !MediaTypeHeaderValue.TryParse(ctx.Request.ContentType, out var type)
            || (type.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase) && HeaderUtilities.RemoveQuotes(type.Boundary).Length == 0))
            return ServerApp.Text(Bad, 400);
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(new FormOptions { MultipartBodyLengthLimit = cap, ValueCountLimit = 16 }, ctx.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            return ServerApp.Text(e.StatusCode == 413 ? TooLarge : Bad, e.StatusCode);
        }
        catch (InvalidDataException)
        {
            return ServerApp.Text(TooLarge, 413); // past a length limit of the form
        }
        catch (IOException)
        {
            return ServerApp.Text(Bad, 400);
        }
        if (form.Files.GetFile("file") is not { } file) return ServerApp.Text(Bad, 400);
        if (file.Length > o.MaxUploadBytes) return ServerApp.Text(TooLarge, 413);
        string text;
        using (var buffer = new MemoryStream())
        {
            await file.CopyToAsync(buffer, ctx.RequestAborted);
            try { text = Published.StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length); }
            catch (DecoderFallbackException) { return ServerApp.Text(NotProgress, 400); }
        }
        // What the game's own reader refuses would only fail on the player's device later, with the id spent.
        if (ProgressFileFormat.Problem(text) is { } why)
        {
            logs.CreateLogger("Backup").LogInformation("Upload refused: {Why}", why);
            return ServerApp.Text(NotProgress, 400);
        }

        if (await store.Find(id) != null) return ServerApp.Text(BackupProtocol.AlreadyName);
        if (!await quota.HasRoomFor(Encoding.UTF8.GetByteCount(text))) return ServerApp.Text(Quota.FullText, 507);
        if (!await store.Add(id, passwords.Hash(pw), text, ServerApp.Address(ctx))) return ServerApp.Text(BackupProtocol.AlreadyName);
        logs.CreateLogger("Backup").LogInformation("Stored a backup of {Bytes} bytes", text.Length);
        return ServerApp.Text(BackupProtocol.Uploaded);
    }

    static async Task<IResult> IdCheck(HttpContext ctx, BackupStore store, Limits limits, IOptions<BackupOptions> options, IOptions<RateLimitOptions> rates, Passwords passwords)
    {
        var o = options.Value;
        if (!Checked(ctx.Request, o, true, out var id, out var pw)) return ServerApp.Text(Bad, 400);
        var backup = await store.Find(id);
        // Only tries that could be right count against the id, and its owner's address has a budget of its own,
        // so strangers cannot keep the owner out.
        var address = ServerApp.Address(ctx);
        bool owner = backup != null && backup.Owner.Length > 0 && backup.Owner == address;
        if (await limits.Take((owner ? "o:" : "i:") + id, owner ? rates.Value.OwnerPerIdPerMinute : rates.Value.PerIdPerMinute) is { } wait)
            return ServerApp.TooMany(wait);
        if (backup == null)
        {
            passwords.Waste(pw);
            return ServerApp.Text(BackupProtocol.NoData);
        }
        if (!Passwords.Verify(pw, backup.Password)) return ServerApp.Text(BackupProtocol.WrongPassword);
        if (backup.Used) return ServerApp.Text(BackupProtocol.AlreadyUsed);
        await store.Grant(id, address, TimeSpan.FromSeconds(o.DownloadWindowSeconds));
        return ServerApp.Text(BackupProtocol.DownloadOk);
    }

    static async Task<IResult> Download(string file, HttpContext ctx, BackupStore store)
    {
        // An empty answer is what the game reads as "no file".
        if (!file.EndsWith(".txt", StringComparison.Ordinal) || !BackupProtocol.FollowsIdRule(file[..^4])) return Results.StatusCode(404);
        return await store.Granted(file[..^4], ServerApp.Address(ctx)) is { } data
            ? Results.Text(data, "text/plain; charset=utf-8", Encoding.UTF8)
            : Results.StatusCode(404);
    }

    static async Task<IResult> Confirm(HttpContext ctx, BackupStore store, IOptions<BackupOptions> options)
    {
        if (!Checked(ctx.Request, options.Value, false, out var id, out _)) return ServerApp.Text(Bad, 400);
        // Only the address that was let in may mark the file used, or anyone could spoil another's backup.
        return await store.Confirm(id, ServerApp.Address(ctx), ConfirmGrace) ? ServerApp.Text("OK") : ServerApp.Text("Nothing to confirm.", 404);
    }
}
