using System.Text;
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Core;

/// <summary>The start-up's check for published word data, against a word host on 127.0.0.1 that answers as each test says.</summary>
public abstract class WordRefreshFixture : IDisposable
{
    protected readonly TestGame _game = new();
    protected readonly TestServer _server = new();

    protected static string Delivered => Assets.ReadText("data/WordData.xml");
    /// <summary>A complete published document that differs from the delivered one.</summary>
    protected static string Published => Delivered.Replace("<rows>", "<rows><!-- published -->");
    protected static string VersionFile(string field) => $"<?xml version=\"1.0\"?>_{field}_";

    /// <summary>A profile that has been through its first run, holding word data of version 5.</summary>
    protected GameHost InstalledWithVersion(int version)
    {
        var host = _game.Start(IntroScene.Name);
        host.Step();
        SceneObject.Create("Seed").AddComponent<InstallMgr>(m => m._defaultWordDataTxt = Delivered).FirstDataCreat();
        host.Profile.SetInt("WordDataVersion", version);
        _game.Stop();
        return StartWithServer();
    }

    protected GameHost StartWithServer() => _game.Start(settings: TestGame.WebOf(_server), paced: true);

    protected bool ReachesLobby(GameHost host, float seconds = 8) => host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, seconds);

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }
}

/// <summary>Which published versions and replies the start-up takes.</summary>
public sealed class WordDataCheckTests : WordRefreshFixture
{
    [Theory]
    [InlineData(6, true)]
    [InlineData(4, true)]  // a lower published version is taken too
    [InlineData(5, false)]
    public void A_published_version_other_than_the_stored_one_brings_the_new_document(int published, bool fetched)
    {
        _server.Route("/version.txt", Reply.Text(VersionFile(published.ToString())));
        _server.Route("/WordData.xml", Reply.Text(Published));
        var host = InstalledWithVersion(5);

        Assert.True(ReachesLobby(host));

        Assert.Equal(1, _server.Count("/version.txt"));
        Assert.Equal(fetched ? 1 : 0, _server.Count("/WordData.xml"));
        Assert.Equal(fetched ? published : 5, host.Profile.GetInt("WordDataVersion"));
        Assert.Equal(fetched ? Published : Delivered, host.Profile.GetString("WordData"));
        Assert.True(Log.Contains(fetched ? "New data save complete." : "Last Version!!"));
    }

    [Fact]
    public void First_run_without_a_web_host_keeps_the_delivered_words_at_version_0_and_opens_the_story_after_the_title()
    {
        var host = _game.Start(settings: TestGame.WithTitleTime(TestGame.NoWeb), paced: true);
        float before = Time.unscaledTime;
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == StoryScene.Name, 6));
        // No wait for the missing host: the title's own time (2.5 s), the loader's 0.4 s and little more.
        Assert.InRange(Time.unscaledTime - before, 2.9f, 3.9f);
        Assert.Equal(0, host.Profile.GetInt("WordDataVersion"));
        Assert.Equal(Delivered, host.Profile.GetString("WordData"));
        Assert.True(Log.Contains(LoadDataFromWebB.FailText));
    }

    public static TheoryData<string, Reply, string> RejectedReplies => new()
    {
        { "white space before the mark", Reply.Text("  <?xml version=\"1.0\"?>_9_"), LoadDataFromWebB.NoFileText },
        { "server error page", Reply.Text("<html><body>500 Internal Server Error</body></html>", 500), LoadDataFromWebB.NoFileText },
        { "empty body", Reply.Text(""), LoadDataFromWebB.NoFileText },
        { "no number in the second field", Reply.Text(VersionFile("abc")), "no version number" },
        { "no second field", Reply.Text("<?xml version=\"1.0\"?>"), "no version number" },
        { "truncated body", new Reply.Truncated("<?xml version=\"1.0\"?>_", 5000), LoadDataFromWebB.FailText },
        { "huge body", new Reply.Huge(64L * 1024 * 1024), "larger than the limit" },
    };

    [Theory]
    [MemberData(nameof(RejectedReplies))]
    public void A_version_file_that_cannot_be_used_changes_nothing_and_the_lobby_opens(string what, Reply reply, string logged)
    {
        _server.Route("/version.txt", reply);
        var host = InstalledWithVersion(5);
        Assert.True(ReachesLobby(host), what);
        Assert.Equal(0, _server.Count("/WordData.xml"));
        Assert.Equal(5, host.Profile.GetInt("WordDataVersion"));
        Assert.Equal(Delivered, host.Profile.GetString("WordData"));
        Assert.True(Log.Contains(logged), $"{what}: expected a log line with \"{logged}\"");
    }

    /// <summary>A whole, valid document that comes with an error status is not taken, whichever of the two files it is.</summary>
    [Theory]
    [InlineData(500, 200)]
    [InlineData(200, 500)]
    [InlineData(203, 200)]
    [InlineData(200, 404)]
    public void Only_a_plain_200_answer_is_taken(int versionStatus, int documentStatus)
    {
        _server.Route("/version.txt", Reply.Text(VersionFile("9"), versionStatus));
        _server.Route("/WordData.xml", Reply.Text(Published, documentStatus));
        var host = InstalledWithVersion(5);
        Assert.True(ReachesLobby(host));
        Assert.Equal(5, host.Profile.GetInt("WordDataVersion"));
        Assert.Equal(Delivered, host.Profile.GetString("WordData"));
        Assert.True(Log.Contains(LoadDataFromWebB.NoFileText));
    }

    [Fact]
    public void A_document_whose_reply_charset_contradicts_its_declaration_is_not_stored()
    {
        // UTF-8 bytes sent as Latin-1 would show 一 as "ä¸\u0080" in every battle.
        _server.Route("/version.txt", Reply.Text(VersionFile("9")));
        _server.Route("/WordData.xml", new Reply.Raw(200, "Content-Type: text/xml; charset=iso-8859-1\r\n", Encoding.UTF8.GetBytes(Published)));
        var host = InstalledWithVersion(5);
        Assert.True(ReachesLobby(host));
        Assert.Equal(5, host.Profile.GetInt("WordDataVersion"));
        Assert.Equal(Delivered, host.Profile.GetString("WordData"));
        Assert.True(Log.Contains("contradicts the document's own declaration of utf-8"));
    }

    [Fact]
    public void A_mark_after_any_single_character_passes_and_white_space_around_the_number_is_allowed()
    {
        _server.Route("/version.txt", Reply.Text("#?xml_ 7 _whatever"));
        _server.Route("/WordData.xml", Reply.Text(Published));
        var host = InstalledWithVersion(5);
        Assert.True(ReachesLobby(host));
        Assert.Equal(7, host.Profile.GetInt("WordDataVersion"));
    }

}

