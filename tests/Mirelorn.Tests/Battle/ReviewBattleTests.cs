using Mirelorn.Battle;
using Mirelorn.Platform;
using Mirelorn.Tests.Support;
using Mirelorn.Words;

namespace Mirelorn.Tests.Battle;

/// <summary>The review battle: the words due, options from the words met, a stage's pay once, and no stage of its own.</summary>
public sealed class ReviewBattleTests : IDisposable
{
    readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    static readonly DateTime Now = new(2016, 3, 17, 10, 0, 0);

    /// <summary>A stored memory: in spaced review, due <paramref name="dueInDays"/> from the test's day, answered right and wrong so often.</summary>
    static void Remember(ProfileStore p, int word, double dueInDays, int right = 1, int wrong = 0)
    {
        var due = Now.AddDays(dueInDays);
        var card = new FsrsCard(FsrsState.Review, 0, 5, 5, due, due.AddDays(-5), right + wrong, 0);
        WordMemories.Write(p, new WordMemory(word, card, right, wrong, ReviewMark.None));
    }

    /// <summary>Words 30 and 31 due (31 the longer), 32 due next week, 33 met but taken out; stage 2 the furthest open.</summary>
    SystemMgr StartReview(int level = 1, Action<ProfileStore>? more = null) =>
        _f.Start(stage: 0, level: level, review: true, profile: p =>
        {
            p.SetInt("Stage_0", 3);
            p.SetInt("Stage_1", 2);
            p.SetInt("Stage_2", 0);
            Remember(p, 30, -1);
            Remember(p, 31, -3);
            Remember(p, 32, 7);
            Remember(p, 33, -2);
            WordMemories.SetInReview(p, 33, false, Now);
            more?.Invoke(p);
        });

    /// <summary>
    /// A review of the words given, all due, against stage 30's monster, far above the hero: the
    /// battle lasts as long as the answers are right.
    /// </summary>
    SystemMgr LongReview(params (int word, int right, int wrong)[] due) =>
        _f.Start(stage: 0, review: true, profile: p =>
        {
            p.SetInt("Stage_30", 0);
            foreach (var (word, right, wrong) in due) Remember(p, word, -1, right, wrong);
        });

