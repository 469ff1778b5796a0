/*
 * Checks the lobby as the player meets it: balances, messages, entry into battle, the hero
 * display, sounds, frame rate and quitting. Each test seeds the profile through Open, acts through
 * a button or IntroMgr, and steps the host before reading labels or positions, because balances
 * count up and boxes slide over several frames. The profile holds the final value before the label
 * has caught up with it.
 */
using Mirelorn.Core;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Scenes;

namespace Mirelorn.Tests.Lobby;

public sealed class IntroMgrTests : IDisposable
{
    readonly LobbyFixture _lobby = new();

    GameHost Open(Action<ProfileStore>? profile = null) => _lobby.Start(p =>
    {
        // Storing the present moment means that no time away is credited, so the energy a test
        // sets is the energy it finds. The test's own settings run afterwards and can replace this
        // one.
        p.SetString("LastPlayTime", ApMgr.FormatTime(_lobby.Now));
        profile?.Invoke(p);
    });

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void Balances_show_in_groups_of_three_and_zero_as_0(int gold, string shown)
    {
        Open(p => { p.SetInt("MyGold", gold); p.SetInt("MyRuby", gold); });
        Assert.Equal(shown, _lobby.Label("Label_MyGold"));
        Assert.Equal(shown, _lobby.Label("Label_MyRuby"));
    }

    /// <summary>
    /// The middle row is the boundary: a charge equal to the balance goes through and leaves 0. A
    /// charge of -5 must not add rubies.
    /// </summary>
    [Theory]
    [InlineData(29, 30, 29, "29")]
    [InlineData(30, 30, 0, "0")]
    [InlineData(30, -5, 30, "30")]
    public void A_charge_larger_than_the_balance_or_below_zero_changes_nothing(int rubies, int charge, int left, string shown)
    {
        var host = Open(p => p.SetInt("MyRuby", rubies));
        _lobby.Intro.SpendRuby(charge);
        // Gold starts at 0 here, so this charge is refused in every row and the gold must stay 0.
        _lobby.Intro.SpendGold(charge);
        host.StepFor(0.8f);
        Assert.Equal((left, shown), (host.Profile.GetInt("MyRuby"), _lobby.Label("Label_MyRuby")));
        Assert.Equal(0, host.Profile.GetInt("MyGold"));
        Assert.DoesNotContain(Log.Recent, l => l.Contains("ShowWarningMessage"));
    }

    [Fact]
    public void The_wallet_counts_from_the_stored_balance_and_stops_at_the_largest_one()
    {
        var host = Open(p => p.SetInt("MyGold", 100));
        // A write of another part of the game (a script's set-key) is part of the balance, never overwritten.
        host.Profile.SetInt("MyGold", 5000);
        // The balance was 100 on opening and 5000 when this runs. The result of 5050 shows that
        // the sum starts from the stored value, not from one remembered at opening.
        _lobby.Intro.SubmitGold(50);
        Assert.Equal(5050, host.Profile.GetInt("MyGold"));
        // 5050 plus the largest int would overflow and turn negative, so the sum has to stop at
        // the largest value.
        _lobby.Intro.SubmitGold(int.MaxValue);
        Assert.Equal(int.MaxValue, host.Profile.GetInt("MyGold"));
        host.StepFor(0.8f);
        Assert.Equal("2,147,483,647", _lobby.Label("Label_MyGold"));
    }

    [Fact]
    public void A_negative_stored_balance_counts_as_zero()
    {
        // The negative value is not only hidden: gold is also stored as 0, so later income does
        // not first pay off a debt.
        var host = Open(p => { p.SetInt("MyGold", -400); p.SetInt("MyRuby", -1); });
        Assert.Equal(("0", "0"), (_lobby.Label("Label_MyGold"), _lobby.Label("Label_MyRuby")));
        Assert.Equal(0, host.Profile.GetInt("MyGold"));
    }

