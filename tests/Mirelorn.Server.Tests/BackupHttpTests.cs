/*
 * Drives the backup endpoints of a hosted server with plain HTTP requests and checks both status
 * and body, since many refusals come back as 200 with a message. The helpers Upload, IdCheck and
 * Get build well-formed requests by default and let a test spoil one part at a time. The server is
 * made on first use of the Server property, so a test that needs special settings must fill
 * _settings before its first request. The two small classes at the end run the same tests on
 * SQLite and on PostgreSQL.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Mirelorn.Online;
using Mirelorn.Server.Tests.Support;

namespace Mirelorn.Server.Tests;

/// <summary>The backup exchanges at the HTTP level, as anyone on the network could send them.</summary>
public abstract class BackupHttpTests : IDisposable
{
    /// <summary>
    /// Inside this class File means the text of a good progress file and hides System.IO.File.
    /// </summary>
    const string File = TestFiles.Progress;
    readonly Storage _storage;
    /// <summary>
    /// Read when the server is made; an entry added after the first request comes too late for
    /// that.
    /// </summary>
    readonly Dictionary<string, string> _settings = new();
    HostedServer? _server;
    /// <summary>
    /// The client's source address matters, because the right to download belongs to the address
    /// that passed the id check.
    /// </summary>
    protected readonly HttpClient Http = HostedServer.From("127.0.0.1");

    protected BackupHttpTests(Storage storage) => _storage = storage;

    HostedServer Server
    {
        // The skip happens here, at the first use and not in the constructor, which is why the
        // tests carry Skippable attributes. Later uses within a test return the same server, so
        // its data and clock carry over between requests.
        get
        {
            Skip.If(_storage == Storage.Postgres && TestPostgres.Admin == null, TestPostgres.Missing);
            return _server ??= new HostedServer(_storage, _settings);
        }
    }

    static string Hash(string id) => TestFiles.Hash(id);

    /// <summary>
    /// The id and password are escaped, so odd characters reach the server as data. Without
    /// overrides the file name is the id plus .txt and the hash is the one belonging to the id.
    /// </summary>
    static string UploadPath(string id, string pw, string? hash = null, string? filename = null) =>
        $"/usergamedata/dataupload.php?saveid={Uri.EscapeDataString(id)}&savepw={Uri.EscapeDataString(pw)}&filename={filename ?? id + ".txt"}&hash={hash ?? Hash(id)}";

    /// <summary>
    /// The filename argument changes only the query; the form part keeps the id's own name. That
    /// lets a test make the two disagree.
    /// </summary>
    async Task<(HttpStatusCode status, string body)> Upload(string id, string pw, string content, string? hash = null, string? filename = null, HttpClient? from = null)
    {
        using var form = new MultipartFormDataContent { { new ByteArrayContent(Encoding.UTF8.GetBytes(content)), "file", id + ".txt" } };
        var r = await (from ?? Http).PostAsync(Server.Url(UploadPath(id, pw, hash, filename)), form);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    async Task<(HttpStatusCode status, string body)> Get(string path, HttpClient? from = null)
    {
        var r = await (from ?? Http).GetAsync(Server.Url(path));
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    Task<(HttpStatusCode status, string body)> IdCheck(string id, string pw, string? hash = null, HttpClient? from = null) =>
        Get($"/usergamedata/dataidcheck.php?saveid={Uri.EscapeDataString(id)}&savepw={Uri.EscapeDataString(pw)}&hash={hash ?? Hash(id)}", from);

    /// <summary>
    /// Follows one backup through its life: uploaded, refused without a check, granted to one
    /// address, fetched, confirmed, used up. Each step depends on the state the earlier ones left,
    /// so the order cannot be changed.
    /// </summary>
    [SkippableFact]
    public async Task A_file_is_served_only_after_an_id_check_and_is_used_up_by_a_confirmed_restore()
    {
        Assert.Equal((HttpStatusCode.OK, BackupProtocol.Uploaded), await Upload("ab_9", "secret_pw", File));
        // The id is taken by the first upload; a second one with another password must not replace
        // it.
        Assert.Equal((HttpStatusCode.OK, BackupProtocol.AlreadyName), await Upload("ab_9", "other_pw", File));
        // The download address has no secret: without a check from this address there is nothing there.
        Assert.Equal((HttpStatusCode.NotFound, ""), await Get("/usergamedata/data/ab_9.txt"));
        // Nor can a stranger spoil the backup by confirming a restore that never happened.
        Assert.Equal(HttpStatusCode.NotFound, (await Get($"/usergamedata/downloadcheck.php?saveid=ab_9&hash={Hash("ab_9")}")).status);

        // A wrong password must not open the download, hence the second try at the file right
        // after it.
        Assert.Equal((HttpStatusCode.OK, BackupProtocol.WrongPassword), await IdCheck("ab_9", "wrong_pw"));
        Assert.Equal((HttpStatusCode.NotFound, ""), await Get("/usergamedata/data/ab_9.txt"));
        Assert.Equal((HttpStatusCode.OK, BackupProtocol.NoData), await IdCheck("zz_1", "secret_pw"));

        Assert.Equal((HttpStatusCode.OK, BackupProtocol.DownloadOk), await IdCheck("ab_9", "secret_pw"));
        // Another address has no grant of its own.
        using (var other = HostedServer.From("127.0.0.2")) Assert.Equal((HttpStatusCode.NotFound, ""), await Get("/usergamedata/data/ab_9.txt", other));
        Assert.Equal((HttpStatusCode.OK, File), await Get("/usergamedata/data/ab_9.txt"));
        // The confirmation is what uses the file up. The fetch before it leaves the backup unused.
        Assert.Equal((HttpStatusCode.OK, "OK"), await Get($"/usergamedata/downloadcheck.php?saveid=ab_9&hash={Hash("ab_9")}"));

        Assert.Equal((HttpStatusCode.OK, BackupProtocol.AlreadyUsed), await IdCheck("ab_9", "secret_pw"));
        Assert.Equal((HttpStatusCode.NotFound, ""), await Get("/usergamedata/data/ab_9.txt"));
        // A wrong password still hears only that, even for a used file.
        Assert.Equal((HttpStatusCode.OK, BackupProtocol.WrongPassword), await IdCheck("ab_9", "wrong_pw"));
    }

    [SkippableFact]
    public async Task A_download_window_runs_out_and_its_grant_is_purged_after_the_confirmation_time()
    {
        // Set before the first upload, which creates the server.
        _settings["Backup:DownloadWindowSeconds"] = "120";
        Assert.Equal(BackupProtocol.Uploaded, (await Upload("win_1", "secret_pw", File)).body);
        Assert.Equal(BackupProtocol.DownloadOk, (await IdCheck("win_1", "secret_pw")).body);
        // One second past the 120-second window. The test moves the server's clock and does not
        // wait.
        Server.Clock.Advance(TimeSpan.FromSeconds(121));
        Assert.Equal((HttpStatusCode.NotFound, ""), await Get("/usergamedata/data/win_1.txt"));

        // Within the hour after the window the restore may still be confirmed; after it the grant is gone.
        await Server.Get<Purge>().Once();
        // The advances now add up to 3721 seconds, one more than the 120-second window plus the
        // 3600 seconds for confirming, so the second purge has to remove the grant.
        Server.Clock.Advance(TimeSpan.FromHours(1));
        await Server.Get<Purge>().Once();
        Assert.Equal(HttpStatusCode.NotFound, (await Get($"/usergamedata/downloadcheck.php?saveid=win_1&hash={Hash("win_1")}")).status);
        // Looks into the table itself, because the 404 above could also come from a grant that is
        // merely ignored.
        Assert.Equal(0, await Server.Get<Database>().Scalar("SELECT COUNT(*) FROM grants"));
    }

    /// <summary>
    /// One fault per case: an id too short, with a hyphen or with a space; a password too short or
    /// with query characters; a hash that is not the id's; a file name that does not match the id.
    /// </summary>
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
        // The id check takes no file name, so the case that differs only there would be a proper
        // request and is left out.
        if (filename == null) Assert.Equal(HttpStatusCode.BadRequest, (await IdCheck(id, pw, hash)).status);
        // Nothing was stored under the proper id either.
        Assert.Equal(BackupProtocol.NoData, (await IdCheck("ab_9", "secret_pw")).body);
    }

    /// <summary>
    /// Each entry pairs a description with a spoiled copy of the good file. Replace returns the
    /// text unchanged when it finds nothing, so these search strings must follow the sample file
    /// exactly; an unspoiled copy would be accepted and fail the test.
    /// </summary>
    public static TheoryData<string, string> FilesTheGameRefuses => new()
    {
        { "a Data entry without its Value", File.Replace(" Value='50'", "") },
        { "another game's file", File.Replace("com.mirelorn.vocab", "com.other.game") },
        { "no header at all", File.Replace("<Header AppId='com.mirelorn.vocab' SaveDate='2016-03-17' />\n", "") },
        { "a DTD", File.Replace("<rows>", "<!DOCTYPE rows [<!ENTITY a \"aaaa\">]>\n<rows>") },
        { "not XML", "<html>not a backup" },
    };

    [SkippableTheory]
    [MemberData(nameof(FilesTheGameRefuses))]
    public async Task An_upload_the_games_reader_would_refuse_is_not_stored_and_leaves_the_id_free(string what, string content)
    {
        Assert.Equal((HttpStatusCode.BadRequest, "Not a progress file."), await Upload("bad_1", "secret_pw", content));
        // Assert.True is used for its message, which names the kind of file that failed.
        Assert.True(BackupProtocol.NoData == (await IdCheck("bad_1", "secret_pw")).body, what);
        // A good file is then accepted under the same id; had the refused one claimed it, the
        // answer would be AlreadyName.
        Assert.Equal(BackupProtocol.Uploaded, (await Upload("bad_1", "secret_pw", File)).body);
    }

    /// <summary>
    /// Both sizes are over the cap. With the larger one the server is more likely to close the
    /// connection before the client has sent everything.
    /// </summary>
    [SkippableTheory]
    [InlineData(300_000)]
    [InlineData(3_000_000)]
    public async Task Uploads_over_the_size_cap_are_refused(int bytes)
    {
        // The padding goes into one more well-formed Data entry, so the size is the only thing
        // wrong with the file.
        var big = File.Replace("</rows>", "<Data Name='X' Value='" + new string('x', bytes) + "' Format='s' /></rows>");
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
        // A new client from the same address, so the check does not depend on a connection the
        // refused upload may have broken.
        using var fresh = HostedServer.From("127.0.0.1");
        Assert.Equal(BackupProtocol.NoData, (await IdCheck("big_1", "secret_pw", from: fresh)).body);
    }

    [SkippableFact]
    public async Task A_multipart_body_without_its_boundary_is_a_bad_request()
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(File));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data");
        // Posted without the Upload helper, whose MultipartFormDataContent would add a boundary by
        // itself.
        var r = await Http.PostAsync(Server.Url(UploadPath("nob_1", "secret_pw")), content);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal(BackupProtocol.NoData, (await IdCheck("nob_1", "secret_pw")).body);
    }

    [SkippableFact]
    public async Task Past_the_storage_quota_an_upload_is_refused_plainly()
    {
        // 1 << 20 is 1,048,576 bytes. Five files with 200,000 characters of padding come to a
        // little over 1,000,000 and fit; a sixth would pass 1,200,000. If the sample file grows by
        // several thousand bytes, these numbers need another look.
        _settings["Storage:MaxTotalBytes"] = (1 << 20).ToString();
        var half = File.Replace("</rows>", "<Data Name='X' Value='" + new string('x', 200_000) + "' Format='s' /></rows>");
        for (int i = 0; i < 5; i++) Assert.Equal(BackupProtocol.Uploaded, (await Upload("q_" + i, "secret_pw", half)).body);
        Assert.Equal((HttpStatusCode.InsufficientStorage, "The server's storage is full."), await Upload("q_5", "secret_pw", half));
        Assert.Equal(BackupProtocol.NoData, (await IdCheck("q_5", "secret_pw")).body);
    }

    [SkippableFact]
    public async Task Uploads_racing_for_one_id_store_exactly_one()
    {
        // The passwords differ, so only the shared id can cause the conflict. Each call reaches
        // the Server property before its first await, and WhenAll starts the calls one after
        // another, so the server is still made only once.
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Upload("race_1", "pw_" + i, File)));
        Assert.Equal(1, results.Count(r => r.body == BackupProtocol.Uploaded));
        // One and seven account for all eight requests, so none may end in an error instead.
        Assert.Equal(7, results.Count(r => r.body == BackupProtocol.AlreadyName));
    }

    public void Dispose()
    {
        // No server exists when the test was skipped before making one.
        _server?.Dispose();
        Http.Dispose();
    }
}

/// <summary>
/// The base class is abstract and is not run by itself; xunit runs the inherited tests once in each
/// of these classes.
/// </summary>
public sealed class SqliteBackupHttpTests() : BackupHttpTests(Storage.Sqlite);
public sealed class PostgresBackupHttpTests() : BackupHttpTests(Storage.Postgres);
