/*
 * Checks the five daily goals: counting towards a target, clearing on a later date, and paying
 * each reward once. Goals 0 to 3 count events, and goal 4 follows from the other four. A stored
 * count of 99 marks a collected goal, so it must survive further counting and rechecks. Battle
 * tests run the manager alone in a bare scene, while lobby tests open the quests panel and compare
 * labels, tints, rubies and sounds with the profile.
 */
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;

namespace Mirelorn.Tests.Lobby;

public sealed class DailyAchieveMgrTests : IDisposable
{
    readonly TestGame _game = new();

    /// <summary>
    /// Holds nothing but the manager, so the battle tests also show that counting works without any
    /// quest labels.
    /// </summary>
    static void BattleScene() => Build.Object("DailyAchieveMgr").AddComponent<DailyAchieveMgr>();

    GameHost Start(string scene, Action<GameHost>? before = null)
    {
        var host = _game.Start(scene, extraScenes: e => e.RegisterScene("Main", BattleScene));
        // Runs before the first frame, so the seeded profile is in place when the scene's objects
        // first update.
        before?.Invoke(host);
        host.Step();
        host.Step();
        if (scene == "Intro")
        {
            // The goals are read where a player reads them: on the opened quests panel.
            host.Press("Bn_Open_Achieve");
            // Gives the panel time to open before labels are read or buttons tapped.
            host.StepFor(0.4f);
        }
        return host;
    }

    static DailyAchieveMgr Mgr => DailyAchieveMgr._dailyAchieveMgr!;

    /// <summary>
    /// Eleven events on goal 0 stop at its target of 10, and goal 2 goes from 0 to 1 without
    /// reaching its target. Goal 1 holds 99 and stays there, because counting on would lose the
    /// mark that it was collected.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 11, 10)]
    [InlineData(1, 99, 1, 99)]
    [InlineData(2, 0, 1, 1)]
    [InlineData(3, 4, 2, 5)]
    public void The_battle_counts_from_the_stored_count_up_to_the_target_and_never_past_a_collected_goal(int i, int stored, int events, int expected)
    {
        var host = Start("Main", h => { h.Profile.SetInt("DailyAchieve" + i, stored); h.Profile.SetString("RecDate", "1/1"); });
        for (int n = 0; n < events; n++) Mgr.DailyAchieveAddCount(i);
        Assert.Equal(expected, host.Profile.GetInt("DailyAchieve" + i));
        Assert.Equal(expected, Mgr._nowCount[i]);
        // A battle leaves the date alone: even an old one must not be replaced or clear the
        // counts, since that belongs to the lobby.
        Assert.Equal("1/1", host.Profile.GetString("RecDate"));
    }

    /// <summary>
    /// With only a month and day stored, the same day a year later does not count as new, as the
    /// 2017 row shows.
    /// </summary>
    [Theory]
    [InlineData("0", 2016, 3, 17, true)]
    [InlineData("3/16", 2016, 3, 17, true)]
    [InlineData("3/17", 2016, 3, 17, false)]
    [InlineData("3/17", 2017, 3, 17, false)]
    [InlineData("11/5", 2016, 11, 5, false)]
    public void The_lobby_clears_the_counters_on_a_new_month_and_day(string recDate, int y, int m, int d, bool reset)
    {
        Device.Now = () => new DateTime(y, m, d, 9, 30, 0);
        var host = Start("Intro", h =>
        {
            h.Profile.SetString("RecDate", recDate);
            // Goal 4 is seeded as collected, so a reset must be seen to clear collected goals
            // along with open ones.
            for (int i = 0; i < 5; i++) h.Profile.SetInt("DailyAchieve" + i, i == 4 ? 99 : 1);
        });
        Assert.Equal(reset, Mgr._newDay);
        Assert.Equal(m + "/" + d, host.Profile.GetString("RecDate"));
        Assert.Equal(reset ? 0 : 99, host.Profile.GetInt("DailyAchieve4"));
        Assert.Equal(reset ? "0/10" : "1/10", host.LabelText("Label_Achieve_0"));
    }

    /// <summary>
    /// Day -1 has a different month and day from the last reset but lies before it, so it clears
    /// nothing. After the reset on day 1, going back to day 0 clears nothing either; day 365 is
    /// later and does.
    /// </summary>
    [Fact]
    public void The_counters_are_cleared_only_when_the_date_moves_past_the_last_reset()
    {
        var today = new DateTime(2026, 12, 23, 9, 0, 0);
        Device.Now = () => today;
        var host = Start("Intro", h => h.Profile.SetString("RecDate", "0"));
        Assert.True(Mgr._newDay);
        (int days, bool reset)[] visits = [(-1, false), (0, false), (1, true), (0, false), (365, true), (0, false)];
        foreach (var (days, reset) in visits)
        {
            // Seeds a fresh 5 on each visit, so a 0 afterwards can only come from a reset during
            // that visit.
            host.Profile.SetInt("DailyAchieve0", 5);
            Device.Now = () => today.AddDays(days);
            host.Engine.LoadScene(IntroScene.Name);
            host.Step();
            host.Step();
            Assert.Equal((reset, reset ? 0 : 5), (Mgr._newDay, host.Profile.GetInt("DailyAchieve0")));
        }
    }