    [Fact]
    public void A_review_asks_the_words_due_longest_waiting_first_each_once_before_any_again_with_options_from_the_words_met()
    {
        var mgr = StartReview();
        Assert.True(mgr._isReview);
        // It fights the furthest open stage's monster, under its own title, with no stars in reach.
        Assert.Equal((2, "Review"), (mgr._stageNum, _f.Label("Label_Top_MonsterInfo").text));
        Assert.False(_f.Shown("Image_ReachStar0"));
        Assert.True(_f.Shown("Label_MissedCount"));
        var asked = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            _f.WaitForQuestion();
            asked.Add(mgr._correctAnswer);
            var values = mgr.view.Answers.Select(a => a.Number._value).ToArray();
            // The other three are words the player met; with four met, they are all of them.
            Assert.Equal(new[] { 30, 31, 32, 33 }.Except([mgr._correctAnswer]).Order(), values[1..].Order());
            _f.Answer(false);
            mgr._hpHero = mgr._hpHeroMax;
        }
        Assert.Equal([31, 30], asked[..2]);
        Assert.Equal([31, 30], asked[2..].Order().Reverse());
        Assert.NotEqual(asked[1], asked[2]);
    }

    [Fact]
    public void A_won_review_pays_its_stage_s_gold_once_and_writes_no_stars_no_ruby_no_stage_and_no_stage_goal()
    {
        var mgr = StartReview(level: 90, more: p => p.SetInt("2016_3_17", 4));
        _f.WinByRightAnswers();
        Assert.Equal(GameState.Clear, mgr._gameState);
        int gold = BattleRules.StageWon(2, mgr._stageDamageCount).Gold;
        Assert.Equal(gold, _f.Profile.GetInt("MyGold"));
        Assert.Equal((3, 2, 0, -1), (_f.Profile.GetInt("Stage_0"), _f.Profile.GetInt("Stage_1"), _f.Profile.GetInt("Stage_2"), _f.Profile.GetInt("Stage_3")));
        Assert.Equal(0, _f.Profile.GetInt("MyRuby"));
        Assert.Equal((0, 0), (_f.Profile.GetInt("DailyAchieve0"), _f.Profile.GetInt("DailyAchieve1")));
        // The day's study record counts a review's questions as it counts every battle's.
        Assert.Equal(4 + (int)mgr._questionCount, _f.Profile.GetInt("2016_3_17"));

        Assert.True(_f.Until(() => _f.Shown("Bn_Retry"), 2));
        _f.Host.StepFor(1.2f);
        Assert.False(_f.Shown("Bn_GoNext"));
        Assert.False(_f.Shown("Image_StarSlot0"));
        Assert.False(_f.Shown("Image_Star0"));
        Assert.Equal($"Words reviewed: {mgr._askedWords.Count}", _f.Label("Label_ReviewDone").text);
        Assert.Equal("Review Clear!", _f.Label("fx_Clear_Label").text);
        // Leaving pays nothing more.
        _f.Host.Press("Bn_GoIntro");
        _f.Host.StepFor(1);
        Assert.Equal(gold, _f.Profile.GetInt("MyGold"));
    }

    [Fact]
    public void Another_review_needs_a_word_due_and_costs_one_energy_point()
    {
        var mgr = StartReview(level: 90);
        _f.WinByRightAnswers();
        Assert.True(_f.Until(() => _f.Shown("Bn_Retry"), 2));
        // One blow won it; the other word due is taken out: nothing is due until next week's word.
        WordMemories.SetInReview(_f.Profile, 30, false, Now);
        WordMemories.SetInReview(_f.Profile, 31, false, Now);
        _f.Host.Press("Bn_Retry");
        Assert.Equal("Nothing to review now: the next word comes on 24 March.", _f.Label("LabelWarningMessage").text);
        Assert.Equal(5, _f.Profile.GetInt("UserAp"));
        Assert.Same(mgr, SystemMgr._systemMgr);

        WordMemories.SetInReview(_f.Profile, 32, true, Now);
        _f.Host.StepFor(2.1f);
        _f.Host.Press("Bn_Retry");
        Assert.Equal(4, _f.Profile.GetInt("UserAp"));
        Assert.True(_f.Until(() => SystemMgr._systemMgr != mgr && SystemMgr._systemMgr is { _isWait: true }, 10));
        Assert.Equal(32, SystemMgr._systemMgr!._correctAnswer);
    }

    [Fact]
    public void Words_answered_right_twice_are_asked_every_way_and_the_others_only_by_their_meaning()
    {
        var mgr = LongReview((40, 2, 0), (41, 1, 0), (42, 0, 1));
        var words = WordDataLoad._wordDataLoad!;
        var kinds = new Dictionary<int, HashSet<QuestionKind>> { [40] = new(), [41] = new(), [42] = new() };
        for (int i = 0; i < 30; i++)
        {
            _f.WaitForQuestion();
            int k = mgr._correctAnswer;
            kinds[k].Add(mgr._questionKind);
            int[] values = mgr.view.Answers.Select(a => a.Number._value).ToArray();
            switch (mgr._questionKind)
            {
                case QuestionKind.Reverse:
                    // The meaning asked, four words offered.
                    Assert.Equal(words.Definition(k), _f.Label("Label_Question").text);
                    Assert.Equal(values.Select(words.Word), mgr.view.Answers.Select(a => a.Label.text));
                    Assert.Equal("", _f.Label("Label_PronunciationWord").text);
                    break;
                case QuestionKind.Listen:
                    // Only heard: no word on screen, a speaker to hear it again.
                    Assert.Equal(("", "", ""), (_f.Label("Label_Question").text, _f.Label("Label_Kana").text, _f.Label("Label_PronunciationWord").text));
                    Assert.True(_f.Shown("Bn_Listen"));
                    _f.Sound.Played.Clear();
                    _f.Host.StepFor(0.2f);
                    Assert.Equal(["WordAudio_1/WordAudio_" + k], _f.Sound.Played.Where(n => n.StartsWith("WordAudio_")));
                    Assert.Equal(values.Select(words.Definition), mgr.view.Answers.Select(a => a.Label.text));
                    break;
                default:
                    Assert.Equal(words.Word(k), _f.Label("Label_Question").text);
                    break;
            }
            bool listen = mgr._questionKind == QuestionKind.Listen;
            // Wrong on word 41, so it never reaches two right answers.
            _f.Answer(k != 41);
            if (listen)
            {
                // Answered, the word shows.
                Assert.Equal(words.Word(k), _f.Label("Label_Question").text);
                Assert.False(_f.Shown("Bn_Listen"));
            }
            mgr._hpHero = mgr._hpHeroMax;
        }
        Assert.Equal([QuestionKind.Meaning, QuestionKind.Reverse, QuestionKind.Listen], kinds[40].Order());
        Assert.Equal([QuestionKind.Meaning], kinds[41]);
        // Word 42 reaches two right answers in the battle and is then asked the other ways too.
        Assert.True(kinds[42].Count > 1, $"{string.Join(",", kinds[42])} right {WordMemories.Stored(_f.Profile, 42)?.Right}");
    }

    [Fact]
    public void A_missed_word_asked_the_other_way_round_shows_its_kana_on_the_right_answer()
    {
        var mgr = LongReview((19, 3, 0), (18, 3, 0));
        for (int i = 0; i < 40; i++)
        {
            _f.WaitForQuestion();
            if (mgr._questionKind == QuestionKind.Reverse && mgr._correctAnswer == 19) break;
            _f.Answer(true);
        }
        Assert.Equal((QuestionKind.Reverse, 19), (mgr._questionKind, mgr._correctAnswer));
        _f.Answer(false);
        Assert.Equal("友達\nともだち", mgr.view.Answers[0].Label.text);
        Assert.Empty(DrawCheck.Now(_f.Host.Engine));
    }

    [Theory]
    // A fresh profile: the first stage.
    [InlineData(new[] { 0 }, new int[0], 0)]
    [InlineData(new[] { 0, 1, 2 }, new int[0], 2)]
    // Group B's first stage is open from the start, but counts only once the group is bought.
    [InlineData(new[] { 0, 1, 31 }, new int[0], 1)]
    [InlineData(new[] { 0, 1, 31 }, new[] { 0 }, 31)]
    [InlineData(new[] { 0, 1, 31, 63, 91 }, new[] { 0, 1 }, 63)]
    public void A_review_fights_the_furthest_stage_the_player_can_play(int[] open, int[] groupsBought, int stage)
    {
        var p = _f.Game.Start().Profile;
        for (int s = 0; s <= 130; s++) p.SetInt("Stage_" + s, open.Contains(s) ? 0 : -1);
        foreach (int g in groupsBought) p.SetInt("StageGroupLock_" + g, 1);
        Assert.Equal(stage, ReviewRound.StageOf(p));
    }

    [Fact]
    public void A_round_goes_over_its_words_once_in_order_then_again_never_the_same_word_twice_in_a_row()
    {
        var round = new ReviewRound([5, 9, 7], [5, 7, 9, 11]);
        var random = new SystemRandom(3);
        int previous = -1;
        var asked = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            int k = round.Next(previous, random);
            Assert.NotEqual(previous, k);
            asked.Add(k);
            previous = k;
        }
        Assert.Equal([5, 9, 7], asked[..3]);
        for (int i = 3; i < 30; i += 3) Assert.Equal([5, 7, 9], asked.Skip(i).Take(3).Order());
        Assert.Equal(-1, new ReviewRound([], []).Next(-1, random));
        // One word can only come again.
        var one = new ReviewRound([4], [4]);
        Assert.Equal((4, 4), (one.Next(-1, random), one.Next(4, random)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void Only_a_word_answered_right_twice_may_be_asked_another_way(int right, bool otherWays)
    {
        var memory = WordMemory.New(3, Now) with { Right = right };
        var random = new SystemRandom(11);
        var kinds = Enumerable.Range(0, 60).Select(_ => ReviewRound.KindFor(memory, random)).ToHashSet();
        Assert.Equal(otherWays ? 3 : 1, kinds.Count);
    }
}
