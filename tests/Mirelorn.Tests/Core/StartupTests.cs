/*
 * Runs the start-up scene against a real profile in the test's data directory and checks what it
 * seeds, how long the title stays and which scene follows. Several tests stop the game and start
 * it again on the same directory, so the second run sees what the first one stored. Others damage
 * the stored file between or before runs, through RawSql or by writing bytes, and check that
 * progress is kept or that the player is told of its loss.
 */
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Core;

/// <summary>The start-up scene: seeding the profile, then the story on the first run and the lobby afterwards.</summary>
public sealed class StartupTests : IDisposable
{
    readonly TestGame _game = new();

    static string DeliveredWords => Assets.ReadText("data/WordData.xml");

    [Fact]
    public void First_run_seeds_the_profile_and_opens_the_story_later_runs_open_the_lobby()
    {
        var host = _game.Start();
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == StoryScene.Name, 5));

        var p = host.Profile;
        // A sample from the different groups of seeded keys, with values from both sides of the
        // places where the default changes: Stage_30 starts at -1, for instance, but Stage_31 at
        // 0.
        var ints = new Dictionary<string, int>
        {
            ["WordDataVersion"] = 0,
            ["Stage_0"] = 0,
            ["Stage_1"] = -1,
            ["Stage_30"] = -1,
            ["Stage_31"] = 0,
            ["Stage_63"] = 0,
            ["Stage_91"] = 0,
            ["Stage_130"] = -1,
            ["Stage_499"] = -1,
            ["Stage_100000"] = -1,
            ["Stage_100003"] = -1,
            ["Stage_100000_Score"] = 0,
            ["Stage_100003_Score"] = 0,
            ["Hero_0"] = 1,
            ["Hero_1"] = 0,
            ["Hero_8"] = 0,
            ["SelectHero"] = 0,
            ["SelectStageNum"] = 0,
            ["StageGroupLock_0"] = 0,
            ["StageGroupLock_2"] = 0,
            ["MyGold"] = 0,
            ["MyRuby"] = 0,
            ["UserAp"] = 5,
            ["UserApMax"] = 5,
            ["DailyAchieve0"] = 0,
            ["DailyAchieve4"] = 0,
            ["UiLanguage"] = 0,
            ["BattleGuide"] = 0,
        };
        // HasKey is needed beside the value, because GetInt gives 0 for an absent key and many of
        // the expected values are 0.
        foreach (var (k, v) in ints) Assert.True(p.HasKey(k) && p.GetInt(k) == v, $"{k} should be {v}, is {p.GetInt(k)}");
        Assert.Equal("03/17/2016 22:37:44", p.GetString("LastPlayTime"));
        Assert.Equal("0", p.GetString("LastChargeTime"));
        Assert.Equal("0", p.GetString("RecDate"));
        Assert.Equal("1", p.GetString("Install"));
        Assert.Equal(DeliveredWords, p.GetString("WordData"));
        // "Player" + 2000..9998 + day + month; the test clock says 17 March.
        Assert.Matches(@"^Player\d{4}173$", p.GetString("UserId"));
        // "Player" fills positions 0 to 5, so 6..10 cuts out the four random digits: Player2000173
        // gives 2000.
        Assert.InRange(int.Parse(p.GetString("UserId")[6..10]), 2000, 9998);
        foreach (var absent in new[] { "MinWordNum", "MaxWordNum", "RecDateDailyGold", "Stage_500", "Stage_100004" })
            Assert.False(p.HasKey(absent), absent);
        // The seeding table's 538 keys, the first battle's guide still to show, and the interface
        // language chosen at the first start.
        Assert.Equal(538 + 1 + 1, p.Entries().Count());

        // The second start finds the seeded profile in the same directory and therefore goes to
        // the lobby.
        _game.Stop();
        host = _game.Start();
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, 5));
        Assert.Equal(0, host.Profile.GetInt("MyGold"));
    }

    [Theory]
    [InlineData("nothing", 2.5f)]
    [InlineData("tap", 1.0f)]
    [InlineData("Enter", 1.0f)]
    public void The_title_stays_long_enough_to_be_read_unless_a_press_hurries_it_once_ready(string press, float leavesAt)
    {
        // Paced as in the window, so the refused word check answers within the first second.
        var host = _game.Start(settings: TestGame.WithTitleTime(TestGame.NoWeb), paced: true);
        host.Step();
        var install = host.Engine.FindAny("InstallMgr")!.GetComponent<InstallMgr>()!;
        Assert.True(host.StepUntil(() => install._onWebData, 2));
        // Ready before the title's time, mostly within its first second; a busy machine may make the
        // refused check answer later, and the press then comes as soon as it is ready.
        float pressedAt = Math.Max(1.0f, Time.unscaledTime);
        // Steps on to the one-second mark when the check was ready earlier, and by nothing when
        // that moment has already passed.
        host.StepFor(pressedAt - Time.unscaledTime);
        if (press == "tap")
        {
            // The press is held over one frame before its release, so that a frame sees it down.
            host.Headless!.PointerDown(System.Numerics.Vector2.Zero);
            host.Step();
            host.Headless.PointerUp();
        }
        else if (press == "Enter") Input.InjectKey(Key.Enter);
        Assert.True(host.StepUntil(() => install._onComplete, 3));
        // Without a press the title ends at 2.5 s, or when ready if that is later. With one it
        // ends at the press: ready at 1.3 s, the sum is 1.0 + (1.3 - 1.0) = 1.3.
        float expected = press == "nothing" ? Math.Max(leavesAt, pressedAt) : leavesAt + (pressedAt - 1.0f);
        Assert.InRange(Time.unscaledTime, expected, expected + 0.1f);
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == StoryScene.Name, 2));
    }

    [Fact]
    public void Seeding_writes_Install_last_and_never_over_a_stored_value()
    {
        // Starting in the lobby skips the start-up scene, so LastPlayTime is stored before any
        // seeding has run.
        var host = _game.Start(IntroScene.Name);
        host.StepFor(0.3f);
        var lobbyCount = host.Profile.GetString("LastPlayTime");
        Assert.NotEqual("", lobbyCount);
        var written = new List<string>();
        // Records the key of each write from here on, in order; the lobby's earlier writes are not
        // in the list.
        host.Profile.Written += written.Add;
        var seeder = SceneObject.Create("InstallProbe").AddComponent<InstallMgr>(m => m._defaultWordDataTxt = "<?xml version=\"1.0\"?><rows />");
        seeder.FirstDataCreat();
        // With Install written last, its presence means the keys before it were already stored,
        // even if a run is cut short.
        Assert.Equal("Install", written[^1]);
        Assert.Equal(1, written.Count(k => k == "Install"));
        // The lobby opened first and counted its energy: that moment stays.
        Assert.DoesNotContain("LastPlayTime", written);
        Assert.Equal(lobbyCount, host.Profile.GetString("LastPlayTime"));
        written.Clear();
        // A second call on a complete profile must write nothing at all, not even the same values
        // again.
        seeder.FirstDataCreat();
        Assert.Empty(written);
    }

    /// <summary>Ways a played profile loses its "Install" row; none of them is a first start.</summary>
    public static TheoryData<string, string> LostInstall => new()
    {
        { "a NULL value", "UPDATE entries SET value = NULL WHERE key = 'Install'" },
        { "a row of another type", "UPDATE entries SET type = 0 WHERE key = 'Install'" },
        { "no row", "DELETE FROM entries WHERE key = 'Install'" },
    };

    [Theory]
    [MemberData(nameof(LostInstall))]
    public void A_played_profile_without_a_readable_Install_keeps_every_value_and_opens_the_lobby(string what, string sql)
    {
        var host = _game.Start();
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == StoryScene.Name, 5), what);
        var userId = host.Profile.GetString("UserId");
        // These values differ from the seeded ones (MyGold starts at 0 and Stage_1 at -1), so
        // seeding over them would show.
        host.Profile.SetInt("MyGold", 100_000);
        host.Profile.SetInt("Stage_0", 3);
        host.Profile.SetInt("Stage_1", 0);
        host.Profile.SetInt("Hero_4", 7);
        // The game is stopped before the rows are changed, so the edit happens between two runs
        // and the next start reads it from disk.
        _game.Stop();
        RawSql(_game.DataDir, sql);
        // One more stored key gone as well: only that one is seeded again.
        RawSql(_game.DataDir, "DELETE FROM entries WHERE key = 'Stage_200'");

        host = _game.Start();
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, 5), what);
        var p = host.Profile;
        Assert.Equal((100_000, 3, 0, 7, userId), (p.GetInt("MyGold"), p.GetInt("Stage_0"), p.GetInt("Stage_1"), p.GetInt("Hero_4"), p.GetString("UserId")));
        // Both missing entries come back with their seeded values, while the player's own values
        // above stay.
        Assert.Equal(("1", -1), (p.GetString("Install"), p.GetInt("Stage_200")));
        Assert.True(Log.Contains("it is not a first start"), what);
    }

    [Fact]
    public void A_damaged_profile_moved_aside_is_told_once_with_the_kept_files_name_before_the_story()
    {
        var path = Path.Combine(_game.DataDir, ProfileStore.FileName);
        // The text stands where an SQLite file has its header, so the file cannot be opened as a
        // database. The directory already exists before the first start.
        File.WriteAllBytes(path, "not a database"u8.ToArray().Concat(new byte[4096]).ToArray());
        var host = _game.Start();
        Assert.True(host.StepUntil(() => host.LabelText("Label_ProfileMoved") != null, 3));
        var kept = Path.GetFileName(host.Profile.MovedAside!);
        Assert.Matches(@"^profile\.db\.damaged-\d{8}-\d{6}$", kept);
        Assert.Equal("Your saved progress could not be read, so a new game begins. The damaged file is kept as:\n" + kept, host.LabelText("Label_ProfileMoved"));
        // The story waits until the player has read it.
        host.StepFor(3);
        // Three seconds of frames leave the scene where it is; pressing the button is what lets
        // the start go on.
        Assert.Equal(InstallScene.Name, host.Engine.activeSceneName);
        host.Press("Bn_ProfileMovedOk");
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == StoryScene.Name, 5));

        _game.Stop();
        host = _game.Start();
        // The new profile from the first run is readable, so this start opens the lobby and has
        // nothing to tell.
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, 5));
        Assert.Null(Sight.FindSeen(host.Engine, "Panel_ProfileMoved"));
    }

    /// <summary>
    /// Changes the stored rows directly, past ProfileStore, to make states that the game's own
    /// calls would not produce. Call it while the game is stopped.
    /// </summary>
    internal static void RawSql(string dataDir, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // open when the game starts again.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dataDir, ProfileStore.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => _game.Dispose();
}
