/*
 * Checks the request limits by sending from different loopback addresses and counting which
 * answers get through. Each test starts one or two servers with small limits, so a handful of
 * requests is enough to cross them, and compares the counts with the arithmetic of the budgets.
 * Servers and clients are registered through Own and released together in Dispose. Time comes from
 * the server's adjustable clock where a window must end, and the PostgreSQL tests have two
 * instances use one database, so that their counts must add up. The order of requests matters
 * throughout, because each counted one leaves less for the next.
 */
using System.Net;
using System.Text;
using Mirelorn.Online;
using Mirelorn.Server.Tests.Support;

namespace Mirelorn.Server.Tests;

/// <summary>Guessing passwords and harvesting posts, from several loopback addresses and against one or two instances.</summary>
public sealed class RateLimitTests : IDisposable
{
    /// <summary>
    /// Inside this class the name File means this text and hides System.IO.File.
    /// </summary>
    const string File = TestFiles.Progress;
    readonly List<IDisposable> _owned = new();

    T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        return d;
    }

    HttpClient From(string address) => Own(HostedServer.From(address));

    static string Hash(string id) => TestFiles.Hash(id);

    /// <summary>
    /// The retry value is null when the header is missing or holds a date, since only the form in
    /// seconds fills Delta.
    /// </summary>
    static async Task<(HttpStatusCode status, string body, string? retry)> Get(HttpClient http, string url)
    {
        var r = await http.GetAsync(url);
        return (r.StatusCode, await r.Content.ReadAsStringAsync(), r.Headers.RetryAfter?.Delta?.TotalSeconds.ToString());
    }

    /// <summary>
    /// The hash defaults to the right one for the id, so a caller passes its own only to fail that
    /// check. Id and password go into the address unescaped and must hold only characters that are
    /// valid there.
    /// </summary>
    static Task<(HttpStatusCode status, string body, string? retry)> IdCheck(HttpClient http, HostedServer s, string id, string pw, string? hash = null) =>
        Get(http, s.Url($"/usergamedata/dataidcheck.php?saveid={id}&savepw={pw}&hash={hash ?? Hash(id)}"));

    static async Task Upload(HttpClient http, HostedServer s, string id, string pw)
    {
        using var form = new MultipartFormDataContent { { new ByteArrayContent(Encoding.UTF8.GetBytes(File)), "file", id + ".txt" } };
        var r = await http.PostAsync(s.Url($"/usergamedata/dataupload.php?saveid={id}&savepw={pw}&filename={id}.txt&hash={Hash(id)}"), form);
        Assert.Equal(BackupProtocol.Uploaded, await r.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Id_checks_past_the_address_limit_are_turned_away_before_any_password_is_tried()
    {
        var s = Own(new HostedServer(settings: new Dictionary<string, string> { ["RateLimits:PerAddressPerMinute"] = "3" }));
        var http = From("127.0.0.1");
        var answers = new List<HttpStatusCode>();
        // Every request uses a new id, so no budget for a single id can explain the refusals: the
        // limit of 3 belongs to the address.
        for (int i = 0; i < 5; i++) answers.Add((await IdCheck(http, s, "ab_" + i, "guess_" + i)).status);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], answers);
        // Another address has its own budget.
        Assert.Equal(HttpStatusCode.OK, (await IdCheck(From("127.0.0.2"), s, "ab_9", "guess_9")).status);
    }

    [Fact]
    public async Task Strangers_cannot_lock_an_id_and_the_owner_hears_how_long_to_wait()
    {
        var s = Own(new HostedServer(settings: new Dictionary<string, string> { ["RateLimits:PerIdPerMinute"] = "5", ["RateLimits:OwnerPerIdPerMinute"] = "3" }));
        var owner = From("127.0.0.1");
        // The upload sets the password of mine_1 and marks this client's address as the owner's
        // for the requests below.
        await Upload(owner, s, "mine_1", "right_pw");

        // Requests that fail the hash check do not count at all.
        var garbage = From("127.0.0.2");
        // Twenty bad hashes would exhaust a budget of five many times over, yet the right password
        // from another address still works afterwards.
        for (int i = 0; i < 20; i++) Assert.Equal(HttpStatusCode.BadRequest, (await IdCheck(garbage, s, "mine_1", "guess_" + i, hash: "00000000000000000000000000000000")).status);
        Assert.Equal(BackupProtocol.DownloadOk, (await IdCheck(From("127.0.0.3"), s, "mine_1", "right_pw")).body);

        // Well-formed guesses from strangers use up the strangers' budget, not the owner's.
        var strangers = new[] { From("127.0.0.4"), From("127.0.0.5"), From("127.0.0.6") };
        int wrong = 0, refused = 0;
        // The guesses rotate over three addresses to show that they share one budget for the id.
        // The right try took 1 of 5, so 4 guesses are answered as wrong and the other 8 of 12 are
        // refused.
        for (int i = 0; i < 12; i++)
        {
            var (status, body, _) = await IdCheck(strangers[i % 3], s, "mine_1", "guess_" + i);
            if (body == BackupProtocol.WrongPassword) wrong++;
            if (status == HttpStatusCode.TooManyRequests) refused++;
        }
        Assert.Equal((4, 8), (wrong, refused)); // 5 a minute, one of them the right try above
        // Once the budget is spent even the right password is refused. The clock stands 30 seconds
        // before the end of the window, so the header says 30 while the message rounds up to a
        // whole minute.
        var (lockedStatus, lockedBody, retry) = await IdCheck(strangers[0], s, "mine_1", "right_pw");
        Assert.Equal((HttpStatusCode.TooManyRequests, "Too many tries: wait 1 minute", "30"), (lockedStatus, lockedBody, retry));
        Assert.Equal(BackupProtocol.DownloadOk, (await IdCheck(owner, s, "mine_1", "right_pw")).body);

        // The owner's own budget is a limit too; a new minute opens both again.
        Assert.Equal(BackupProtocol.WrongPassword, (await IdCheck(owner, s, "mine_1", "typo_1")).body);
        Assert.Equal(BackupProtocol.WrongPassword, (await IdCheck(owner, s, "mine_1", "typo_2")).body);
        // The right try and two typos have used the owner's 3, so this fourth check is refused.
        // The upload was not counted among them.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await IdCheck(owner, s, "mine_1", "right_pw")).status);
        // Thirty seconds are enough because the window ends at a fixed time, not a minute after
        // the last request.
        s.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(BackupProtocol.DownloadOk, (await IdCheck(strangers[1], s, "mine_1", "right_pw")).body);
        Assert.Equal(BackupProtocol.DownloadOk, (await IdCheck(owner, s, "mine_1", "right_pw")).body);
    }

    [SkippableFact]
    public async Task Two_instances_on_one_PostgreSQL_share_their_limits_against_three_addresses()
    {
        Skip.If(TestPostgres.Admin == null, TestPostgres.Missing);
        var settings = new Dictionary<string, string> { ["RateLimits:PerIdPerMinute"] = "10", ["RateLimits:PerAddressPerMinute"] = "25", ["RateLimits:SignInPerPlayerPerMinute"] = "10" };
        var a = Own(new HostedServer(Storage.Postgres, settings));
        // The second instance gets the first one's database, which is the only thing the two share
        // here.
        var b = Own(new HostedServer(Storage.Postgres, settings, postgres: a.Postgres));
        var servers = new[] { a, b };
        var owner = From("127.0.0.1");
        await Upload(owner, a, "shared_1", "right_pw");
        Assert.Equal(HttpStatusCode.OK, (await SignIn(owner, a, "shared_1", "right_pw")).StatusCode);
        var attackers = new[] { From("127.0.0.2"), From("127.0.0.3"), From("127.0.0.4") };

        // 30 password guesses and 30 sign-ins, from three addresses, alternating between the instances.
        int guessed = 0, signIns = 0;
        // The remainders 3 and 2 make each address visit both instances. A guess counts only if
        // the password was really tried; one turned away by the limit has another body.
        for (int i = 0; i < 30; i++)
            if ((await IdCheck(attackers[i % 3], servers[i % 2], "shared_1", "guess_" + i)).body == BackupProtocol.WrongPassword) guessed++;
        for (int i = 0; i < 30; i++)
            if ((await SignIn(attackers[i % 3], servers[i % 2], "shared_1", "guess_" + i)).StatusCode == HttpStatusCode.Unauthorized) signIns++;
        // One budget of 10 a minute for the id and for the player, whichever instance is asked (the sign-in
        // that made the player came before it had an owner, and counts there too).
        Assert.Equal((10, 9), (guessed, signIns));

        // Each address has spent 20 of its 25; the last 5 are shared by both instances too.
        int passed = 0;
        // Each id is new, so only the address budget can refuse. Guesses and sign-ins turned away
        // earlier were charged to the address as well: 10 + 10 = 20, which leaves 5 of these 8.
        for (int i = 0; i < 8; i++)
            if ((await IdCheck(attackers[0], servers[i % 2], "free_" + i, "guess_" + i)).status == HttpStatusCode.OK) passed++;
        Assert.Equal(5, passed);
        // The owner uploaded through the first instance and is recognised by the second, even with
        // the id's common budget used up.
        Assert.Equal(BackupProtocol.DownloadOk, (await IdCheck(owner, b, "shared_1", "right_pw")).body);
        Assert.Equal(HttpStatusCode.OK, (await SignIn(owner, b, "shared_1", "right_pw")).StatusCode);
    }

    static Task<HttpResponseMessage> SignIn(HttpClient http, HostedServer s, string player, string pw) =>
        http.PostAsync(s.Url("/games/signin"), new FormUrlEncodedContent([new("player", player), new("password", pw)]));

    [SkippableFact]
    public async Task Hits_racing_on_one_key_from_two_instances_each_get_their_own_place_in_the_window()
    {
        Skip.If(TestPostgres.Admin == null, TestPostgres.Missing);
        var options = Microsoft.Extensions.Options.Options.Create(new StorageOptions { DataDir = Path.GetTempPath(), PostgreSql = TestPostgres.NewDatabase() });
        using var one = new Database(options);
        using var two = new Database(options);
        var counters = new[] { new DatabaseWindowCounter(one), new DatabaseWindowCounter(two) };
        // Each counter takes 200 of the 400 parallel hits. Sorted, the results must be exactly 1
        // to 400: a lost update would show as a repeated number, a failed hit as an exception.
        var places = await Task.WhenAll(Enumerable.Range(0, 400).Select(i => Task.Run(() => counters[i % 2].Hit("a:127.0.0.9", 60))));
        Assert.Equal(Enumerable.Range(1, 400), places.Order());
        // The count goes on from 400 whichever counter is asked, while a different second argument
        // starts again at 1 for the same key.
        Assert.Equal(401, await counters[0].Hit("a:127.0.0.9", 60));
        Assert.Equal(1, await counters[1].Hit("a:127.0.0.9", 120));
    }

    [Fact]
    public async Task The_posts_document_is_served_to_one_address_a_limited_number_of_times_a_minute()
    {
        var s = Own(new HostedServer(settings: new Dictionary<string, string> { ["RateLimits:PostsPerAddressPerMinute"] = "5" }));
        Assert.True(s.Get<Published>().PublishPosts(Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><rows><Post_0 Id=\"1\" Kind=\"11\" Name=\"n\" Info=\"i\" Reward=\"5\" UserId=\"Player20001703\" /></rows>"), out var why), why);
        var harvester = From("127.0.0.2");
        var answers = new List<HttpStatusCode>();
        // The UserId changes with each request, from Player20001703 to Player20071703, so the
        // refusals show that the budget follows the address and not the player asked for.
        for (int i = 0; i < 8; i++) answers.Add((await Get(harvester, s.Url($"/posts/posts.xml?UserId=Player{2000 + i}1703"))).status);
        Assert.Equal(5, answers.Count(a => a == HttpStatusCode.OK));
        Assert.Equal(3, answers.Count(a => a == HttpStatusCode.TooManyRequests));
        Assert.Equal(HttpStatusCode.OK, (await Get(From("127.0.0.3"), s.Url("/posts/posts.xml"))).status);
    }

    public void Dispose()
    {
        // Releases in reverse order, so clients go before the servers they were made for, and a
        // second instance before the one whose database it borrowed.
        foreach (var d in Enumerable.Reverse(_owned)) d.Dispose();
    }
}
