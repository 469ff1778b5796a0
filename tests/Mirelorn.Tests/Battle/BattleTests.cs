/*
 * Plays battles through BattleFixture, which starts a stage with a chosen hero, level, word range
 * and stored profile and then steps the host while questions are answered. Tests wait for a
 * question or a state first, because an answer counts only while _isWait is set, and then compare
 * the SystemMgr fields, the labels and the saved profile. They cover rewards, the choice of
 * questions and wrong options, critical hits, shield and rebirth, and unusual stored values. Some
 * write SystemMgr or timer fields directly, to reach a rare situation without playing up to it.
 */
using Mirelorn.Battle;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Battle;

public sealed class BattleTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every case has its own host, profile and
    /// record of sounds, and Dispose ends them.
    /// </summary>
    readonly BattleFixture _f = new();

    [Fact]
    public void A_whole_stage_0_battle_answered_right_wins_three_stars_gold_a_ruby_and_opens_stage_1()
    {
        // An earlier battle today answered 7 questions; the day's record is 17 March 2016, the test clock's date.
        var mgr = _f.Start(stage: 0, profile: p => p.SetInt("2016_3_17", 7));
        Assert.Equal(GameState.Pause, mgr._gameState);
        _f.Host.StepFor(2.7f);
        // No question exists while the opening sequence runs.
        Assert.Equal((GameState.Pause, 0f), (mgr._gameState, mgr._questionCount));
        _f.WinByRightAnswers();

        Assert.Equal(GameState.Clear, mgr._gameState);
        Assert.Equal(3, mgr._battleQuality);
        Assert.Equal(60, _f.Profile.GetInt("MyGold"));
        Assert.Equal(1, _f.Profile.GetInt("MyRuby"));
        Assert.Equal(3, _f.Profile.GetInt("Stage_0"));
        // 0 means open but without stars; a stage that was not opened reads -1, as the test of the
        // last stage shows.
        Assert.Equal(0, _f.Profile.GetInt("Stage_1"));
        // The battle adds its questions to the 7 already stored for the day instead of replacing
        // them.
        Assert.Equal(7 + (int)mgr._questionCount, _f.Profile.GetInt("2016_3_17"));
        Assert.Equal("60", _f.Label("Label_GoldReward").text);
        Assert.Equal("1", _f.Label("Label_RubyReward").text);
        Assert.True(_f.Shown("Label_RubyReward"));
        Assert.Equal($"{mgr._questionCount}\n{mgr._questionCount}\n100%", _f.Label("Label_QuestionResult").text);
        Assert.True(_f.Until(() => _f.Shown("Image_Star2"), 2));
        Assert.Contains("sound_4_victory", _f.Sound.Played);
        // The day's counters: a stage cleared, a three-star clear, and every answer in time was critical.
        Assert.Equal((1, 1), (_f.Profile.GetInt("DailyAchieve0"), _f.Profile.GetInt("DailyAchieve1")));
        // This counter stops at 5, so a battle of more than five questions still stores 5.
        Assert.Equal(Math.Min(5, (int)mgr._questionCount), _f.Profile.GetInt("DailyAchieve3"));
        // The question word was spoken after every answer, from voice set 1: the lobby's options
        // set it up on the way in.
        Assert.Contains(_f.Sound.Played, n => n.StartsWith("WordAudio_1/WordAudio_"));
    }

    [Theory]
    [InlineData(31, false, 155, 159)] // stage 31: its own five words, never the last words of group A
    [InlineData(StageInfoMgrDungeonB, true, 155, 314)] // dungeon B: the words of group B
    public void Every_option_is_one_of_the_nearest_words_the_battle_asks(int stage, bool dungeon, int min, int max)
    {
        var mgr = _f.Start(stage: stage, dungeon: dungeon, min: min, max: max);
        var words = Mirelorn.Words.WordDataLoad._wordDataLoad!;
        var asked = new HashSet<int>();
        // Eight questions are checked in either case. Questions are drawn at random, so a stage
        // battle goes on to at most 16 until its first word has come up, which the assertion after
        // the loop needs.
        for (int question = 0; question < 8 || (!dungeon && !asked.Contains(min) && question < 16); question++)
        {
            _f.WaitForQuestion();
            var values = Enumerable.Range(0, 4).Select(i => mgr._answerBn[i].GetComponent<AnswerBnNum>()!._value).ToArray();
            // The right answer sits on button 0 here, so the three wrong options are values 1 to
            // 3, in the order WrongFor returns them.
            Assert.Equal(mgr._correctAnswer, values[0]);
            Assert.Equal(Mirelorn.Words.AnswerOptions.Range(min, max, 654).WrongFor(values[0]), values[1..]);
            Assert.All(values, v => Assert.InRange(v, min, max));
            Assert.Equal(words._wordDataDbKr[values[2]], _f.Label("Label_Ex2").text);
            asked.Add(values[0]);
            _f.Answer(true);
        }
        // The stage's first word came up, whose old neighbours lay in the stage before.
        if (!dungeon) Assert.Contains(min, asked);
    }

    const int StageInfoMgrDungeonB = Mirelorn.Lobby.StageInfoMgr.DungeonBase + 1;

    // A battle of one word has no other words of its own: the whole vocabulary's neighbours stand in,
    // which are the words beside it.
    [Theory]
    [InlineData(0, 653, new[] { 0, 1, 2, 3 })]
    [InlineData(1, 653, new[] { 1, 2, 3, 4 })]
    [InlineData(2, 653, new[] { 2, 1, 0, 3 })]
    [InlineData(653, 653, new[] { 653, 652, 651, 654 })]
    [InlineData(654, 654, new[] { 654, 653, 652, 651 })]
    public void A_one_word_battle_offers_the_neighbouring_words(int k, int _, int[] buttons)
    {
        var mgr = _f.Start(stage: 0);
        _f.WaitForQuestion();
        // Narrowing the range in a running battle and calling CallQuestion directly gives the
        // one-word case at once; with both ends at k, only k can be asked.
        mgr._minWordNum = mgr._maxWordNum = k;
        mgr.CallQuestion();
        var values = Enumerable.Range(0, 4).Select(i => mgr._answerBn[i].GetComponent<AnswerBnNum>()!._value).ToArray();
        // The wrong options are the two words below and the one above, as 652, 651 and 654 for
        // 653. Words 0 and 1 have too few below and take the three above; 654 has none above and
        // takes the three below.
        Assert.Equal(buttons, values);
        Assert.Equal(k, mgr._correctAnswer);
        var words = Mirelorn.Words.WordDataLoad._wordDataLoad!;
        Assert.Equal(words._wordDataDbKr[buttons[1]], _f.Label("Label_Ex1").text);
    }

    [Fact]
    public void The_first_question_is_never_word_0_and_no_question_repeats_the_one_before()
    {
        var mgr = _f.Start(stage: 0);
        _f.WaitForQuestion();
        Assert.NotEqual(0, mgr._correctAnswer);
        for (int run = 0; run < 300; run++)
        {
            // RandomQuestion avoids the word held in _preQuestion, so setting 0 brings back the
            // state of a first question. The second draw differs from the first only if
            // RandomQuestion also stores what it returned. The draws are random, hence 300 runs.
            mgr._preQuestion = 0;
            int previous = mgr.RandomQuestion();
            Assert.NotEqual(0, previous);
            int next = mgr.RandomQuestion();
            Assert.NotEqual(previous, next);
            Assert.InRange(next, 0, 4);
        }
    }

    [Fact]
    public void A_single_word_range_repeats_the_word_instead_of_hanging()
    {
        // A fresh profile's absent word keys both read as 0.
        var mgr = _f.Start(stage: 0, min: 0, max: 0);
        _f.Answer(true);
        // A second question arrives only if drawing ends although the range holds nothing but the
        // previous word.
        Assert.True(_f.Until(() => mgr._questionCount == 2, 10));
        Assert.Equal(0, mgr._correctAnswer);
    }

    [Theory]
    [InlineData(7.1f, true)]
    [InlineData(7.0f, false)]
    public void A_right_answer_with_more_than_70_percent_of_the_time_left_is_critical(float leftOfTen, bool critical)
    {
        var mgr = _f.Start(stage: 0);
        _f.WaitForQuestion();
        var timer = _f.Host.Engine.FindAny("Gauge_AnswerTimer")!.GetComponent<Timer_NamedMessage>()!;
        // The timer is stopped before its values are set, so that no step can lower the time left
        // before the answer is judged: 7.0 of 10 must stay exactly on the limit, which is not
        // critical.
        timer._onTimer = false;
        timer._setTime = 10;
        timer._leftTime = leftOfTen;
        int before = mgr._hpMonster;
        _f.Answer(true);
        // The comparison is strict, so the plain blow of 12 alone does not end the wait; the
        // princess's 6 must land too. A critical 24 ends it at once, and the steps that follow
        // give her time to strike.
        Assert.True(_f.Until(() => mgr._hpMonster < before - 12, 3));
        _f.Host.StepFor(1.5f);
        // Hero 0 at level 1 hits for 12 (24 when critical); the princess adds 6, never doubled.
        Assert.Equal(before - (critical ? 24 : 12) - 6, mgr._hpMonster);
    }

    [Fact]
    public void A_shield_blocks_a_hit_that_still_counts_against_the_stars()
    {
        var mgr = _f.Start(stage: 0, hero: 2);
        Assert.Equal("Shield_x1\n", _f.Label("Label_AbilityInfo").text);
        int hp = mgr._hpHero;
        _f.Answer(false);
        Assert.True(_f.Until(() => mgr._stageDamageCount == 1, 3));
        _f.Host.StepFor(1);
        // The shield absorbs the damage and is used up, which empties the ability label, but
        // _stageDamageCount has already risen, so the win below earns two stars and 20 * 2 = 40
        // gold.
        Assert.Equal(hp, mgr._hpHero);
        Assert.Equal("", _f.Label("Label_AbilityInfo").text);
        Assert.Equal("0 | 1", _f.Label("Label_Score").text);
        _f.WinByRightAnswers();
        Assert.Equal(2, mgr._battleQuality);
        Assert.Equal(40, _f.Profile.GetInt("MyGold"));
    }

    [Fact]
    public void A_rebirth_stands_the_hero_up_at_half_and_the_second_fall_is_a_defeat()
    {
        var mgr = _f.Start(stage: 0, hero: 7);
        Assert.Equal("Time_+0.5\nRebirth_x1", _f.Label("Label_AbilityInfo").text);
        // With one hit point left any blow fells the hero, since a blow deals at least one point.
        mgr._hpHero = 1;
        _f.Answer(false);
        Assert.True(_f.Until(() => mgr._hpHero == 0, 3));
        Assert.True(_f.Until(() => mgr._hpHero > 0, 3));
        // Integer division: an odd maximum such as 61 gives 30.
        Assert.Equal(mgr._hpHeroMax / 2, mgr._hpHero);
        Assert.Equal(GameState.Battle, mgr._gameState);
        Assert.Equal("Time_+0.5\n", _f.Label("Label_AbilityInfo").text);
        mgr._hpHero = 1;
        _f.Answer(false);
        Assert.True(_f.Until(() => mgr._gameState == GameState.Death, 5));
        Assert.True(_f.Until(() => _f.Host.Engine.FindAny("Panel_PreResult")!.localPosition == System.Numerics.Vector3.Zero, 6));
    }

    [Theory]
    [InlineData(0, -1, 3, 3, 60 * 10)]
    [InlineData(1, -1, 2, 2, 40 * 10)]
    [InlineData(3, -1, 1, 1, 20 * 10)]
    [InlineData(1, 3, 2, 3, 40 * 10)] // a stored rating never goes down
    public void Stars_and_gold_follow_the_hits_taken(int hits, int stored, int stars, int kept, int gold)
    {
        // Stage 9: a stage with a next one, where a hero can take three hits.
        var mgr = _f.Start(stage: 9, hero: 4, level: 30, profile: p => { if (stored >= 0) p.SetInt("Stage_9", stored); });
        int wrong = hits;
        // The callback tells whether to answer right. The decrement follows the comparison, so
        // with 3 hits it sees 3, 2 and 1, answers wrong three times, and is right from then on;
        // with 0 it is right from the start.
        _f.PlayUntilOver(() => wrong-- <= 0);
        Assert.Equal(GameState.Clear, mgr._gameState);
        Assert.Equal((stars, kept, gold), (mgr._battleQuality, _f.Profile.GetInt("Stage_9"), _f.Profile.GetInt("MyGold")));
        Assert.Equal(gold.ToString("###,###"), _f.Label("Label_GoldReward").text);
        // Only a first three-star clear pays a ruby.
        Assert.Equal(stars == 3 && stored < 3 ? 1 : 0, _f.Profile.GetInt("MyRuby"));
    }

    [Fact]
    public void The_stage_that_ends_the_word_list_opens_nothing_and_offers_no_next_stage()
    {
        var mgr = _f.Start(stage: 130, hero: 8, level: 300, min: 650, max: 654);
        _f.WinByRightAnswers();
        // Words 650 to 654 end the list, so no stage 131 can follow; -1 rather than 0 shows that
        // winning did not open one.
        Assert.Equal(-1, _f.Profile.GetInt("Stage_131"));
        Assert.False(_f.Shown("Bn_GoNext"));
        Assert.Equal(654, mgr._lastWordNum);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    public void A_stored_hero_that_does_not_exist_fights_as_hero_0(int stored)
    {
        var mgr = _f.Start(stage: 0, profile: p => { p.SetInt("SelectHero", stored); p.SetInt("Hero_0", 1); });
        // Both a number past the last hero and a negative one fall back to hero 0, with a log
        // entry naming the stored value, and the battle still gets as far as a question.
        Assert.Equal(0, mgr._heroId);
        Assert.Equal("Lv.1 Fencer", _f.Label("Label_Top_HeroInfo").text);
        Assert.True(Log.Contains($"SelectHero {stored} is not a hero"));
        _f.WaitForQuestion();
    }

    public void Dispose() => _f.Dispose();
}
