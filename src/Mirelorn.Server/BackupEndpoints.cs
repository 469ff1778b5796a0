using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Microsoft.AspNetCore.Http.Features;
using Mirelorn.Online;

namespace Mirelorn.Server;

/// <summary>
/// The backup host's four exchanges at the addresses the game calls, answering the exact bodies it
/// reads. A stored file is served only to the address that passed its id check a short while ago,
/// and a confirmed restore makes it used.
/// </summary>
static class BackupEndpoints
{
    const string Bad = "Bad request.";
    /// <summary>How long after its download window a restore may still be confirmed (the player reads the confirmation first).</summary>
    const long ConfirmSeconds = 3600;

    public static void Map(WebApplication app)
    {
        app.MapPost("/usergamedata/dataupload.php", Upload).RequireRateLimiting(ServerApp.Guarded);
        app.MapGet("/usergamedata/dataidcheck.php", IdCheck).RequireRateLimiting(ServerApp.Guarded);
        app.MapGet("/usergamedata/data/{file}", Download);
        app.MapGet("/usergamedata/downloadcheck.php", Confirm);
    }

    /// <summary>The id follows the id rule and the request carries its hash; the password too, where one is asked for.</summary>
    static bool Checked(HttpRequest r, BackupOptions o, bool withPassword, out string id, out string pw)
    {
        id = r.Query["saveid"] is { Count: 1 } i ? i[0] ?? "" : "";
        pw = r.Query["savepw"] is { Count: 1 } p ? p[0] ?? "" : "";
        var hash = r.Query["hash"] is { Count: 1 } h ? h[0] ?? "" : "";
        if (!BackupProtocol.FollowsIdRule(id) || (withPassword && !BackupProtocol.FollowsIdRule(pw))) return false;
        var expected = Encoding.ASCII.GetBytes(BackupProtocol.RequestHash(id, o.Secret));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(hash));
    }

    static async Task<IResult> Upload(HttpContext ctx, Store store, BackupOptions o, Passwords passwords, ILoggerFactory logs)
    {
        if (!Checked(ctx.Request, o, true, out var id, out var pw) || ctx.Request.Query["filename"] != id + ".txt")
            return ServerApp.Text(Bad, 400);
        if (ctx.Request.ContentLength > o.MaxUploadBytes + 16384) return ServerApp.Text("Too large.", 413);
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = o.MaxUploadBytes + 16384;
        if (!ctx.Request.HasFormContentType) return ServerApp.Text(Bad, 400);
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(new FormOptions { MultipartBodyLengthLimit = o.MaxUploadBytes + 16384, ValueCountLimit = 16 }, ctx.RequestAborted);
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or IOException)
        {
            return ServerApp.Text(e is BadHttpRequestException { StatusCode: 413 } || e is InvalidDataException ? "Too large." : Bad, e is IOException ? 400 : 413);
        }
        if (form.Files.GetFile("file") is not { } file) return ServerApp.Text(Bad, 400);
        if (file.Length > o.MaxUploadBytes) return ServerApp.Text("Too large.", 413);
        string text;
        using (var buffer = new MemoryStream())
        {
            await file.CopyToAsync(buffer, ctx.RequestAborted);
            try { text = Published.StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length); }
            catch (DecoderFallbackException) { return ServerApp.Text("Not a progress file.", 400); }
        }
        if (!IsProgressFile(text)) return ServerApp.Text("Not a progress file.", 400);

        if ((await store.Rows("SELECT 1 FROM backups WHERE id = @id", ("@id", id))).Count > 0) return ServerApp.Text(BackupProtocol.AlreadyName);
        var hashed = passwords.Hash(pw);
        // Two uploads under one new id at once: the first insert wins, the other hears AlreadyName.
        int added = await store.Run("INSERT INTO backups (id, password, data, used, saved) VALUES (@id, @pw, @data, 0, @now) ON CONFLICT (id) DO NOTHING",
            ("@id", id), ("@pw", hashed), ("@data", text), ("@now", Store.Now()));
        if (added == 0) return ServerApp.Text(BackupProtocol.AlreadyName);
        logs.CreateLogger("Backup").LogInformation("Stored a backup of {Bytes} bytes", text.Length);
        return ServerApp.Text(BackupProtocol.Uploaded);
    }

    /// <summary>Well-formed XML with a rows root: what a restore can read. Anything else would only fail on the player's device later.</summary>
    static bool IsProgressFile(string text)
    {
        try
        {
            using var r = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            r.MoveToContent();
            if (r.Name != "rows") return false;
            while (r.Read()) { }
            return true;
        }
        catch (XmlException)
        {
            return false;
        }
    }

    static async Task<IResult> IdCheck(HttpContext ctx, Store store, BackupOptions o, Passwords passwords)
    {
        if (!Checked(ctx.Request, o, true, out var id, out var pw)) return ServerApp.Text(Bad, 400);
        var rows = await store.Rows("SELECT password, used FROM backups WHERE id = @id", ("@id", id));
        if (rows.Count == 0)
        {
            passwords.Waste(pw);
            return ServerApp.Text(BackupProtocol.NoData);
        }
        if (!Passwords.Verify(pw, (string)rows[0][0]!)) return ServerApp.Text(BackupProtocol.WrongPassword);
        if (Convert.ToInt64(rows[0][1]) != 0) return ServerApp.Text(BackupProtocol.AlreadyUsed);
        await store.Run("INSERT INTO grants (id, address, expires) VALUES (@id, @a, @e) ON CONFLICT (id, address) DO UPDATE SET expires = excluded.expires",
            ("@id", id), ("@a", ServerApp.Address(ctx)), ("@e", Store.Now() + o.DownloadWindowSeconds));
        return ServerApp.Text(BackupProtocol.DownloadOk);
    }

    static async Task<IResult> Download(string file, HttpContext ctx, Store store)
    {
        // An empty answer is what the game reads as "no file".
        if (!file.EndsWith(".txt", StringComparison.Ordinal) || !BackupProtocol.FollowsIdRule(file[..^4])) return Results.StatusCode(404);
        var rows = await store.Rows(
            "SELECT b.data FROM backups b JOIN grants g ON g.id = b.id WHERE b.id = @id AND g.address = @a AND g.expires > @now AND b.used = 0",
            ("@id", file[..^4]), ("@a", ServerApp.Address(ctx)), ("@now", Store.Now()));
        return rows.Count == 0 ? Results.StatusCode(404) : Results.Text((string)rows[0][0]!, "text/plain; charset=utf-8", Encoding.UTF8);
    }

    static async Task<IResult> Confirm(HttpContext ctx, Store store, BackupOptions o)
    {
        if (!Checked(ctx.Request, o, false, out var id, out _)) return ServerApp.Text(Bad, 400);
        // Only the address that was let in may mark the file used, or anyone could spoil another's backup.
        var a = ServerApp.Address(ctx);
        int used = await store.Run(
            "UPDATE backups SET used = 1 WHERE id = @id AND used = 0 AND EXISTS (SELECT 1 FROM grants g WHERE g.id = @id AND g.address = @a AND g.expires > @since)",
            ("@id", id), ("@a", a), ("@since", Store.Now() - ConfirmSeconds));
        if (used == 0) return ServerApp.Text("Nothing to confirm.", 404);
        await store.Run("DELETE FROM grants WHERE id = @id", ("@id", id));
        return ServerApp.Text("OK");
    }
}
