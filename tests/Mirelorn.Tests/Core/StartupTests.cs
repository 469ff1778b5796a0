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
        foreach (var (k, v) in ints) Assert.True(p.HasKey(k) && p.GetInt(k) == v, $"{k} should be {v}, is {p.GetInt(k)}");
        Assert.Equal("03/17/2016 22:37:44", p.GetString("LastPlayTime"));
        Assert.Equal("0", p.GetString("LastChargeTime"));
        Assert.Equal("0", p.GetString("RecDate"));
        Assert.Equal("1", p.GetString("Install"));
        Assert.Equal(DeliveredWords, p.GetString("WordData"));
        // "Player" + 2000..9998 + day + month; the test clock says 17 March.
        Assert.Matches(@"^Player\d{4}173$", p.GetString("UserId"));
        Assert.InRange(int.Parse(p.GetString("UserId")[6..10]), 2000, 9998);
        foreach (var absent in new[] { "MinWordNum", "MaxWordNum", "RecDateDailyGold", "Stage_500", "Stage_100004" })
            Assert.False(p.HasKey(absent), absent);
        // The seeding table's 538 keys, the first battle's guide still to show, and the interface
        // language chosen at the first start.
        Assert.Equal(538 + 1 + 1, p.Entries().Count());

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
        var host = _game.Start(paced: true);
        host.Step();
        var install = host.Engine.FindAny("InstallMgr")!.GetComponent<InstallMgr>()!;
        Assert.True(host.StepUntil(() => install._onWebData, 2));
        // Ready well before the title's time: a press before 1 s would be one too early to count.
        host.StepFor(1.0f - Time.unscaledTime);
        if (press == "tap")
        {
            host.Headless!.PointerDown(System.Numerics.Vector2.Zero);
            host.Step();
            host.Headless.PointerUp();
        }
        else if (press == "Enter") Input.InjectKey(Key.Enter);
        Assert.True(host.StepUntil(() => install._onComplete, 3));
        Assert.InRange(Time.unscaledTime, leavesAt, leavesAt + 0.1f);
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == StoryScene.Name, 2));
    }

    [Fact]
    public void Seeding_writes_Install_last_so_an_interrupted_seeding_runs_again_from_the_top()
    {
        var host = _game.Start(IntroScene.Name);
        var written = new List<string>();
        host.Profile.Written += written.Add;
        SceneObject.Create("InstallProbe").AddComponent<InstallMgr>(m => m._defaultWordDataTxt = "<?xml version=\"1.0\"?><rows />").FirstDataCreat();
        Assert.Equal("Install", written[^1]);
        Assert.Equal(1, written.Count(k => k == "Install"));
        _game.Stop();

        // A run cut short wrote part of the table but no "Install".
        using (var s = ProfileStore.Open(_game.DataDir))
        {
            s.SetInt("MyGold", 999);
            s.SetInt("Stage_0", 3);
        }
        RawSql(_game.DataDir, "DELETE FROM entries WHERE key = 'Install'");
        host = _game.Start();
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == StoryScene.Name, 5));
        Assert.Equal(0, host.Profile.GetInt("MyGold"));
        Assert.Equal(0, host.Profile.GetInt("Stage_0"));
        Assert.Equal("1", host.Profile.GetString("Install"));
    }

    internal static void RawSql(string dataDir, string sql)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dataDir, ProfileStore.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => _game.Dispose();
}
