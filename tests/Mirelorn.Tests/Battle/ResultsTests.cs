using System.Numerics;
using Mirelorn.Battle;
using Mirelorn.Online;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Battle;

public sealed class ResultsTests : IDisposable
{
    readonly BattleFixture _f = new();

    SceneObject Panel(string name) => _f.Host.Engine.FindAny(name)!;

    void Lose(SystemMgr mgr)
    {
        mgr._hpHero = 1;
        _f.Answer(false);
        Assert.True(_f.Until(() => Panel("Panel_PreResult").localPosition == Vector3.Zero, 8), "no continue panel");
    }

    [Fact]
    public void The_continue_panel_revives_for_one_ruby_warns_without_one_and_gives_up_to_the_defeat_results()
    {
        var mgr = _f.Start(stage: 0, profile: p => p.SetInt("MyRuby", 1));
        Lose(mgr);
        Assert.Equal("1", _f.Label("Label_RubyCount").text);
        Assert.True(_f.Host.Tap("Bn_SpendRuby"));
        Assert.Equal(0, _f.Profile.GetInt("MyRuby"));
        Assert.True(_f.Until(() => mgr._gameState == GameState.Battle && mgr._hpHero == mgr._hpHeroMax / 2, 2));

        Lose(mgr);
        Assert.True(_f.Host.Tap("Bn_SpendRuby"));
        _f.Host.Step();
        Assert.Equal("You don't have enough ruby.", _f.Label("LabelWarningMessage").text);
        Assert.Equal(new Vector3(0, 464, 0), Panel("WarningMessage").localPosition);
        Assert.Equal(GameState.Death, mgr._gameState);

        Assert.True(_f.Host.Tap("Bn_FreeRevive"));
        Assert.True(_f.Until(() => mgr._gameState == GameState.Battle, 2));

        Lose(mgr);
        Assert.True(_f.Host.Tap("Bn_GiveUp"));
        Assert.True(_f.Until(() => _f.ResultsOpen, 3));
        Assert.False(_f.Shown("Result_Win"));
        Assert.True(_f.Shown("Result_Lose"));
        Assert.Equal(0, _f.Profile.GetInt("MyGold"));
        Assert.Contains("sound_5_defeat", _f.Sound.Played);
    }

    [Fact]
    public void An_infinite_dungeon_takes_one_hit_each_way_and_pays_ten_gold_a_right_answer()
    {
        var mgr = _f.Start(stage: 100000, dungeon: true, profile: p => p.SetInt("Stage_100000_Score", 1));
        Assert.Equal("Lv.?? Ghost", _f.Label("Label_Top_MonsterInfo").text);
        Assert.Equal("0", _f.Label("Label_Score").text);
        _f.Answer(true);
        Assert.True(_f.Until(() => mgr._hpMonster == 0, 2));
        Assert.True(_f.Until(() => _f.Shown("Grave"), 3));
        Assert.Equal(GameState.Battle, mgr._gameState);
        _f.Answer(true);
        // A new monster, at full strength, for every question.
        Assert.True(_f.Until(() => mgr._hpMonster == mgr._hpMonsterMax && !_f.Shown("Grave"), 5));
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
    }

    [Fact]
    public void A_dungeon_run_without_a_right_answer_shows_0_gold_and_no_double_gold_or_record()
    {
        var mgr = _f.Start(stage: 100001, dungeon: true);
        _f.Answer(false);
        Assert.True(_f.Until(() => _f.ResultsOpen, 8));
        Assert.Equal("0", _f.Label("Label_GoldReward").text);
        Assert.False(_f.Shown("Bn_SeeAdsGoldDouble"));
        Assert.False(_f.Shown("fx_NewRecord"));
        Assert.Equal(0, _f.Profile.GetInt("Stage_100001_Score"));
    }

    [Fact]
    public void Watching_a_video_doubles_the_gold_once()
    {
        var mgr = _f.Start(stage: 0);
        _f.WinByRightAnswers();
        mgr.SendMessage("SeeAdsAndDoubleGold");
        _f.Host.StepFor(1.2f);
        Assert.Equal(120, _f.Profile.GetInt("MyGold"));
        Assert.Equal("60 (+60)", _f.Label("Label_GoldReward").text);
        Assert.False(_f.Shown("Bn_SeeAdsGoldDouble"));
        Assert.Contains("sound_6_reward", _f.Sound.Played);
    }

    [Fact]
    public void Every_second_exit_beyond_stage_4_shows_an_interstitial()
    {
        var mgr = _f.Start(stage: 7);
        _f.Host.StepFor(1); // the house interstitial has loaded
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
        Assert.Equal(opens, popup.localPosition.X > -1000);
        Assert.Equal(stage == 3 || alreadyAsked ? 1 : 0, _f.Profile.GetInt("RateIt"));
    }

    [Fact]
    public void Retry_and_next_stage_cost_energy_and_are_refused_without_it()
    {
        var mgr = _f.Start(stage: 0, profile: p => p.SetInt("UserAp", 1));
        _f.WinByRightAnswers();
        Assert.True(_f.Host.Tap("Bn_GoNext"));
        Assert.True(_f.Until(() => Panel("Panel_NextStageInfo").localPosition == Vector3.Zero, 2));
        var words = Mirelorn.Words.WordDataLoad._wordDataLoad!;
        Assert.StartsWith(words.Word(5) + "\n\n" + words.Word(6), _f.Label("Label_QuestWordJp").text);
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

    [Fact]
    public void Esc_pauses_and_resumes_and_keys_1_to_4_press_the_buttons_in_screen_order()
    {
        var mgr = _f.Start(stage: 0);
        _f.Host.StepFor(0.3f);
        Input.InjectKey(Key.Escape); // during the opening sequence
        _f.Host.StepFor(0.5f);
        Assert.Equal(0, Time.timeScale);
        Assert.Equal(Vector3.Zero, Panel("Panel_Pause").localPosition);
        Input.InjectKey(Key.Escape);
        _f.Host.StepFor(0.5f);
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(-2000, Panel("Panel_Pause").localPosition.X);

        _f.WaitForQuestion();
        // The button on the top left holds key 1.
        var topLeft = Enumerable.Range(0, 4).First(i => mgr._answerBn[i].localPosition == new Vector3(-172, -256, 0));
        Input.InjectKey(Key.Alpha1);
        _f.Host.Step();
        Assert.Equal(topLeft, mgr._selectBn);
        Assert.False(mgr._isWait);
        Assert.Equal(topLeft == 0 ? 1f : 0f, mgr._myScore);
    }

    public void Dispose() => _f.Dispose();
}
