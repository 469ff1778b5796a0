using System.Net;
using System.Text;
using Mirelorn.Online;
using Mirelorn.Server.Tests.Support;

namespace Mirelorn.Server.Tests;

/// <summary>The backup exchanges at the HTTP level, as anyone on the network could send them.</summary>
public abstract class BackupHttpTests : IDisposable
{
    const string Secret = "m1r3";
    const string File = "<?xml version='1.0' encoding='utf-8'?>\n<rows>\n<Header AppId='com.mirelorn.vocab' SaveDate='2016-03-17' />\n</rows>";
    readonly Storage _storage;
    ServerProcess? _server;
    protected readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    protected BackupHttpTests(Storage storage) => _storage = storage;

    ServerProcess Server
    {
        get
        {
            Skip.If(_storage == Storage.Postgres && TestPostgres.Admin == null, TestPostgres.Missing);
            return _server ??= new ServerProcess(_storage);
        }
    }

    static string Hash(string id) => BackupProtocol.RequestHash(id, Secret);

    async Task<(HttpStatusCode status, string body)> Upload(string id, string pw, string content, string? hash = null, string? filename = null)
    {
        using var form = new MultipartFormDataContent { { new ByteArrayContent(Encoding.UTF8.GetBytes(content)), "file", id + ".txt" } };
        var r = await Http.PostAsync(Server.Url($"/usergamedata/dataupload.php?saveid={Uri.EscapeDataString(id)}&savepw={Uri.EscapeDataString(pw)}&filename={filename ?? id + ".txt"}&hash={hash ?? Hash(id)}"), form);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    async Task<(HttpStatusCode status, string body)> Get(string path)
    {
        var r = await Http.GetAsync(Server.Url(path));
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    Task<(HttpStatusCode status, string body)> IdCheck(string id, string pw, string? hash = null) =>
        Get($"/usergamedata/dataidcheck.php?saveid={Uri.EscapeDataString(id)}&savepw={Uri.EscapeDataString(pw)}&hash={hash ?? Hash(id)}");

    [SkippableFact]
    public async Task A_file_is_served_only_after_an_id_check_and_is_used_up_by_a_confirmed_restore()
    {
        Assert.Equal((HttpStatusCode.OK, BackupProtocol.Uploaded), await Upload("ab_9", "secret_pw", File));
        Assert.Equal((HttpStatusCode.OK, BackupProtocol.AlreadyName), await Upload("ab_9", "other_pw", "<rows/>"));
        // The download address has no secret: without a check from this address there is nothing there.
        Assert.Equal((HttpStatusCode.NotFound, ""), await Get("/usergamedata/data/ab_9.txt"));
        // Nor can a stranger spoil the backup by confirming a restore that never happened.
        Assert.Equal(HttpStatusCode.NotFound, (await Get($"/usergamedata/downloadcheck.php?saveid=ab_9&hash={Hash("ab_9")}")).status);

        Assert.Equal((HttpStatusCode.OK, BackupProtocol.WrongPassword), await IdCheck("ab_9", "wrong_pw"));
        Assert.Equal((HttpStatusCode.NotFound, ""), await Get("/usergamedata/data/ab_9.txt"));
        Assert.Equal((HttpStatusCode.OK, BackupProtocol.NoData), await IdCheck("zz_1", "secret_pw"));

        Assert.Equal((HttpStatusCode.OK, BackupProtocol.DownloadOk), await IdCheck("ab_9", "secret_pw"));
        Assert.Equal((HttpStatusCode.OK, File), await Get("/usergamedata/data/ab_9.txt"));
        Assert.Equal((HttpStatusCode.OK, "OK"), await Get($"/usergamedata/downloadcheck.php?saveid=ab_9&hash={Hash("ab_9")}"));

        Assert.Equal((HttpStatusCode.OK, BackupProtocol.AlreadyUsed), await IdCheck("ab_9", "secret_pw"));
        Assert.Equal((HttpStatusCode.NotFound, ""), await Get("/usergamedata/data/ab_9.txt"));
        // A wrong password still hears only that, even for a used file.
        Assert.Equal((HttpStatusCode.OK, BackupProtocol.WrongPassword), await IdCheck("ab_9", "wrong_pw"));
    }

    [SkippableTheory]
    [InlineData("a", "secret_pw", null, null)]
    [InlineData("ab-9", "secret_pw", null, null)]
    [InlineData("ab 9", "secret_pw", null, null)]
    [InlineData("ab_9", "p", null, null)]
    [InlineData("ab_9", "pw&saveid=x", null, null)]
    [InlineData("ab_9", "secret_pw", "00000000000000000000000000000000", null)]
    [InlineData("ab_9", "secret_pw", null, "other.txt")]
    public async Task Requests_that_break_the_id_rule_or_carry_a_wrong_hash_are_refused_and_store_nothing(string id, string pw, string? hash, string? filename)
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await Upload(id, pw, File, hash, filename)).status);
        if (filename == null) Assert.Equal(HttpStatusCode.BadRequest, (await IdCheck(id, pw, hash)).status);
        // Nothing was stored under the proper id either.
        Assert.Equal(BackupProtocol.NoData, (await IdCheck("ab_9", "secret_pw")).body);
    }

    [SkippableTheory]
    [InlineData(300_000)]
    [InlineData(3_000_000)]
    public async Task Uploads_over_the_size_cap_or_not_a_progress_file_are_refused(int bytes)
    {
        var big = "<?xml version='1.0'?><rows>" + new string('x', bytes) + "</rows>";
        // The refusal closes the connection; each request here gets its own.
        Http.DefaultRequestHeaders.ConnectionClose = true;
        try
        {
            var (status, body) = await Upload("big_1", "secret_pw", big);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
            Assert.NotEqual(BackupProtocol.Uploaded, body);
        }
        catch (HttpRequestException)
        {
            // The server answers 413 and closes while the body is still coming: refused just the same.
        }
        Assert.Equal(HttpStatusCode.BadRequest, (await Upload("big_1", "secret_pw", "<html>not a backup")).status);
        Assert.Equal(BackupProtocol.NoData, (await IdCheck("big_1", "secret_pw")).body);
    }

    [SkippableFact]
    public async Task Uploads_racing_for_one_id_store_exactly_one()
    {
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Upload("race_1", "pw_" + i, File)));
        Assert.Equal(1, results.Count(r => r.body == BackupProtocol.Uploaded));
        Assert.Equal(7, results.Count(r => r.body == BackupProtocol.AlreadyName));
    }

    [SkippableFact]
    public async Task Passwords_never_reach_a_log_or_the_storage_in_the_clear()
    {
        await Upload("log_1", "Pw_Hidden_123", File);
        await IdCheck("log_1", "Pw_Hidden_123");
        await IdCheck("log_1", "Pw_Wrong_456");
        await Get("/usergamedata/data/log_1.txt");

        Assert.DoesNotContain(Server.Output, l => l.Contains("Pw_Hidden_123") || l.Contains("Pw_Wrong_456") || l.Contains("savepw"));
        if (_storage == Storage.Sqlite)
        {
            var db = Path.Combine(Server.DataDir, "mirelorn-server.db");
            var bytes = string.Concat(new[] { db, db + "-wal" }.Where(System.IO.File.Exists).Select(f => Encoding.Latin1.GetString(ReadShared(f))));
            Assert.DoesNotContain("Pw_Hidden_123", bytes);
            Assert.Contains("pbkdf2-sha256$", bytes);
        }
    }

    static byte[] ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    public void Dispose()
    {
        _server?.Dispose();
        Http.Dispose();
    }
}

public sealed class SqliteBackupHttpTests() : BackupHttpTests(Storage.Sqlite);
public sealed class PostgresBackupHttpTests() : BackupHttpTests(Storage.Postgres);

public sealed class IdCheckRateLimitTests
{
    [Fact]
    public async Task Id_checks_past_the_limit_are_turned_away_before_any_password_is_tried()
    {
        using var server = new ServerProcess(settings: new Dictionary<string, string> { ["RateLimits:PerAddressPerMinute"] = "3" });
        using var http = new HttpClient();
        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
            answers.Add((await http.GetAsync(server.Url($"/usergamedata/dataidcheck.php?saveid=ab_{i}&savepw=guess_{i}&hash={BackupProtocol.RequestHash("ab_" + i, "m1r3")}"))).StatusCode);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], answers);
    }
}
