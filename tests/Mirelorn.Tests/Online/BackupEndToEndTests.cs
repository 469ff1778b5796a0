/*
 * Runs the game's backup and games-services clients against a server process, with the storage
 * chosen by the two sealed subclasses at the end. The backup and leaderboard tests go through
 * Scene, which starts the server and opens a game scene pointed at it on first use. The word data
 * test starts its own server, because the words must be published before the game boots. Requests
 * complete while the test steps game frames, so a call is followed by Finish or StepUntil before
 * its result is checked. Dispose closes whatever a test got as far as starting.
 */
using Mirelorn.Core;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.Server.Tests.Support;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Online;

/// <summary>The game's own backup and games-services client against the real server process.</summary>
public abstract class BackupEndToEndTests(Storage storage) : IDisposable
{
    ServerProcess? _server;
    BackupScene? _scene;

    /// <summary>
    /// Built on first use inside a test body, so that Skip.If can mark the test as skipped when
    /// Postgres is chosen but not set up. Later reads return the same scene, and with it the same
    /// server and profile.
    /// </summary>
    BackupScene Scene
    {
        get
        {
            Skip.If(storage == Storage.Postgres && TestPostgres.Admin == null, TestPostgres.Missing);
            if (_scene != null) return _scene;
            // Kept in the field before the scene is opened, so Dispose stops the process even if
            // opening throws.
            _server = new ServerProcess(storage);
            return _scene = new BackupScene().Open(BackupScene.ServerAt(_server.Url), paced: true);
        }
    }

    static string Text(int n) => LanguageDataLoad.Text(n);

    [SkippableFact]
    public void Save_and_restore_through_the_server_with_every_answer_the_game_shows()
    {
        var s = Scene;
        var profile = s.Host.Profile;
        profile.SetInt("MyGold", 4321);
        profile.SetInt("Stage_12", 2);
        var file = s.Save.SaveData();

        s.Web.UploadUserData("hero_1", "pw_1", file);
        Assert.Equal(["save: " + Text(152), "CompleteDataSave"], s.Finish());
        // The id already belongs to pw_1, so another password is refused. The first upload must
        // survive this: the restore below still gets the same file back.
        s.Web.UploadUserData("hero_1", "pw_other", file);
        Assert.Equal(["save: " + Text(153), "FailDataSave"], s.Finish());
        // Over the server's size cap: refused, and nothing stored under that id.
        s.Web.UploadUserData("big_1", "pw_1", file + new string('\n', 400_000));
        Assert.Equal(["save: " + Text(151), "FailDataSave"], s.Finish());

        s.Web.DownloadUserData("hero_1", "wrong_pw");
        Assert.Equal(["load: " + Text(155), "FailDataLoad"], s.Finish());
        // The oversized id gets the same answer as one that was never used, which shows that the
        // refused upload left nothing behind.
        foreach (var nobody in new[] { "nobody_1", "big_1" })
        {
            s.Web.DownloadUserData(nobody, "pw_1");
            Assert.Equal(["load: " + Text(156), "FailDataLoad"], s.Finish());
        }
        // Straight to the file without an id check: nothing to download.
        s.Web.DownloadDataFile("hero_1");
        Assert.Equal(["load: " + Text(157), "FailDataLoad"], s.Finish());

        // Overwritten so that 4321 and 2 can only come back from the restored file.
        profile.SetInt("MyGold", 1);
        profile.SetInt("Stage_12", -1);
        s.Web.DownloadUserData("hero_1", "pw_1");
        Assert.Equal(["CompleteDataLoad"], s.Finish());
        Assert.Equal(file, s.Recorder.Loaded);

        // A download only hands over the text. The profile changes when that text is put in
        // _loadData and ReadData runs; ReadHeader before it reports the date.
        s.Save._loadData = s.Recorder.Loaded!;
        s.Save.ReadHeader();
        s.Save.ReadData();
        Assert.Equal(["header: 2016-03-17", "CompleteDataRead"], s.Recorder.Got);
        Assert.Equal(4321, profile.GetInt("MyGold"));
        Assert.Equal(2, profile.GetInt("Stage_12"));
        // These messages were not collected by Finish, so left here they would turn up in the next
        // exchange's list.
        s.Recorder.Got.Clear();

        Log.ClearRecent();
        s.Web.DownloadCheck("hero_1");
        Assert.True(s.Host.StepUntil(() => Log.Contains("download check ok"), 20));

        // The download check has marked this backup as restored, so the right id and password now
        // get text 154.
        s.Web.DownloadUserData("hero_1", "pw_1");
        Assert.Equal(["load: " + Text(154), "FailDataLoad"], s.Finish());
    }