    [Fact]
    public void The_lobby_shows_each_goal_and_pays_two_rubies_once_for_each_reached_one()
    {
        var host = Start("Intro", h =>
        {
            // This date has to keep the opening lobby from resetting, or the counts seeded next
            // would be lost.
            h.Profile.SetString("RecDate", "3/17");
            foreach (var (i, v) in new[] { (0, 10), (1, 99), (2, 1), (3, 5) }) h.Profile.SetInt("DailyAchieve" + i, v);
        });
        // These helpers look the objects up on each call, so the same check can be repeated after
        // every change.
        string[] Labels() => Enumerable.Range(0, 5).Select(i => host.Engine.FindAny("Label_Achieve_" + i)!.GetComponent<Label>()!.text).ToArray();
        Rgba Tint(int i) => host.Engine.FindAny("Bn_Achieve_" + i)!.GetComponent<Image>()!.color;
        bool BgShown(int i) => host.Engine.Find("Bn_Achieve_Bg_" + i) != null;

        // Reached and collected goals show their button as built; open ones are greyed.
        Rgba done = Tint(0), open = Tint(2);
        Assert.True(open.R < done.R && open.G < done.G && open.B < done.B);
        // Goal 4 shows 3/4 because goals 0 and 3 are reached and goal 1 is collected; a collected
        // goal still counts as done.
        Assert.Equal(["Collect!", "Collected", "1/2", "Collect!", "3/4"], Labels());
        Assert.Equal([done, done, open, done, open], Enumerable.Range(0, 5).Select(Tint));
        Assert.False(BgShown(1));
        Assert.True(BgShown(0));

        int Rubies() => host.Profile.GetInt("MyRuby");
        var sounds = (SilentAudio)Audio.Backend;
        // Drops the sounds from opening the lobby and panel, so the list checked below holds only
        // what follows.
        sounds.Played.Clear();
        Assert.True(host.Tap("Bn_Achieve_2"));
        // A goal not reached yet says what it takes.
        Assert.Equal("Level up a hero 2 times today: 1 so far.", host.Engine.FindAny("LabelWarningMessage")!.GetComponent<Label>()!.text);
        // Called directly rather than tapped, so it adds no click to the sound list.
        Mgr.GetAchieveReward(4);
        Assert.Equal("Complete all 4 quests above today: 3 so far.", host.Engine.FindAny("LabelWarningMessage")!.GetComponent<Label>()!.text);
        Assert.Equal(0, Rubies());

        Assert.True(host.Tap("Bn_Achieve_0"));
        // The second tap must click without paying: the list below has one reward sound between
        // the two clicks.
        Assert.True(host.Tap("Bn_Achieve_0"));
        Assert.Equal(2, Rubies());
        host.StepFor(0.7f); // the message box slides in, the balance counts up
        Assert.Equal("2", host.LabelText("Label_MyRuby"));
        Assert.Equal("You got 2 rubies!", host.LabelText("LabelInfoMessage"));
        Assert.Equal(["sound_0_click", "sound_0_click", "sound_6_reward", "sound_0_click"], sounds.Played);
        Assert.Equal(99, host.Profile.GetInt("DailyAchieve0"));
        Assert.Equal("Collected", Labels()[0]);
        Assert.False(BgShown(0));

        // A level-up counted in the lobby completes goal 2 and with it the fifth goal.
        Mgr.DailyAchieveAddCount(2);
        // Goal 2 goes from 1 to its target of 2. All four goals are then reached or collected,
        // which opens goal 4 at once without a reload.
        Assert.Equal(["Collected", "Collected", "Collect!", "Collect!", "Collect!"], Labels());
        Mgr.GetAchieveReward(4);
        Assert.Equal(99, host.Profile.GetInt("DailyAchieve4"));
        Assert.Equal("Collected", Labels()[4]);
        Assert.False(BgShown(4));
        Assert.Equal(4, Rubies());

        // The four goals are still done, so a recheck could offer the fifth reward again. The 99
        // has to win over that.
        Mgr.ReadNowAchieveCheck();
        Assert.Equal("Collected", Labels()[4]);
        // The flag stands for a reward ready to collect, not for a finished goal, so it is false
        // again after the payout.
        Assert.False(Mgr._isAchieveComplete[4]);
    }

    /// <summary>
    /// Goal 0 has a target of 10: a stored 14 is cut to 10 and can be collected, and -2 is raised
    /// to 0. The corrected count is written back.
    /// </summary>
    [Theory]
    [InlineData(14, "Collect!", 10)]
    [InlineData(-2, "0/10", 0)]
    public void A_stored_count_outside_its_range_is_shown_within_it(int stored, string label, int kept)
    {
        var host = Start("Intro", h => { h.Profile.SetString("RecDate", "3/17"); h.Profile.SetInt("DailyAchieve0", stored); });
        Assert.Equal(label, host.LabelText("Label_Achieve_0"));
        Assert.Equal(kept, host.Profile.GetInt("DailyAchieve0"));
    }

    public void Dispose() => _game.Dispose();
}
