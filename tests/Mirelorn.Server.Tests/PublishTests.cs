/*
 * Publishes word data and posts through the server's own Published service, then fetches the
 * results over HTTP to see what a client would get. Broken documents are made by changing one spot
 * in a good one, and each must be refused with a telling message while the version published
 * before it stays in place. Good word data gets a rising version number, and posts are filtered by
 * the UserId in the request. Word tests wait a little over a second of real time between
 * publishing and fetching, because the server only then looks at its files again.
 */
using System.Net;
using System.Text;
using Mirelorn.Server.Tests.Support;

namespace Mirelorn.Server.Tests;

/// <summary>Publishing word data and posts, checked as the game reads them, and serving them.</summary>
public sealed class PublishTests : IDisposable
{
    /// <summary>
    /// The posts limit is raised far above what a test sends, so a 429 cannot stand in for the
    /// answer being checked.
    /// </summary>
    readonly HostedServer _server = new(settings: new Dictionary<string, string> { ["RateLimits:PostsPerAddressPerMinute"] = "1000" });
    readonly HttpClient _http = HostedServer.From("127.0.0.1");

    Published Published => _server.Get<Published>();

    async Task<(HttpStatusCode, string)> Get(string path)
    {
        var r = await _http.GetAsync(_server.Url(path));
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Reads the game's real asset from the source tree, so these tests also fail if that file
    /// stops meeting the publishing rules.
    /// </summary>
    public static string GameWords => File.ReadAllText(Path.Combine(ServerProcess.Root, "src", "Mirelorn", "assets", "data", "WordData.xml"));

    /// <summary>
    /// Each row holds a label, the broken text and a piece of the expected message. If a
    /// replacement no longer matched the asset, the text would stay valid and be published, and the
    /// test would fail at Assert.Null instead of passing for nothing.
    /// </summary>
    public static TheoryData<string, string, string> BrokenWords => new()
    {
        { "a word missing", GameWords.Replace("<WORD_5 ", "<WORD_X5 "), "WORD_5 is missing" },
        { "another root", GameWords.Replace("<rows", "<table").Replace("</rows>", "</table>"), "root element" },
        { "space before the mark", " " + GameWords, "XML declaration" },
        { "cut in half", GameWords[..(GameWords.Length / 2)], "not well-formed" },
        { "an empty definition", FirstWord("English", ""), "WORD_0: its English is empty" },
        { "a blank word", FirstWord("Japanese", "  "), "WORD_0: its Japanese is empty" },
        { "a huge pronunciation", FirstWord("Pronunciation", "[" + new string('i', 3_900_000) + "]"), "more than 64" },
    };

    /// <summary>The game's words with one attribute of the first word changed.</summary>
    static string FirstWord(string attribute, string value) =>
        new System.Text.RegularExpressions.Regex(attribute + "=\"[^\"]*\"").Replace(GameWords, attribute + "=\"" + value + "\"", 1);

    [Theory]
    [MemberData(nameof(BrokenWords))]
    public async Task A_word_document_the_game_would_refuse_is_not_published(string what, string text, string why)
    {
        // A good document goes first as version 1, so there is something for the refused one to
        // leave untouched. PublishWords returns null on refusal and gives the reason in its out
        // parameter.
        Assert.Equal(1, Published.PublishWords(Encoding.UTF8.GetBytes(GameWords), out _));
        Assert.Null(Published.PublishWords(Encoding.UTF8.GetBytes(text), out var problem));
        Assert.True(problem.Contains(why), $"{what}: {problem}");
        await Task.Delay(1100); // the server looks at its files again after a second
        // The number follows the first underscore in the version text. Fetching before the wait
        // could show the old version even if the bad document had been published.
        Assert.Equal("1", (await Get("/worddata/version.txt")).Item2.Split('_')[1]);
    }

    [Fact]
    public async Task A_word_document_the_game_accepts_is_published_under_the_next_version()
    {
        // Before anything is published the version is a 404 with an empty body.
        Assert.Equal((HttpStatusCode.NotFound, ""), await Get("/worddata/version.txt"));
        var words = Encoding.UTF8.GetBytes(GameWords);
        Assert.Equal(1, Published.PublishWords(words, out _));
        // The same bytes published again still get a new number, so the version counts
        // publications, not changes in content.
        Assert.Equal(2, Published.PublishWords(words, out _));
        await Task.Delay(1100);
        var (_, version) = await Get("/worddata/version.txt");
        Assert.Equal("?xml", version.Substring(1, 4));
        Assert.Equal("2", version.Split('_')[1]);
        // A leading byte order mark is left out of the comparison; the rest must come back
        // unchanged.
        Assert.Equal((HttpStatusCode.OK, GameWords.TrimStart('\uFEFF')), await Get("/worddata/WordData.xml"));
    }

    /// <summary>
    /// Posts 100 and 103 have an empty UserId and are for everyone, while 101 and 102 name one
    /// player each. The jump from Post_2 to Post_7 is deliberate input: numbers may have gaps.
    /// </summary>
    public const string Posts = """
        <?xml version="1.0" encoding="utf-8"?>
        <rows>
          <Post_0 Id="100" Kind="1" Name="Gift" Info="For all" Reward="1500" UserId="" />
          <Post_1 Id="101" Kind="11" Name="Yours" Info="For A" Reward="50" UserId="PlayerA" />
          <Post_2 Id="102" Kind="12" Name="Yours" Info="For B" Reward="5" UserId="PlayerB" />
          <Post_7 Id="103" Kind="0" Name="News" Info="Hello" Reward="0" UserId="" />
          <Version Version="1.0.0" />
        </rows>
        """;

    /// <summary>
    /// Each case swaps one piece of Posts and names part of the expected complaint. Several sit
    /// just past a limit, such as a reward of 1000001 or Post_1000, and Post_07 shows that a
    /// leading zero is refused too. A DOCTYPE gets the same message as cut-off text.
    /// </summary>
    [Theory]
    [InlineData("Kind=\"1\" Name=\"Gift\"", "Kind=\"7\" Name=\"Gift\"", "kind 7")]
    [InlineData("Reward=\"1500\"", "Reward=\"-5\"", "reward -5")]
    [InlineData("Reward=\"1500\"", "Reward=\"1000001\"", "reward 1000001")]
    [InlineData("Reward=\"1500\"", "Reward=\"lots\"", "whole numbers")]
    [InlineData("Id=\"101\"", "Id=\"100\"", "used twice")]
    [InlineData(" Info=\"For all\"", "", "has no Info")]
    [InlineData("UserId=\"PlayerA\"", "UserId=\"\"", "needs its UserId")]
    [InlineData("<Post_7 ", "<Post_07 ", "Post_0 to Post_999")]
    [InlineData("<Post_7 ", "<Post_1000 ", "Post_0 to Post_999")]
    [InlineData("<Version Version=\"1.0.0\" />", "<Version />", "no Version attribute")]
    [InlineData("</rows>", "", "not well-formed")]
    [InlineData("Name=\"News\"", "Name=\"" + "News, news, news, news, news, news, news, news, news, news, news, news, news, news\"", "more than 80")]
    [InlineData("<rows>", "<!DOCTYPE rows [<!ENTITY x \"xxxxxxxxxx\">]><rows>", "not well-formed")]
    public async Task A_posts_document_with_a_fault_is_refused_and_the_published_one_stays(string from, string to, string why)
    {
        Assert.True(Published.PublishPosts(Encoding.UTF8.GetBytes(Posts), out _));
        Assert.False(Published.PublishPosts(Encoding.UTF8.GetBytes(Posts.Replace(from, to)), out var problem));
        Assert.Contains(why, problem);
        Assert.Contains("Id=\"103\"", (await Get("/posts/posts.xml")).Item2);
    }

    [Fact]
    public async Task A_post_for_one_player_reaches_only_that_player_s_requests()
    {
        Assert.True(Published.PublishPosts(Encoding.UTF8.GetBytes(Posts), out _));

        // Elements without an Id are listed by their name, so the Version element shows up as
        // "Version" and its survival through the filtering is checked as well.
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
        // An unknown player gets the same posts as a request without UserId, with no error and no
        // hint of the others.
        Assert.Equal(["100", "103", "Version"], await Ids("?UserId=PlayerC"));
    }

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }
}
