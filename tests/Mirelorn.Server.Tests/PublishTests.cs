using System.Net;
using System.Text.Json;
using Mirelorn.Server.Tests.Support;

namespace Mirelorn.Server.Tests;

public sealed class PublishTests : IDisposable
{
    readonly ServerProcess _server = new();
    readonly HttpClient _http = new();
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mirelorn-publish-" + Guid.NewGuid().ToString("N"));

    public PublishTests() => Directory.CreateDirectory(_dir);

    string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    async Task<(HttpStatusCode, string)> Get(string path)
    {
        var r = await _http.GetAsync(_server.Url(path));
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    static string GameWords => File.ReadAllText(Path.Combine(ServerProcess.Root, "src", "Mirelorn", "assets", "data", "WordData.xml"));

    [Fact]
    public async Task A_word_document_the_game_accepts_is_published_under_the_next_version_and_others_are_refused()
    {
        Assert.Equal((HttpStatusCode.NotFound, ""), await Get("/worddata/version.txt"));
        var words = Write("words.xml", GameWords);
        Assert.Equal(0, _server.Command("publish-words", words).exit);
        Assert.Equal(0, _server.Command("publish-words", words).exit);
        await Task.Delay(1100); // the server looks at its files again after a second

        var (_, version) = await Get("/worddata/version.txt");
        Assert.Equal("?xml", version.Substring(1, 4));
        Assert.Equal("2", version.Split('_')[1]);
        Assert.Equal((HttpStatusCode.OK, GameWords.TrimStart('\uFEFF')), await Get("/worddata/WordData.xml"));

        var broken = new[]
        {
            GameWords.Replace("<WORD_5 ", "<WORD_X5 "),
            GameWords.Replace("<rows", "<table").Replace("</rows>", "</table>"),
            " " + GameWords,
            GameWords[..(GameWords.Length / 2)],
        };
        foreach (var text in broken)
        {
            var (exit, output) = _server.Command("publish-words", Write("broken.xml", text));
            Assert.Equal(1, exit);
            Assert.Contains("Refused", output);
        }
        await Task.Delay(1100); // the server looks at its files again after a second
        Assert.Equal("2", (await Get("/worddata/version.txt")).Item2.Split('_')[1]);
    }

    const string Posts = """
        <?xml version="1.0" encoding="utf-8"?>
        <rows>
          <Post_0 Id="100" Kind="1" Name="Gift" Info="For all" Reward="1500" UserId="" />
          <Post_1 Id="101" Kind="11" Name="Yours" Info="For A" Reward="50" UserId="PlayerA" />
          <Post_2 Id="102" Kind="12" Name="Yours" Info="For B" Reward="5" UserId="PlayerB" />
          <Post_7 Id="103" Kind="0" Name="News" Info="Hello" Reward="0" UserId="" />
          <Version Version="1.0.0" />
        </rows>
        """;

    [Theory]
    [InlineData("Kind=\"1\" Name=\"Gift\"", "Kind=\"7\" Name=\"Gift\"", "kind 7")]
    [InlineData("Reward=\"1500\"", "Reward=\"-5\"", "reward -5")]
    [InlineData("Reward=\"1500\"", "Reward=\"2000000000\"", "reward 2000000000")]
    [InlineData("Reward=\"1500\"", "Reward=\"lots\"", "whole numbers")]
    [InlineData("Id=\"101\"", "Id=\"100\"", "used twice")]
    [InlineData(" Info=\"For all\"", "", "has no Info")]
    [InlineData("UserId=\"PlayerA\"", "UserId=\"\"", "needs its UserId")]
    [InlineData("<Post_7 ", "<Post_07 ", "Post_0 to Post_999")]
    [InlineData("<Post_7 ", "<Post_1000 ", "Post_0 to Post_999")]
    [InlineData("<Version Version=\"1.0.0\" />", "<Version />", "no Version attribute")]
    [InlineData("</rows>", "", "not well-formed")]
    public async Task A_posts_document_with_a_fault_is_refused_and_the_published_one_stays(string from, string to, string why)
    {
        Assert.Equal(0, _server.Command("publish-posts", Write("posts.xml", Posts)).exit);
        var (exit, output) = _server.Command("publish-posts", Write("bad.xml", Posts.Replace(from, to)));
        Assert.Equal(1, exit);
        Assert.Contains(why, output);
        Assert.Contains("Id=\"103\"", (await Get("/posts/posts.xml")).Item2);
    }

    [Fact]
    public async Task A_post_for_one_player_reaches_only_that_player_s_requests()
    {
        Assert.Equal(0, _server.Command("publish-posts", Write("posts.xml", Posts)).exit);

        async Task<string[]> Ids(string query)
        {
            var (status, body) = await Get("/posts/posts.xml" + query);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.StartsWith("<?xml", body);
            return System.Xml.Linq.XDocument.Parse(body).Root!.Elements().Select(e => (string?)e.Attribute("Id") ?? e.Name.LocalName).ToArray();
        }

        Assert.Equal(["100", "103", "Version"], await Ids(""));
        Assert.Equal(["100", "101", "103", "Version"], await Ids("?UserId=PlayerA"));
        Assert.Equal(["100", "102", "103", "Version"], await Ids("?UserId=PlayerB"));
        Assert.Equal(["100", "103", "Version"], await Ids("?UserId=PlayerC"));
    }

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>The games services' JSON API on both storages.</summary>
public abstract class GamesHttpTests(Storage storage) : IDisposable
{
    ServerProcess? _server;
    readonly HttpClient _http = new();

    ServerProcess Server
    {
        get
        {
            Skip.If(storage == Storage.Postgres && TestPostgres.Admin == null, TestPostgres.Missing);
            return _server ??= new ServerProcess(storage);
        }
    }

    async Task<(HttpStatusCode status, JsonElement json)> Post(string path, params (string k, string v)[] fields)
    {
        var r = await _http.PostAsync(Server.Url(path), new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.k, f.v))));
        return (r.StatusCode, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement);
    }

    async Task<JsonElement> Get(string path, string? token = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, Server.Url(path));
        if (token != null) req.Headers.Authorization = new("Bearer", token);
        var r = await _http.SendAsync(req);
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
    }

    async Task<string> SignIn(string player, string pw)
    {
        var (status, json) = await Post("/games/signin", ("player", player), ("password", pw));
        Assert.Equal(HttpStatusCode.OK, status);
        return json.GetProperty("token").GetString()!;
    }

    [SkippableFact]
    public async Task Players_sign_in_keep_their_best_scores_achievements_and_saved_game()
    {
        var a = await SignIn("ann_1", "pw_ann");
        var b = await SignIn("bob_2", "pw_bob");
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("/games/signin", ("player", "ann_1"), ("password", "not_it"))).status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("/games/signin", ("player", "a"), ("password", "pw_x"))).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("/games/leaderboards/leaderboard_infinitedungeon_a_high_score/scores", ("score", "5"), ("token", "forged"))).status);

        const string board = "/games/leaderboards/leaderboard_infinitedungeon_b_high_score";
        await Post(board + "/scores", ("score", "120"), ("token", a));
        await Post(board + "/scores", ("score", "80"), ("token", a));
        await Post(board + "/scores", ("score", "90"), ("token", b));
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(board + "/scores", ("score", "-3"), ("token", b))).status);
        var entries = (await Get(board)).GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("player").GetString(), e.GetProperty("score").GetInt64())).ToArray();
        Assert.Equal([("ann_1", 120L), ("bob_2", 90L)], entries);

        await Post("/games/achievements/achievement_dungeon_clear_5_time/increment", ("steps", "3"), ("token", a));
        var list = await Post("/games/achievements/achievement_dungeon_clear_5_time/increment", ("steps", "3"), ("token", a));
        var five = list.json.EnumerateArray().Single(x => x.GetProperty("id").GetString() == "achievement_dungeon_clear_5_time");
        Assert.Equal(5, five.GetProperty("steps").GetInt32());
        Assert.True(five.GetProperty("unlocked").GetBoolean());

        await Post("/games/saves/game_save_name", ("data", "progress of ann"), ("token", a));
        Assert.Equal("progress of ann", (await Get("/games/saves/game_save_name", a)).GetProperty("data").GetString());
        Assert.Equal("no saved game", (await Get("/games/saves/game_save_name", b)).GetProperty("error").GetString());
    }

    public void Dispose()
    {
        _server?.Dispose();
        _http.Dispose();
    }
}

public sealed class SqliteGamesHttpTests() : GamesHttpTests(Storage.Sqlite);
public sealed class PostgresGamesHttpTests() : GamesHttpTests(Storage.Postgres);
