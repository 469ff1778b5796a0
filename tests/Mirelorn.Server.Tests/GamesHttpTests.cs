/*
 * Drives the games API over HTTP and judges it by status codes and JSON bodies: sign-in,
 * leaderboards, achievements, saved games, sessions and write limits. A test first puts any limits
 * it needs into _settings and only then makes a request, because the first use of Server starts
 * the host with them. SignIn yields a token, which travels as a form field in writes made through
 * Post and as a bearer header in reads and deletes made through Send. The tests live in an
 * abstract class, and two sealed classes run them on SQLite and PostgreSQL. xUnit builds a new
 * instance for each test, so server, settings and client are not shared between tests.
 */
using System.Net;
using System.Text.Json;
using Mirelorn.Online;
using Mirelorn.Server.Tests.Support;

namespace Mirelorn.Server.Tests;

/// <summary>The games services' JSON API on both storages.</summary>
public abstract class GamesHttpTests(Storage storage) : IDisposable
{
    const string Progress = TestFiles.Progress;
    /// <summary>
    /// Stays null until a test first uses Server, and for good in a skipped test, so Dispose has to
    /// allow for null.
    /// </summary>
    HostedServer? _server;
    readonly Dictionary<string, string> _settings = new();
    readonly HttpClient _http = HostedServer.From("127.0.0.1");

    HostedServer Server
    {
        // Skip.If ends the test by throwing, which only the Skippable attributes report as a skip;
        // under a plain Fact it would count as a failure. The check comes before the host is
        // built, so no PostgreSQL server is started without a database to use.
        get
        {
            Skip.If(storage == Storage.Postgres && TestPostgres.Admin == null, TestPostgres.Missing);
            return _server ??= new HostedServer(storage, _settings);
        }
    }

