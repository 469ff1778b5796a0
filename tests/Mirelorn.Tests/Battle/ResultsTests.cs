/*
 * Plays battles frame by frame and checks what follows their end: the continue panel, the results
 * and their pay, the ways out, adverts and the rating prompt, and also pausing and the answer
 * keys. A test starts a stage through the shared fixture, with stored profile values where it
 * needs them, drives it with answers, taps or keys, and then reads the profile, the labels and the
 * panel positions. Screens slide and load over several frames, so a test must wait for a panel or
 * scene to arrive before it taps or reads what is on it.
 */
using Mirelorn.Scenes;
using System.Numerics;
using Mirelorn.Battle;
using Mirelorn.Online;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Battle;

public sealed class ResultsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test and every theory row, so no profile
    /// or scene carries over from one case to the next.
    /// </summary>
    readonly BattleFixture _f = new();

    /// <summary>
    /// The `!` only quiets the compiler: a name that isn't in the scene gives null, and the test
    /// then fails where the caller reads the position.
    /// </summary>
    SceneObject Panel(string name) => _f.Host.Engine.FindAny(name)!;

    /// <summary>
    /// With health cut to 1, a single wrong answer is enough to fell the hero. It returns only once
    /// the continue panel has arrived at the origin, so callers can tap its buttons at once.
    /// </summary>
    void Lose(SystemMgr mgr)
    {
        mgr._hpHero = 1;
        _f.Answer(false);
        Assert.True(_f.Until(() => Panel("Panel_PreResult").localPosition == Vector3.Zero, 8), "no continue panel");
    }

    /// <summary>
    /// Meets the continue panel three times in one battle: the first defeat is bought off with the
    /// ruby, the second is refused for want of one and then revived free, and the third is given
    /// up.
    /// </summary>
    [Fact]
    public void The_continue_panel_revives_for_one_ruby_warns_without_one_and_gives_up_to_the_defeat_results()
    {
        // One ruby pays for exactly one revival, which is what leaves the second tap on the same
        // button without funds.
        var mgr = _f.Start(stage: 0, profile: p => p.SetInt("MyRuby", 1));
        Lose(mgr);
        Assert.Equal("1", _f.Label("Label_RubyCount").text);
        Assert.True(_f.Host.Tap("Bn_SpendRuby"));
        Assert.Equal(0, _f.Profile.GetInt("MyRuby"));
        // Revival is complete only when the battle runs again and the hero has half of full
        // health; Lose then cuts that health back to 1.
        Assert.True(_f.Until(() => mgr._gameState == GameState.Battle && mgr._hpHero == mgr._hpHeroMax / 2, 2));

        Lose(mgr);
        Assert.True(_f.Host.Tap("Bn_SpendRuby"));
        _f.Host.Step();
        Assert.Equal("You don't have enough ruby.", _f.Label("LabelWarningMessage").text);
        Assert.Equal(new Vector3(0, 464, 0), Panel("WarningMessage").localPosition);
        // The refusal leaves the battle in its death state, so the panel's other ways on still
        // work.
        Assert.Equal(GameState.Death, mgr._gameState);

        Assert.True(_f.Host.Tap("Bn_FreeRevive"));
        Assert.True(_f.Until(() => mgr._gameState == GameState.Battle, 2));

        Lose(mgr);
        Assert.True(_f.Host.Tap("Bn_GiveUp"));
        Assert.True(_f.Until(() => _f.ResultsOpen, 3));
        Assert.False(_f.Shown("Result_Win"));
        Assert.True(_f.Shown("Result_Lose"));
        // Only the block of the mode in play: a lost stage is no dungeon run.
        foreach (var dungeonOnly in new[] { "BnGroup_Infinity", "Label_DungeonTitle", "Label_DungeonScoreCaption", "Bn_RetryInfinity" })
            Assert.False(_f.Shown(dungeonOnly), dungeonOnly);
        Assert.Equal(0, _f.Profile.GetInt("MyGold"));
        Assert.Contains("sound_5_defeat", _f.Sound.Played);
    }

    [Fact]
    public void An_infinite_dungeon_takes_one_hit_each_way_and_pays_ten_gold_a_right_answer()
    {
        // The stored score of 1 is the record to beat. Two right answers below make the score 2,
        // which is why the record mark must show, and 2 × 10 gold makes the 20 expected.
        var mgr = _f.Start(stage: 100000, dungeon: true, profile: p => p.SetInt("Stage_100000_Score", 1));
        Assert.Equal("Lv.?? Ghost", _f.Label("Label_Top_MonsterInfo").text);
        Assert.Equal("0", _f.Label("Label_Score").text);
        _f.Answer(true);
        Assert.True(_f.Until(() => mgr._hpMonster == 0, 2));
        Assert.True(_f.Until(() => _f.Shown("Grave"), 3));
        // In a stage the monster's fall ends the battle; in the dungeon the state has to stay
        // Battle, ready for the next question.
        Assert.Equal(GameState.Battle, mgr._gameState);
        _f.Answer(true);
        // A new monster, at full strength, for every question.
        Assert.True(_f.Until(() => mgr._hpMonster == mgr._hpMonsterMax && !_f.Shown("Grave"), 5));
        // The hero's health is not lowered first, as Lose does, because one wrong answer must be
        // fatal here. The results then open with no tap on a continue panel.
        _f.Answer(false);
        Assert.True(_f.Until(() => mgr._gameState == GameState.Death, 3));
        Assert.True(_f.Until(() => _f.ResultsOpen, 6));
        Assert.Equal(20, _f.Profile.GetInt("MyGold"));
        Assert.Equal("20", _f.Label("Label_GoldReward").text);
        Assert.Equal(2, _f.Profile.GetInt("Stage_100000_Score"));
        Assert.True(_f.Shown("fx_NewRecord"));
        Assert.Equal("2", _f.Label("Label_QuestionResultInfinity").text);
        Assert.False(_f.Shown("BnGroup_Win"));
        Assert.False(_f.Shown("Bn_GoNext"));
        // The stats box shows the run's figures, as a stage's does.
        Assert.Equal("3\n2\n67%", _f.Label("Label_QuestionResult").text);
        Assert.True(_f.Shown("Label_QuestionResultTitle"));
    }

    static float X(BattleFixture f, string name) => f.Host.Engine.FindAny(name)!.localPosition.X;

    /// <summary>
    /// The outcome text steers the test: "defeat" loses, any other text wins. The last row wins too
    /// but doesn't equal "victory", and so expects no button for a next stage.
    /// </summary>
    [Theory]
    [InlineData("defeat", 0)]
    [InlineData("victory", 0)]
    [InlineData("victory on the last stage", 130)]
    public void The_results_buttons_stand_centred_in_their_row(string outcome, int stage)
    {
        var mgr = _f.Start(stage: stage);
        if (outcome == "defeat")
        {
            Lose(mgr);
            Assert.True(_f.Host.Tap("Bn_GiveUp"));
        }
        else _f.PlayUntilOverWithoutResults(() => true);
        Assert.True(_f.Until(() => _f.ResultsOpen, 15));
        // Positions are read a second after the results open, to let the buttons come to rest.
        _f.Host.StepFor(1);
        bool next = _f.Shown("Bn_GoNext");
        Assert.Equal(outcome == "victory", next);
        float[] xs = next ? [X(_f, "Bn_Retry"), X(_f, "Bn_GoIntro"), X(_f, "Bn_GoNext")] : [X(_f, "Bn_Retry"), X(_f, "Bn_GoIntro")];
        // Positions that add up to 0 (to three decimals) are centred on the middle of the row:
        // -200, 0 and 200 would pass, as would -100 and 100.
        Assert.Equal(0, xs.Sum(), 3);
        // Pairs each button with its right-hand neighbour. A gap above 190 keeps them from
        // crowding and also fixes their order from left to right.
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second - p.First > 190), string.Join(", ", xs));
        // A way that spends energy says so.
        Assert.Equal("1", _f.Host.LabelText("Bn_Retry_CostLabel"));
    }

    [Fact]
    public void The_last_judgment_leaves_before_the_continue_panel_and_the_results()
    {
        var mgr = _f.Start(stage: 0);
        // At health 1 the missed question alone brings the defeat, so the judgment under test is
        // the battle's last.
        mgr._hpHero = 1;
        _f.WaitForQuestion();
        // Nothing is answered, so the timer runs out and gives the judgment its text. Seeing that
        // text first proves that the empty label below was really cleared.
        Assert.True(_f.Until(() => _f.Label("Label_Judgment").text == "Time's Up!", 6));
        Assert.True(_f.Until(() => Panel("Panel_PreResult").localPosition == Vector3.Zero, 8));
        Assert.Equal("", _f.Label("Label_Judgment").text);
        Assert.True(_f.Host.Tap("Bn_GiveUp"));
        Assert.True(_f.Until(() => _f.ResultsOpen, 3));
        Assert.Equal("", _f.Label("Label_Judgment").text);
    }

    [Fact]
    public void The_stage_after_a_random_word_battle_is_a_stage_of_the_map_and_its_start_shows_its_cost()
    {
        _f.Start(stage: 0, randomWords: 37);
        Assert.Equal("Warm-up", _f.Label("Label_Top_MonsterInfo").text);
        _f.WinByRightAnswers();
        Assert.True(_f.Host.Tap("Bn_GoNext"));
        Assert.True(_f.Until(() => Panel("Panel_NextStageInfo").localPosition == Vector3.Zero, 2));
        Assert.Equal("1", _f.Host.LabelText("Bn_StartNext_CostLabel"));
        Assert.True(_f.Host.Tap("Bn_StartNext"));
        // The wait asks for a further scene load as well as the new title. The pattern match copes
        // with a label that can't be found yet, where Panel would fail on the null.
        Assert.True(_f.Until(() => _f.Host.Engine.sceneLoadCount > 2 && _f.Host.Engine.FindAny("Label_Top_MonsterInfo") is { } l
            && l.GetComponent<Label>()!.text == "Lv.2 Ogre", 5));
        Assert.Equal("backdrop_meadow", _f.Host.Engine.FindAny("Image_Backdrop")!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void A_dungeon_run_without_a_right_answer_shows_0_gold_and_no_double_gold_or_record()
    {
        // No score is stored for this dungeon, yet a run of 0 must not count as a record, and with
        // 0 gold there is nothing to double.
        var mgr = _f.Start(stage: 100001, dungeon: true);
        _f.Answer(false);
        Assert.True(_f.Until(() => _f.ResultsOpen, 8));
        Assert.Equal("0", _f.Label("Label_GoldReward").text);
        Assert.False(_f.Shown("Bn_SeeAdsGoldDouble"));
        Assert.False(_f.Shown("fx_NewRecord"));
        Assert.Equal(0, _f.Profile.GetInt("Stage_100001_Score"));
    }

    [Fact]
    public void A_won_stage_pays_its_gold_and_first_three_star_ruby_in_the_frame_its_stars_are_stored()
    {
        _f.Start(stage: 0);
        // Right answers until the monster falls; then frame by frame until the stars are stored.
        _f.PlayUntilOverWithoutResults(() => true);
        Assert.True(_f.Until(() => _f.Profile.GetInt("Stage_0") == 3, 5), "the stars were not stored");
        // No frame is stepped between seeing the stars and this check, so pay that came even one
        // frame later would fail it. Stage_1 at 0 means that the next stage is now open, without
        // stars so far.
        Assert.Equal((60, 1, 0), (_f.Profile.GetInt("MyGold"), _f.Profile.GetInt("MyRuby"), _f.Profile.GetInt("Stage_1")));
        // The results show what was paid and pay nothing more.
        Assert.True(_f.Until(() => _f.ResultsOpen, 15));
        _f.Host.StepFor(1);
        Assert.Equal((60, 1), (_f.Profile.GetInt("MyGold"), _f.Profile.GetInt("MyRuby")));
    }

    [Fact]
    public void A_stage_whose_stored_record_cannot_be_read_pays_its_gold_but_no_second_first_three_star_ruby()
    {
        _f.Start(stage: 0);
        // The game is stopped before its stored data is changed from outside, then started again
        // on the same data so that it reads the damaged entry.
        _f.Game.Stop();
        Mirelorn.Tests.Core.StartupTests.RawSql(_f.Game.DataDir, "UPDATE entries SET value = NULL WHERE key = 'Stage_0'");
        // The fixture has to be given the new host, or its helpers would go on driving the stopped
        // one.
        _f.Host = _f.Game.Start(MainScene.Name, step: 0.02f);
        _f.Host.Step();
        _f.Host.Step();
        Assert.True(_f.Profile.IsUnreadable("Stage_0"));
        _f.PlayUntilOverWithoutResults(() => true);
        Assert.True(_f.Until(() => _f.Profile.GetInt("Stage_0") == 3, 5), "the stars were not stored");
        // Compare the ordinary first win, which pays 60 gold and 1 ruby. With the old record
        // unreadable, three stars can't be shown to be the first, so only the gold is paid.
        Assert.Equal((60, 0), (_f.Profile.GetInt("MyGold"), _f.Profile.GetInt("MyRuby")));
    }

    [Fact]
    public void Double_gold_is_paid_the_moment_the_video_pays_so_leaving_at_once_loses_nothing()
    {
        var mgr = _f.Start(stage: 0);
        _f.WinByRightAnswers();
        // Calls the reward's handler directly, with no video and no frame stepped afterwards: 60
        // for the win and 60 more must already be in the profile when it returns.
        mgr.SeeAdsAndDoubleGold();
        Assert.Equal(120, _f.Profile.GetInt("MyGold"));
    }

    [Fact]
    public void The_double_gold_button_plays_one_video_and_pays_once()
    {
        var mgr = _f.Start(stage: 0);
        _f.WinByRightAnswers();
        // The tap can only play a video that has loaded, so the test waits for that first.
        Assert.True(_f.Until(() => Mirelorn.Online.AdMobManager._adMobManager!.rewardBasedVideo!.IsLoaded(), 2));
        Assert.True(_f.Host.Tap("Bn_SeeAdsGoldDouble"));
        // Gone at the tap: a second tap finds nothing to press.
        Assert.False(_f.Host.Tap("Bn_SeeAdsGoldDouble"));
        _f.Host.StepFor(5.5f); // watched to the end
        Assert.True(_f.Host.Tap("Bn_AdClose"));
        Assert.True(_f.Until(() => _f.Profile.GetInt("MyGold") == 120, 3), "the video did not pay");
        // A second reward message, as a second video would send, pays nothing more.
        mgr.SendMessage("SeeAdsAndDoubleGold");
        _f.Host.StepFor(1.5f);
        Assert.Equal(120, _f.Profile.GetInt("MyGold"));
        Assert.Equal("60 (+60)", _f.Label("Label_GoldReward").text);
        Assert.Contains("sound_6_reward", _f.Sound.Played);
        // The reward lines moved down into the button's place.
        Assert.Equal(-40, _f.Host.Engine.FindAny("RewardLines")!.localPosition.Y);
    }

    /// <summary>
    /// Each row names the way out taken first and the button then tapped twice. The pairs cover the
    /// same button again and a different one.
    /// </summary>
    [Theory]
    [InlineData("Bn_Retry", "Bn_Retry")]
    [InlineData("Bn_Retry", "Bn_GoIntro")]
    [InlineData("Bn_StartNext", "Bn_StartNext")]
    [InlineData("Bn_GoIntro", "Bn_Retry")]
    public void Once_a_way_out_has_started_further_exit_taps_do_nothing(string first, string second)
    {
        _f.Start(stage: 0, profile: p => p.SetInt("UserAp", 5));
        _f.WinByRightAnswers();
        if (first == "Bn_StartNext")
        {
            Assert.True(_f.Host.Tap("Bn_GoNext"));
            Assert.True(_f.Until(() => Panel("Panel_NextStageInfo").localPosition == Vector3.Zero, 2));
        }
        // Counted only now, after the battle and the next-stage panel, so that the one extra load
        // expected below belongs to the exit.
        int loads = _f.Host.Engine.sceneLoadCount;
        Assert.True(_f.Host.Tap(first));
        _f.Host.Step();
        // The results of these taps are left unchecked on purpose: the button may be gone or may
        // still take the tap, as long as nothing comes of it.
        _f.Host.Tap(second);
        _f.Host.Tap(second);
        Assert.True(_f.Until(() => _f.Host.Engine.sceneLoadCount > loads, 3));
        // Gives a wrongly started second load time to show up in the count.
        _f.Host.StepFor(0.5f);
        Assert.Equal(loads + 1, _f.Host.Engine.sceneLoadCount);
        // Retry and the next stage cost one energy point, 5 to 4, even when tapped again; going to
        // the intro is free.
        Assert.Equal(first == "Bn_GoIntro" ? 5 : 4, _f.Profile.GetInt("UserAp"));
        Assert.Equal(first == "Bn_GoIntro" ? "Intro" : "Main", _f.Host.Engine.activeSceneName);
    }

    [Fact]
    public void Every_second_exit_beyond_stage_4_shows_an_interstitial()
    {
        var mgr = _f.Start(stage: 7);
        _f.Host.StepFor(1); // the house interstitial has loaded
        // The first call raises PlayCount from 0 to 1 and shows nothing; the second shows the
        // advert and sets the count back to 0. The advert's close button is the sign that it is
        // up.
        mgr.CheckShowInterstitialAd();
        _f.Host.Step();
        Assert.Equal(1, _f.Profile.GetInt("PlayCount"));
        Assert.Null(_f.Host.Engine.Find("Bn_AdClose"));
        mgr.CheckShowInterstitialAd();
        _f.Host.Step();
        Assert.Equal(0, _f.Profile.GetInt("PlayCount"));
        Assert.NotNull(_f.Host.Engine.Find("Bn_AdClose"));
        Assert.True(_f.Host.Tap("Bn_AdClose"));

        mgr._stageNum = 4;
        mgr.CheckShowInterstitialAd();
        // Holds whether the key is missing or stored as 0: at stage 4 the exit must not be
        // counted.
        Assert.False(_f.Profile.HasKey("PlayCount") && _f.Profile.GetInt("PlayCount") != 0);
    }

    [Theory]
    [InlineData(3, false, true)]
    [InlineData(3, true, false)]
    [InlineData(2, false, false)]
    public void The_rating_prompt_follows_the_results_of_stage_3_once(int stage, bool alreadyAsked, bool opens)
    {
        var mgr = _f.Start(stage: stage, profile: p => { if (alreadyAsked) p.SetInt("RateIt", 1); });
        _f.WinByRightAnswers();
        _f.Host.StepFor(1.5f);
        var popup = Panel("Panel_RatePopup");
        // Hidden, the popup is parked beyond -1000 on the left, so this tells open from closed
        // without needing its final position.
        Assert.Equal(opens, popup.localPosition.X > -1000);
        // The condition reads as (stage == 3 || alreadyAsked) ? 1 : 0. The mark is set by the
        // prompt in the first row, was there beforehand in the second, and stays 0 in the third.
        Assert.Equal(stage == 3 || alreadyAsked ? 1 : 0, _f.Profile.GetInt("RateIt"));
    }

    [Fact]
    public void Retry_and_next_stage_cost_energy_and_are_refused_without_it()
    {
        // One energy point buys the next stage and leaves 0, so the retry after it must be
        // refused.
        var mgr = _f.Start(stage: 0, profile: p => p.SetInt("UserAp", 1));
        _f.WinByRightAnswers();
        Assert.True(_f.Host.Tap("Bn_GoNext"));
        Assert.True(_f.Until(() => Panel("Panel_NextStageInfo").localPosition == Vector3.Zero, 2));
        var words = Mirelorn.Words.WordDataLoad._wordDataLoad!;
        Assert.StartsWith(words.Word(5) + "\n\n" + words.Word(6), _f.Label("Label_QuestWordJp").text);
        // Stage 1 teaches words 5 to 9; the fifth entry, counted from 0, therefore holds 5 + 4 =
        // 9.
        Assert.Equal(9, _f.Host.Engine.FindAny("WordStats_4")!.GetComponent<Mirelorn.Words.WordStats>()!._wordNum);
        Assert.True(_f.Host.Tap("Bn_StartNext"));
        _f.Host.StepFor(0.3f);
        Assert.Equal((1, 5, 9, 0), (_f.Profile.GetInt("SelectStageNum"), _f.Profile.GetInt("MinWordNum"), _f.Profile.GetInt("MaxWordNum"), _f.Profile.GetInt("UserAp")));
        Assert.True(_f.Until(() => _f.Host.Engine.sceneLoadCount >= 3, 2));

        mgr = _f.Mgr;
        _f.WinByRightAnswers();
        Assert.True(_f.Host.Tap("Bn_Retry"));
        _f.Host.Step();
        Assert.Equal("You don't have enough energy", _f.Label("LabelWarningMessage").text);
        Assert.Equal(0, _f.Profile.GetInt("UserAp"));
    }

    /// <summary>
    /// This method's name hides the Key type in expressions, so callers have to write
    /// Mirelorn.Platform.Key in full.
    /// </summary>
    static void Key(GameHost host, Key k)
    {
        Input.InjectKey(k); // pressed in the next frame, released in the one after
        host.Step();
    }

    [Fact]
    public void Esc_pauses_and_resumes_on_its_release_and_keys_1_to_4_press_the_buttons_in_screen_order()
    {
        var mgr = _f.Start(stage: 0);
        _f.Host.StepFor(0.3f);
        Key(_f.Host, Mirelorn.Platform.Key.Escape); // during the opening sequence
        Assert.Equal(-2000, Panel("Panel_Pause").localPosition.X); // pressed, not yet released
        _f.Host.StepFor(0.5f);
        // The panel must have finished sliding in although game time stands still.
        Assert.Equal(0, Time.timeScale);
        Assert.Equal(Vector3.Zero, Panel("Panel_Pause").localPosition);
        Key(_f.Host, Mirelorn.Platform.Key.Escape);
        _f.Host.StepFor(0.5f);
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(-2000, Panel("Panel_Pause").localPosition.X);

        _f.WaitForQuestion();
        // The button on the top left holds key 1.
        var topLeft = Enumerable.Range(0, 4).First(i => mgr._answerBn[i].localPosition == new Vector3(-172, -256, 0));
        Key(_f.Host, Mirelorn.Platform.Key.Alpha1);
        Assert.Equal(topLeft, mgr._selectBn);
        Assert.False(mgr._isWait);
        // Index 0 is the right answer wherever it stands, so the key scores only if that button is
        // at the top left.
        Assert.Equal(topLeft == 0 ? 1f : 0f, mgr._myScore);
    }

    /// <summary>
    /// The slide is over within 0.5 s, so 0.6 resumes after the panel has arrived, while 0.05 and
    /// 0.29 try it sooner.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.29f)]
    [InlineData(0.6f)]
    public void Pause_and_resume_at_any_speed_end_running_with_the_panel_gone(float resumeAfter)
    {
        var mgr = _f.Start(stage: 0);
        _f.WaitForQuestion();
        Assert.True(_f.Host.Tap("Bn_Pause"));
        Assert.True(_f.Host.Tap("Bn_Pause")); // a second pause on the way in changes nothing
        _f.Host.StepFor(resumeAfter);
        // As soon as a player can reach the close button on the sliding panel.
        Assert.True(_f.Host.StepUntil(() => _f.Host.Tap("Bn_PanelPause_Close"), 1));
        _f.Host.StepFor(1);
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(-2000, Panel("Panel_Pause").localPosition.X);
        // And pausing again still works.
        Assert.True(_f.Host.Tap("Bn_Pause"));
        _f.Host.StepFor(0.5f);
        Assert.Equal((0f, Vector3.Zero), (Time.timeScale, Panel("Panel_Pause").localPosition));
    }

    [Fact]
    public void Answer_keys_do_nothing_while_paused_or_under_an_advert()
    {
        // At stage 7 with PlayCount already 1, a single later call is enough to bring up the
        // advert.
        var mgr = _f.Start(stage: 7, profile: p => p.SetInt("PlayCount", 1));
        _f.WaitForQuestion();
        Assert.True(_f.Host.Tap("Bn_Pause"));
        _f.Host.StepFor(0.5f);
        foreach (var k in new[] { Mirelorn.Platform.Key.Alpha1, Mirelorn.Platform.Key.Alpha4 }) Key(_f.Host, k);
        // A question still waiting and a score still 0 together show that neither key was taken as
        // an answer, right or wrong.
        Assert.True(mgr._isWait);
        Assert.Equal(0f, mgr._myScore);
        Key(_f.Host, Mirelorn.Platform.Key.Escape);
        _f.Host.StepFor(0.5f);
        Assert.Equal(1, Time.timeScale);

        // A full-screen advert over the question: neither the answer keys nor Esc reach the battle.
        Assert.True(_f.Until(() => Mirelorn.Online.AdMobManager._adMobManager!.interstitialAd!.IsLoaded(), 2));
        mgr.CheckShowInterstitialAd();
        _f.Host.Step();
        Assert.NotNull(_f.Host.Engine.Find("Bn_AdClose"));
        // Keys 1 and 4 were tried under the pause, 2 and 3 are tried here, so all four are
        // covered.
        foreach (var k in new[] { Mirelorn.Platform.Key.Alpha2, Mirelorn.Platform.Key.Alpha3 }) Key(_f.Host, k);
        Assert.True(mgr._isWait);
        Key(_f.Host, Mirelorn.Platform.Key.Escape);
        _f.Host.StepFor(0.5f);
        Assert.Equal(-2000, Panel("Panel_Pause").localPosition.X);
        Assert.True(mgr._isWait);
    }

    public void Dispose() => _f.Dispose();
}