/// <summary>A published document is stored only whole and readable.</summary>
public sealed class WordDocumentRefreshTests : WordRefreshFixture
{
    public static TheoryData<string, string> IncompleteDocuments => new()
    {
        { "not well-formed", Published[..(Published.Length / 2)] },
        { "a word missing", Published.Replace("<WORD_100 ", "<WORD_X100 ") },
        { "a word without its pronunciation", Published.Replace("<WORD_5 Japanese", "<WORD_5 Japanes") },
        { "only the mark", "<?xml version=\"1.0\"?><rows></rows>" },
        { "every word and definition empty", System.Text.RegularExpressions.Regex.Replace(Published, "(Japanese|English)=\"[^\"]*\"", "$1=\"\"") },
        { "a definition of white space only", Published.Replace("English=\"one\"", "English=\"   \"") },
        { "a 3.9 MB attribute", Published.Replace("English=\"one\"", "English=\"" + new string('o', 3_900_000) + "\"") },
        { "a pronunciation past its length", Published.Replace("[ichi]", "[" + new string('i', 80) + "]") },
        // The word database reads only /rows/WORD_n without a namespace, so the check must refuse it too.
        { "a root element in a namespace", Published.Replace("<rows><!--", "<rows xmlns=\"urn:mirelorn\"><!--") },
    };

    [Theory]
    [MemberData(nameof(IncompleteDocuments))]
    public void An_incomplete_published_document_is_not_stored_and_the_version_stays(string what, string document)
    {
        _server.Route("/version.txt", Reply.Text(VersionFile("9")));
        _server.Route("/WordData.xml", Reply.Text(document));
        var host = InstalledWithVersion(5);
        Assert.True(ReachesLobby(host), what);
        Assert.Equal(1, _server.Count("/WordData.xml"));
        Assert.Equal(5, host.Profile.GetInt("WordDataVersion"));
        Assert.Equal(Delivered, host.Profile.GetString("WordData"));
        Assert.True(Log.Contains("not stored"), what);
    }

    [Fact]
    public void A_published_document_with_bytes_its_encoding_does_not_have_is_not_stored()
    {
        var bytes = Encoding.UTF8.GetBytes(Published);
        int at = Encoding.UTF8.GetByteCount(Published[..Published.IndexOf("<WORD_300 ", StringComparison.Ordinal)]) + 20;
        bytes[at] = 0xFF;
        _server.Route("/version.txt", Reply.Text(VersionFile("9")));
        _server.Route("/WordData.xml", new Reply.Fixed(200, bytes));
        var host = InstalledWithVersion(5);
        Assert.True(ReachesLobby(host));
        Assert.Equal(5, host.Profile.GetInt("WordDataVersion"));
        Assert.Equal(Delivered, host.Profile.GetString("WordData"));
        Assert.True(Log.Contains("not valid utf-8 text"));
    }

    /// <summary>The version file takes 1 s of frame time; the document then has what is left of the 3 s.</summary>
}