    [SkippableFact]
    public void The_leaderboards_are_fed_from_the_dungeon_scores()
    {
        var s = Scene;
        var profile = s.Host.Profile;
        // The keys run from Stage_100000_Score to Stage_100003_Score, and the last digit is the
        // board's index: board 1 gets 120.
        foreach (var (k, score) in new[] { (0, 0), (1, 120), (2, 0), (3, 35) }) profile.SetInt("Stage_10000" + k + "_Score", score);
        var games = new GamesServicesClient(_server!.Url("/games/"));

        Assert.Empty(games.submitHighScore(profile)); // signed out: nothing is sent
        var signIn = games.SignIn("hero_1", "pw_1");
        Assert.True(s.Host.StepUntil(() => signIn.isDone, 20));
        Assert.True(games.TakeSignIn(signIn));

        var sent = games.submitHighScore(profile);
        // Only the scores above zero are sent: 120 and 35 make two requests, and boards 0 and 2
        // stay empty.
        Assert.Equal(2, sent.Count);
        Assert.True(s.Host.StepUntil(() => sent.All(r => r.isDone), 20));
        Assert.All(sent, r => Assert.Equal(200, r.responseCode));

        string Board(int k)
        {
            var r = WebRequest.Get(_server.Url("/games/leaderboards/" + GamesServicesClient._lbRankName[k]));
            Assert.True(s.Host.StepUntil(() => r.isDone, 20));
            return r.text;
        }
        Assert.Contains("\"entries\":[]", Board(0));
        Assert.Contains("\"player\":\"hero_1\",\"score\":120", Board(1));
        Assert.Contains("\"entries\":[]", Board(2));
        Assert.Contains("\"player\":\"hero_1\",\"score\":35", Board(3));
    }

    [SkippableFact]
    public void The_start_up_takes_the_word_data_published_on_the_server()
    {
        Skip.If(storage == Storage.Postgres && TestPostgres.Admin == null, TestPostgres.Missing);
        _server = new ServerProcess(storage);
        // The added attribute tells the published document from the one shipped with the game.
        var words = File.ReadAllText(Path.Combine(ServerProcess.Root, "src", "Mirelorn", "assets", "data", "WordData.xml"))
            .Replace("<WORD_0 ", "<WORD_0 Note=\"republished\" ");
        var file = Path.Combine(_server.DataDir, "words.xml");
        File.WriteAllText(file, words);
        Assert.Equal(0, _server.Command("publish-words", file).exit);
        // The start-up waits 3 s for the refresh: a cold server on a busy machine must not spend them on its first request.
        using (var warm = new HttpClient { Timeout = TimeSpan.FromSeconds(60) })
        {
            foreach (var path in new[] { "/worddata/version.txt", "/worddata/WordData.xml" })
                warm.GetAsync(_server.Url(path)).GetAwaiter().GetResult().EnsureSuccessStatusCode();
        }

        using var game = new TestGame();
        var host = game.Start(settings: new Dictionary<string, string?>
        {
            ["WordData:VersionUrl"] = _server.Url("/worddata/version.txt"),
            ["WordData:DocumentUrl"] = _server.Url("/worddata/WordData.xml"),
        }, paced: true);
        Assert.True(host.StepUntil(() => host.Profile.GetInt("WordDataVersion") == 1, 20));
        Assert.Contains("Note=\"republished\"", host.Profile.GetString("WordData"));
    }

    /// <summary>
    /// The game goes first, so it is not left running against a stopped server. Both fields are
    /// null when the test was skipped.
    /// </summary>
    public void Dispose()
    {
        _scene?.Dispose();
        _server?.Dispose();
    }
}

/// <summary>
/// The base class is abstract, so its tests run only through these two, once for each storage.
/// </summary>
public sealed class SqliteBackupEndToEndTests() : BackupEndToEndTests(Storage.Sqlite);
public sealed class PostgresBackupEndToEndTests() : BackupEndToEndTests(Storage.Postgres);
