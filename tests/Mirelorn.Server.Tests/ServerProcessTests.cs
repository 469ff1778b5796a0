/*
 * Runs the server program as separate processes and judges it by exit codes, printed text, HTTP
 * replies and the bytes in its database. The command tests go through RunCommand, where exit 0
 * means done, 1 means the command refused its input and 2 means the call or a setting was bad. The
 * other tests start a ServerProcess on a fresh data folder, talk to it over HTTP, and then either
 * run commands on that same folder or search the log and storage. Input files and the commands'
 * data folder live under a temporary folder that goes when the test ends.
 */
using System.Net;
using System.Text;
using Mirelorn.Online;
using Mirelorn.Server.Tests.Support;

namespace Mirelorn.Server.Tests;

/// <summary>The server program itself: its commands, its settings and its log, as an operator runs them.</summary>
public sealed class ServerProcessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name keeps cases
    /// from sharing posts, words or a database.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mirelorn-commands-" + Guid.NewGuid().ToString("N"));

    public ServerProcessTests() => Directory.CreateDirectory(_dir);

    string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    (int exit, string output) Run(string[] args, IDictionary<string, string>? environment = null) =>
        ServerProcess.RunCommand(Path.Combine(_dir, "data"), args, environment);

    [Fact]
    public void The_publishing_commands_take_their_settings_the_way_the_host_does()
    {
        var posts = Write("posts.xml", PublishTests.Posts); // one post of 1,500 gold
        // RunCommand turns the key into the variable MIRELORN_SERVER_Posts__MaxReward. The next
        // call gives the same limit as an argument and must meet the same refusal.
        var (exit, output) = Run(["publish-posts", posts], new Dictionary<string, string> { ["Posts:MaxReward"] = "100" });
        Assert.Equal(1, exit);
        Assert.Contains("reward 1500 is outside 0 to 100", output);
        (exit, output) = Run(["publish-posts", posts, "--Posts:MaxReward=100"]);
        Assert.Equal(1, exit);
        Assert.Contains("reward 1500 is outside 0 to 100", output);
        (exit, output) = Run(["publish-posts", "--Posts:MaxReward", "100", posts]);
        // Exit 1 shows that the key and its separate value were not counted as files: three plain
        // arguments would have been a usage error with exit 2.
        Assert.Equal(1, exit);
        // With no limit given the same file is accepted, so the refusals above came from the
        // setting and not from the file.
        Assert.Equal(0, Run(["publish-posts", posts]).exit);

        var words = Write("words.xml", PublishTests.GameWords);
        (exit, output) = Run(["publish-words", words]);
        Assert.Equal((0, true), (exit, output.Contains("version 1")));
        (exit, output) = Run(["publish-words", Write("broken.xml", PublishTests.GameWords.Replace("<WORD_5 ", "<WORD_X5 "))]);
        // The replaced text ends in a space, so only the tag WORD_5 is renamed and not WORD_50 or
        // its like.
        Assert.Equal((1, true), (exit, output.Contains("Refused: WORD_5 is missing")));
    }

    /// <summary>
    /// Each row holds the arguments and a piece of text that the output must contain, in standard
    /// output or standard error.
    /// </summary>
    public static TheoryData<string[], string> BadCalls => new()
    {
        { ["publish-posts"], "usage: Mirelorn.Server publish-posts FILE" },
        { ["publish-posts", "a.xml", "b.xml"], "usage: Mirelorn.Server publish-posts FILE" },
        { ["remove-score", "ann_1"], "usage: Mirelorn.Server remove-score PLAYER BOARD" },
        { ["frobnicate"], "unknown command frobnicate" },
        { ["--RateLimits:PerIdPerMinute=0"], "PerIdPerMinute" },
        { ["publish-posts", "x.xml", "--Posts:MaxReward=2000000"], "MaxReward" },
        { ["--Server:KnownProxies=10.0.0.1,not-an-address"], "not-an-address" },
        { ["--data-dir", ""], "DataDir" },
        { ["top-scores", "leaderboard_nowhere"], "no leaderboard leaderboard_nowhere" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_bad_command_line_or_setting_ends_with_exit_code_2_before_anything_runs(string[] args, string told)
    {
        // A null folder keeps RunCommand from adding its own --data-dir, which would otherwise
        // follow the empty one in the row that tests it. The file x.xml is never written, so the
        // row naming it also shows that settings are checked before the file is opened.
        var (exit, output) = ServerProcess.RunCommand(null, args);
        Assert.Equal(2, exit);
        Assert.Contains(told, output);
    }

    [Fact]
    public async Task The_operator_lists_the_top_of_a_board_and_removes_a_player_s_score()
    {
        using var server = new ServerProcess();
        using var http = new HttpClient();
        const string board = "leaderboard_infinitedungeon_c_high_score";
        // The scores are far apart and the highest is the one to be removed, so the removal must
        // change who holds rank 1.
        foreach (var (player, score) in new[] { ("ann_1", 120), ("bob_2", 90), ("cheat_3", 16_000_000) })
        {
            var signIn = await http.PostAsync(server.Url("/games/signin"), new FormUrlEncodedContent([new("player", player), new("password", "pw_x")]));
            var token = System.Text.Json.JsonDocument.Parse(await signIn.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
            var r = await http.PostAsync(server.Url($"/games/leaderboards/{board}/scores"), new FormUrlEncodedContent([new("score", score.ToString()), new("token", token)]));
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
        // The count 2 cuts off bob_2, who is third at this point. The command is a second process
        // reading the folder while the server still runs.
        Assert.Equal((0, "1\tcheat_3\t16000000\n2\tann_1\t120\n"), server.Command("top-scores", board, "2"));
        Assert.Equal(0, server.Command("remove-score", "cheat_3", board).exit);
        // The score is already gone, so the same call now ends with 1.
        Assert.Equal(1, server.Command("remove-score", "cheat_3", board).exit);
        // Asks the running server, which must show a removal made by another process.
        Assert.Contains("\"entries\":[{\"rank\":1,\"player\":\"ann_1\",\"score\":120}", await http.GetStringAsync(server.Url($"/games/leaderboards/{board}")));
        Assert.Equal((0, "1\tann_1\t120\n2\tbob_2\t90\n"), server.Command("top-scores", board));
    }

    [Fact]
    public async Task Passwords_never_reach_a_log_or_the_storage_in_the_clear()
    {
        using var server = new ServerProcess();
        using var http = new HttpClient();
        const string file = TestFiles.Progress;
        using var form = new MultipartFormDataContent { { new ByteArrayContent(Encoding.UTF8.GetBytes(file)), "file", "log_1.txt" } };
        var hash = TestFiles.Hash("log_1");
        Assert.Equal(BackupProtocol.Uploaded, await (await http.PostAsync(server.Url($"/usergamedata/dataupload.php?saveid=log_1&savepw=Pw_Hidden_123&filename=log_1.txt&hash={hash}"), form)).Content.ReadAsStringAsync());
        await http.GetStringAsync(server.Url($"/usergamedata/dataidcheck.php?saveid=log_1&savepw=Pw_Hidden_123&hash={hash}"));
        await http.GetStringAsync(server.Url($"/usergamedata/dataidcheck.php?saveid=log_1&savepw=Pw_Wrong_456&hash={hash}"));
        await http.PostAsync(server.Url("/games/signin"), new FormUrlEncodedContent([new("player", "log_1"), new("password", "Pw_Hidden_789")]));

        // ServerProcess sets the log levels to Trace, so this covers the most talkative log.
        // Looking for the parameter name savepw as well catches a logged query string even if its
        // value were masked.
        Assert.DoesNotContain(server.Output, l => l.Contains("Pw_Hidden") || l.Contains("Pw_Wrong_456") || l.Contains("savepw"));
        var db = Path.Combine(server.DataDir, "mirelorn-server.db");
        // SQLite can keep recent writes in the -wal file until a checkpoint, so both files are
        // searched. Latin1 maps each byte to one character, which lets binary data be searched as
        // text.
        var bytes = string.Concat(new[] { db, db + "-wal" }.Where(File.Exists).Select(f => Encoding.Latin1.GetString(ReadShared(f))));
        Assert.DoesNotContain("Pw_Hidden", bytes);
        // Proves that password records were in the bytes just searched; without it, an empty read
        // would pass the check above.
        Assert.Contains("pbkdf2-sha256$", bytes);
    }

    static byte[] ReadShared(string path)
    {
        // The server still has the database open for writing. Sharing must allow that, or the open
        // can fail on Windows.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