/// <summary>How long the start-up waits for the word host.</summary>
public sealed class WordRefreshTimeTests : WordRefreshFixture
{
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void The_time_limit_counts_frame_time_over_the_whole_refresh_and_a_reply_within_it_is_accepted(float replyAfter, bool accepted)
    {
        var versionGate = new SemaphoreSlim(0);
        var documentGate = new SemaphoreSlim(0);
        _server.Route("/version.txt", new Reply.Gated(versionGate, Reply.Text(VersionFile("6"))));
        _server.Route("/WordData.xml", new Reply.Gated(documentGate, Reply.Text(Published)));
        var host = InstalledWithVersion(5);
        _game.Stop();
        host = _game.Start(settings: TestGame.WebOf(_server), step: 0.05f);
        var downloader = () => host.Engine.FindAny("LoadDataFromWebB")?.GetComponent<LoadDataFromWebB>();

        // Frames pass without the reply; the downloader counts only their time.
        Assert.True(host.StepUntil(() => downloader() is { isActiveAndEnabled: true }, 2));
        Assert.True(SpinWait.SpinUntil(() => _server.Count("/version.txt") == 1, 5000));
        var d = downloader()!;
        while (d._waitedTime < 1f) host.Step();
        var versionRequest = d.Request;
        versionGate.Release();
        // Both replies arrive in wall-clock time: a busy machine must not spend the limit while they travel.
        Assert.True(SpinWait.SpinUntil(() => versionRequest is { isDone: true }, 10_000));
        Assert.True(host.StepUntil(() => d.Request != versionRequest, 2));
        Assert.True(SpinWait.SpinUntil(() => _server.Count("/WordData.xml") == 1, 10_000));
        while (d._waitedTime < replyAfter && d._loadLog != LoadDataFromWebB.FailText) host.Step();
        // Past the limit the check has already given up; within it the request still waits.
        Assert.Equal(accepted, d._loadLog != LoadDataFromWebB.FailText);
        documentGate.Release();
        // The reply arrives in wall-clock time, however busy the machine: no frame passes until it is in.
        Assert.True(SpinWait.SpinUntil(() => d.Request is { isDone: true }, 10_000));
        Assert.True(host.StepUntil(() => { Thread.Sleep(10); return host.Engine.activeSceneName == IntroScene.Name; }, 8));
        Assert.Equal(accepted ? 6 : 5, host.Profile.GetInt("WordDataVersion"));
    }

    [Fact]
    public void A_slow_version_file_and_a_silent_document_together_hold_the_start_no_longer_than_one_limit()
    {
        var gate = new SemaphoreSlim(0);
        _server.Route("/version.txt", new Reply.Gated(gate, Reply.Text(VersionFile("6"))));
        _server.Route("/WordData.xml", new Reply.Silent());
        var host = InstalledWithVersion(5);
        _game.Stop();
        host = _game.Start(settings: TestGame.WebOf(_server), step: 0.05f);
        Assert.True(host.StepUntil(() => host.Engine.FindAny("LoadDataFromWebB")?.GetComponent<LoadDataFromWebB>() is { isActiveAndEnabled: true }, 2));
        var d = host.Engine.FindAny("LoadDataFromWebB")!.GetComponent<LoadDataFromWebB>()!;
        Assert.True(SpinWait.SpinUntil(() => _server.Count("/version.txt") == 1, 5000));
        while (d._waitedTime < 2f) host.Step();
        gate.Release();
        // The version's reply arrives in wall-clock time: no frame passes until it is in.
        var version = d.Request;
        Assert.True(SpinWait.SpinUntil(() => version is { isDone: true }, 10_000));
        // The next frame asks for the document; it reaches the host in wall-clock time.
        host.Step();
        Assert.NotSame(version, d.Request);
        Assert.True(SpinWait.SpinUntil(() => _server.Count("/WordData.xml") == 1, 10_000));
        Assert.True(host.StepUntil(() => { Thread.Sleep(5); return host.Engine.activeSceneName == IntroScene.Name; }, 10));
        // 0.2 s of start-up waits, a little over 3 s for both downloads, the loader's 0.4 s: not 2 s + 3 s.
        Assert.InRange(Time.time, 3.6f, 3.9f);
        Assert.Equal(5, host.Profile.GetInt("WordDataVersion"));
    }

    [Fact]
    public void A_host_that_never_answers_lets_the_lobby_open_just_after_three_seconds()
    {
        _server.Route("/version.txt", new Reply.Silent());
        var host = InstalledWithVersion(5);
        _game.Stop();
        host = _game.Start(settings: TestGame.WebOf(_server), step: 0.05f);
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, 10));
        // 0.2 s of start-up waits, a little over 3 s of waiting, the loader's 0.4 s.
        Assert.InRange(Time.time, 3.6f, 3.9f);
        Assert.Equal(5, host.Profile.GetInt("WordDataVersion"));
    }

}