    [Fact]
    public void A_second_message_replaces_the_text_but_the_box_leaves_two_seconds_after_the_first()
    {
        var host = Open();
        var warning = host.Engine.FindAny("WarningMessage")!;
        var info = host.Engine.FindAny("InfoMessage")!;
        _lobby.Intro.ShowWarningMessage("first");
        // On the timeline, the first warning comes at 0 s, and the second warning and both info
        // boxes at 1.5 s. The checks fall at 1.9 s, 2.4 s and 3.9 s: the warning leaves at 2 s and
        // the info box at 3.5 s.
        host.StepFor(1.5f);
        _lobby.Intro.ShowWarningMessage("second");
        _lobby.Intro.ShowInfoMessage("info");
        _lobby.Intro.ShowInfoMessageLvUp("level");
        Assert.Equal("second", _lobby.Label("LabelWarningMessage"));
        host.StepFor(0.4f);
        // An X of 0 is on screen and 1500 is off to the side. The different heights keep the
        // warning and level-up boxes apart when both are showing.
        Assert.Equal(270, warning.localPosition.Y);
        Assert.Equal(0, warning.localPosition.X);
        Assert.Equal(0, host.Engine.FindAny("InfoMessageLvUp")!.localPosition.X);
        Assert.Equal(220, host.Engine.FindAny("InfoMessageLvUp")!.localPosition.Y);
        host.StepFor(0.5f);
        // Left 2 s after the first message, while the info box stays its own 2 s.
        Assert.Equal(1500, warning.localPosition.X);
        Assert.Equal(0, info.localPosition.X);
        host.StepFor(1.5f);
        Assert.Equal(1500, info.localPosition.X);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_battle_is_entered_only_with_energy_and_spends_one_point(int energy, bool enters)
    {
        var host = Open(p => p.SetInt("UserAp", energy));
        _lobby.Intro.GoNextScene();
        // A second tap while the loader runs spends nothing more.
        _lobby.Intro.GoNextScene();
        // Without energy this wait runs its full two seconds, which shows that no late scene
        // change follows.
        bool left = host.StepUntil(() => host.Engine.activeSceneName == MainScene.Name, 2);
        Assert.Equal(enters, left);
        // Holds for both rows: the single point is spent once despite two calls, and an empty
        // store does not go below 0.
        Assert.Equal(0, host.Profile.GetInt("UserAp"));
        // Without energy the lobby asks what to do, and says when the next point comes.
        if (!enters) Assert.Matches(@"^A battle takes 1 energy\. The next one comes in 9:5\d\.$", _lobby.Label("Label_NoEnergy"));
    }

    [Theory]
    [InlineData("Bn_PartRandomWord", 4)]
    [InlineData("Bn_AllRandomWord", 654)]
    public void Random_word_battles_keep_the_last_entry_and_set_the_word_range(string button, int max)
    {
        // The stage number and the dungeon flag are set beforehand only to show that a random word
        // battle leaves both untouched, while the word range is replaced.
        var host = Open(p => p.SetInt("SelectStageNum", 100002));
        SystemStateMgr._systemStateMgr!._isInfiniteDungeon = true;
        Assert.True(_lobby.Tap(button));
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == MainScene.Name, 3));
        Assert.Equal((0, max, 100002), (host.Profile.GetInt("MinWordNum"), host.Profile.GetInt("MaxWordNum"), host.Profile.GetInt("SelectStageNum")));
        Assert.True(SystemStateMgr._systemStateMgr!._isInfiniteDungeon);
        Assert.Equal(4, host.Profile.GetInt("UserAp"));
    }

    // Gauge widths: rating 1 → 64, 2 → 117, 3 → 170.
    [Theory]
    [InlineData(0, 1, "Fencer", "LV.1", "100", new float[] { 64, 64, 64 })]
    [InlineData(2, 3, "Castle Guard", "LV.3", "900", new float[] { 64, 117, 64 })]
    [InlineData(6, 1, "Prince", "LV.1", "700", new float[] { 170, 117, 64 })]
    // A stored hero outside the roster, or a level below 1, shows hero 0 at level 1.
    [InlineData(12, 5, "Fencer", "LV.1", "100", new float[] { 64, 64, 64 })]
    public void The_selected_hero_shows_its_name_level_price_and_gauges(int hero, int level, string name, string lv, string price, float[] gauges)
    {
        // For hero 12, Hero_0 is stored as 0, so that row tests both corrections at once: the
        // unknown hero falls back to hero 0, and its level 0 is raised to 1.
        var host = Open(p => { p.SetInt("SelectHero", hero); p.SetInt("Hero_" + hero, level); p.SetInt("Hero_0", hero == 12 ? 0 : 1); });
        Assert.Equal((name, lv, price), (_lobby.Label("Label_HeroName"), _lobby.Label("Label_HeroLv"), _lobby.Label("Label_HeroBuyCost")));
        var bars = new[] { "Gauge_Hp", "Gauge_ATK", "Gauge_DEF" }.Select(n => host.Engine.FindAny(n)!).ToArray();
        // Each rating step adds 53 to the width. Hero 2 has ratings 1, 2, 1 and so shows 64, 117,
        // 64.
        Assert.Equal(gauges, bars.Select(b => b.size.X));
        Assert.All(bars, b => Assert.Equal(40, b.size.Y));
        var slot = host.Engine.FindAny("HeroSlot")!;
        // Exactly one child means that one hero stands in the slot, with no second one left over.
        Assert.Single(slot.children);
    }

    [Fact]
    public void The_lobby_plays_its_music_and_every_button_clicks()
    {
        var host = Open();
        var sounds = (SilentAudio)Audio.Backend;
        Assert.Contains("sound_1_lobby_music", sounds.Played);
        Assert.True(host.Engine.FindAny("BGM")!.GetComponent<AudioSource>()!.loop);
        var buttons = host.Engine.AllObjects().Where(o => o.activeInHierarchy && o.GetComponent<Button>() != null).Select(o => o.name).ToArray();
        Assert.Contains("Bn_Open_DungeonA", buttons);
        // The order matters: each panel has to be opened before its own buttons can be tapped, and
        // closed before the buttons behind it are used.
        foreach (var name in new[] { "Bn_Open_Shop", "Bn_Close_Shop", "Bn_Quality", "Bn_Exit", "Bn_Close_Pause", "Bn_Open_HeroList", "BnHeroSelect_0" })
        {
            // Panels take time to move, so this waits up to a second until nothing keeps the
            // button from being reached. On failure the message names the button.
            Assert.True(host.StepUntil(() => Sight.WhyNotReachable(host.Engine.FindAny(name)!.GetComponent<Button>()!) == null, 1), name);
            // Cleared before each tap, so the click found afterwards belongs to this button.
            sounds.Played.Clear();
            Assert.True(_lobby.Tap(name), name);
            Assert.Contains("sound_0_click", sounds.Played);
        }
    }

    [Fact]
    public void The_quality_switch_flips_between_60_and_30_frames()
    {
        var host = Open();
        var rates = new List<int>();
        // Records the requested rates instead of applying them. It is set after opening, so the
        // list holds only what the two taps ask for.
        Device.SetTargetFrameRate = rates.Add;
        Assert.Equal("Smooth", _lobby.Label("Bn_Quality_Label"));
        _lobby.Tap("Bn_Quality");
        Assert.Equal("Battery Saver", _lobby.Label("Bn_Quality_Label"));
        _lobby.Tap("Bn_Quality");
        Assert.Equal([30, 60], rates);
    }

    [Fact]
    public void The_quit_button_of_the_quit_question_ends_the_game()
    {
        var host = Open();
        Assert.True(_lobby.Tap("Bn_Exit"));
        host.StepFor(0.4f);
        // The quit question has to have slid in to X 0 before its button can be tapped.
        Assert.Equal(0, host.Engine.FindAny("Panel_Pause")!.localPosition.X);
        Assert.True(_lobby.Tap("Bn_GameQuit"));
        // Step returns false once the game has been asked to end.
        Assert.False(host.Step());
    }

    public void Dispose()
    {
        // The quality setting is static and outlives a test. Without this, a test that stopped
        // between the two taps would leave later ones starting in Battery Saver.
        IntroMgr._quality = 1;
        _lobby.Dispose();
    }
}