    /// <summary>
    /// Sends a form and parses the reply as JSON whatever its status, so refusals can be read too;
    /// a reply that is not JSON throws and fails the test. The JsonDocument is left undisposed
    /// because the returned element reads from its memory.
    /// </summary>
    async Task<(HttpStatusCode status, JsonElement json)> Post(string path, params (string k, string v)[] fields)
    {
        var r = await _http.PostAsync(Server.Url(path), new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.k, f.v))));
        return (r.StatusCode, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement);
    }

    async Task<(HttpStatusCode status, JsonElement json)> Send(HttpMethod method, string path, string? token = null)
    {
        using var req = new HttpRequestMessage(method, Server.Url(path));
        if (token != null) req.Headers.Authorization = new("Bearer", token);
        var r = await _http.SendAsync(req);
        return (r.StatusCode, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement);
    }

    async Task<JsonElement> Get(string path, string? token = null) => (await Send(HttpMethod.Get, path, token)).json;

    /// <summary>
    /// Makes the player when the name is new and signs in otherwise. The status is checked here, so
    /// a later failure in a test is not really a failed sign-in.
    /// </summary>
    async Task<string> SignIn(string player, string pw)
    {
        var (status, json) = await Post("/games/signin", ("player", player), ("password", pw));
        Assert.Equal(HttpStatusCode.OK, status);
        return json.GetProperty("token").GetString()!;
    }

    const string BoardB = "/games/leaderboards/leaderboard_infinitedungeon_b_high_score";

    [SkippableFact]
    public async Task A_sign_in_says_whether_it_made_the_player()
    {
        var (_, first) = await Post("/games/signin", ("player", "cid_3"), ("password", "pw_cid"));
        var (_, again) = await Post("/games/signin", ("player", "cid_3"), ("password", "pw_cid"));
        Assert.True(first.GetProperty("created").GetBoolean());
        Assert.False(again.GetProperty("created").GetBoolean());
        // A refused password makes nothing, and says nothing of it.
        var (status, wrong) = await Post("/games/signin", ("player", "cid_3"), ("password", "pw_other"));
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.False(wrong.TryGetProperty("created", out _));
    }

    [SkippableFact]
    public async Task Players_sign_in_keep_their_best_scores_achievements_and_saved_game()
    {
        var a = await SignIn("ann_1", "pw_ann");
        var b = await SignIn("bob_2", "pw_bob");
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("/games/signin", ("player", "ann_1"), ("password", "not_it"))).status);
        // The one-letter name is what gets this refused: the same password is accepted for a
        // 16-letter name in another test.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("/games/signin", ("player", "a"), ("password", "pw_x"))).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("/games/leaderboards/leaderboard_infinitedungeon_a_high_score/scores", ("score", "5"), ("token", "forged"))).status);

        // Ann's 80 comes after her 120 and must not replace it, and it must not appear as a second
        // entry either. Bob's 90 lies between the two, so the expected order also shows that ann
        // is ranked by 120.
        await Post(BoardB + "/scores", ("score", "120"), ("token", a));
        await Post(BoardB + "/scores", ("score", "80"), ("token", a));
        await Post(BoardB + "/scores", ("score", "90"), ("token", b));
        var entries = (await Get(BoardB)).GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("player").GetString(), e.GetProperty("score").GetInt64())).ToArray();
        Assert.Equal([("ann_1", 120L), ("bob_2", 90L)], entries);

        for (int i = 0; i < 5; i++) await Post("/games/achievements/achievement_dungeon_clear_5_time/increment", ("token", a));
        // The sixth increment goes past the goal of five. The steps must stay at 5 and not become
        // 6, and the list in this reply already carries the new state.
        var list = await Post("/games/achievements/achievement_dungeon_clear_5_time/increment", ("token", a));
        var five = list.json.EnumerateArray().Single(x => x.GetProperty("id").GetString() == "achievement_dungeon_clear_5_time");
        Assert.Equal((5, true), (five.GetProperty("steps").GetInt32(), five.GetProperty("unlocked").GetBoolean()));

        Assert.Equal(HttpStatusCode.OK, (await Post("/games/saves/game_save_name", ("data", Progress), ("token", a))).status);
        Assert.Equal(Progress, (await Get("/games/saves/game_save_name", a)).GetProperty("data").GetString());
        // The error text can only come from looking under bob's own player, since ann has a save
        // in a slot of the same name.
        Assert.Equal("no saved game", (await Get("/games/saves/game_save_name", b)).GetProperty("error").GetString());
    }

    /// <summary>
    /// The cases cover a negative number, one past the largest int, the largest long, one past the
    /// accepted maximum, a fraction and an empty field. The maximum is 2^24 = 16777216: a float
    /// cannot hold 16777217, so a float counter that adds 1 stops there.
    /// </summary>
    [SkippableTheory]
    [InlineData("-3")]
    [InlineData("2147483648")]
    [InlineData("9223372036854775807")]
    [InlineData("16777217")] // one more than a battle's float counter can reach
    [InlineData("12.5")]
    [InlineData("")]
    public async Task A_score_no_dungeon_run_can_reach_is_refused(string score)
    {
        var a = await SignIn("ann_1", "pw_ann");
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(BoardB + "/scores", ("score", score), ("token", a))).status);
        // The limit itself is accepted, which pins the boundary from both sides. The board is read
        // afterwards because a larger refused score, had it been stored, would stand at entry 0
        // instead.
        Assert.Equal(HttpStatusCode.OK, (await Post(BoardB + "/scores", ("score", "16777216"), ("token", a))).status);
        Assert.Equal(16777216, (await Get(BoardB)).GetProperty("entries")[0].GetProperty("score").GetInt64());
    }

    [SkippableFact]
    public async Task Names_past_the_fields_length_and_achievements_climbed_in_one_request_are_refused()
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("/games/signin", ("player", new string('a', 17)), ("password", "pw_x"))).status);
        // A name far beyond the limit must get the same orderly 400 as one of 17 letters, not a
        // server error or a broken connection. The sign-in below shows that 16 letters still pass.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("/games/signin", ("player", new string('a', 260_000)), ("password", "pw_x"))).status);
        var a = await SignIn(new string('a', 16), "pw_x");
        // With 100 accepted, one request would complete the 100-time achievement. The list read
        // afterwards must show 0 steps throughout, so a refusal may not leave part of an increment
        // behind.
        foreach (var steps in new[] { "100", "2", "0", "-1" })
            Assert.Equal(HttpStatusCode.BadRequest, (await Post("/games/achievements/achievement_dungeon_clear_100_time/increment", ("steps", steps), ("token", a))).status);
        var list = await Get("/games/achievements", a);
        Assert.All(list.EnumerateArray(), x => Assert.Equal(0, x.GetProperty("steps").GetInt32()));
    }

    [SkippableFact]
    public async Task Saved_games_are_progress_files_capped_per_player_listed_and_deleted()
    {
        // Must be set before SignIn, which starts the server.
        _settings["Storage:SlotsPerPlayer"] = "2";
        var a = await SignIn("ann_1", "pw_ann");
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("/games/saves/slot_1", ("data", "progress of ann"), ("token", a))).status);
        Assert.Equal(HttpStatusCode.OK, (await Post("/games/saves/slot_1", ("data", Progress), ("token", a))).status);
        Server.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(HttpStatusCode.OK, (await Post("/games/saves/slot_2", ("data", Progress), ("token", a))).status);
        // Two slots are in use, so a third name meets the cap. The message includes the configured
        // number, here 2.
        var (full, why) = await Post("/games/saves/slot_3", ("data", Progress), ("token", a));
        Assert.Equal((HttpStatusCode.Conflict, "at most 2 saved games: delete one first"), (full, why.GetProperty("error").GetString()));
        // Writing over a slot the player has is no new slot.
        Assert.Equal(HttpStatusCode.OK, (await Post("/games/saves/slot_1", ("data", Progress), ("token", a))).status);

        var listed = (await Get("/games/saves", a)).EnumerateArray().Select(x => (x.GetProperty("slot").GetString(), x.GetProperty("bytes").GetInt64())).ToArray();
        // The service reports bytes while Length counts characters; the two agree only while
        // Progress holds characters of one byte each.
        Assert.Equal([("slot_1", (long)Progress.Length), ("slot_2", (long)Progress.Length)], listed);
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Delete, "/games/saves/slot_1", a)).status);
        // The second delete finds nothing and must say so with 404. The first one freed a place,
        // so slot_3, refused above, now fits.
        Assert.Equal(HttpStatusCode.NotFound, (await Send(HttpMethod.Delete, "/games/saves/slot_1", a)).status);
        Assert.Equal(HttpStatusCode.OK, (await Post("/games/saves/slot_3", ("data", Progress), ("token", a))).status);
        Assert.Equal(["slot_2", "slot_3"], (await Get("/games/saves", a)).EnumerateArray().Select(x => x.GetProperty("slot").GetString()!).ToArray());
    }

    [SkippableFact]
    public async Task A_player_s_writes_are_rate_limited_and_old_sessions_are_dropped_and_purged()
    {
        _settings["RateLimits:WritesPerPlayerPerMinute"] = "4";
        _settings["Storage:SessionsPerPlayer"] = "2";
        _settings["Games:SessionDays"] = "1";
        var first = await SignIn("ann_1", "pw_ann");
        var statuses = new List<HttpStatusCode>();
        // Six writes against a limit of four: scores 0 to 3 pass, 4 and 5 are refused. The sign-in
        // before them took nothing from the budget, or only three would pass.
        for (int i = 0; i < 6; i++) statuses.Add((await Post(BoardB + "/scores", ("score", i.ToString()), ("token", first))).status);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        // Saving a game draws on the same budget as scores, so it is refused although it is the
        // first save.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Post("/games/saves/game_save_name", ("data", Progress), ("token", first))).status);

        // Only the newest two sessions of a player stay.
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        var second = await SignIn("ann_1", "pw_ann");
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        var third = await SignIn("ann_1", "pw_ann");
        // The third sign-in pushed out the first session, while the second still works.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, "/games/achievements", first)).status);
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Get, "/games/achievements", second)).status);

        // Moves the clock by exactly the configured session length, so the third session is
        // refused at the very moment it reaches one day.
        Server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, "/games/achievements", third)).status);
        // Runs one purge pass directly instead of waiting for it. Expired sessions are refused
        // before this, but their rows are gone only after it, which the count of 0 shows.
        await Server.Get<Purge>().Once();
        Assert.Equal(0, await Server.Get<Database>().Scalar("SELECT COUNT(*) FROM sessions"));
    }

    public void Dispose()
    {
        _server?.Dispose();
        _http.Dispose();
    }
}

/// <summary>
/// The test runner does not run an abstract class itself; it finds the inherited tests here, once
/// for each storage.
/// </summary>
public sealed class SqliteGamesHttpTests() : GamesHttpTests(Storage.Sqlite);
public sealed class PostgresGamesHttpTests() : GamesHttpTests(Storage.Postgres);
