/*
 * Checks what a battle shows and stores about its words. The tests start a battle, often narrowed
 * to a single word by OneWord so that the question is known beforehand, answer right, wrong or not
 * at all, and then read the labels, the button colours, the WordMemories in the profile and the
 * list of missed words. _correctAnswer changes with each new question, so a test must note the
 * word before it moves on. The later tests win the battle first, because the missed words and the
 * next stage's panel belong to the results.
 */
using Mirelorn.Battle;
using Mirelorn.Platform;
using Mirelorn.Tests.Support;
using Mirelorn.Words;

namespace Mirelorn.Tests.Battle;

/// <summary>What a battle teaches: the kana, the right answer after a wrong one, the memory of every answer, the words missed.</summary>
public sealed class LearningTests : IDisposable
{
    readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The date agrees with the test clock's, so that a word bookmarked during a test can be
    /// checked as due against it.
    /// </summary>
    static readonly DateTime Now = new(2016, 3, 17, 10, 0, 0);

    /// <summary>A battle that asks only word <paramref name="word"/>, with the reading switches as given.</summary>
    SystemMgr OneWord(int word, int kana = 1, int romaji = 1, Action<ProfileStore>? profile = null) =>
        _f.Start(stage: 3, min: word, max: word, profile: p =>
        {
            // The switches go into the profile before the caller's own changes, so a caller that
            // sets the same keys wins.
            p.SetInt("KanaReading", kana);
            p.SetInt("Romanization", romaji);
            profile?.Invoke(p);
        });

    [Theory]
    // 友達: its kana above it, its romanization under it, each by its own switch.
    [InlineData(19, 1, 1, "友達", "ともだち", "[tomodachi]")]
    [InlineData(19, 0, 1, "友達", "", "[tomodachi]")]
    [InlineData(19, 1, 0, "友達", "ともだち", "")]
    // Written in kana alone: nothing to add above it.
    [InlineData(0, 1, 1, "おはよう", "", "[ohayō]")]
    // 名前 [namae] sounds like "name": its kana stand in for the romanization, even with the kana off.
    [InlineData(17, 1, 1, "名前", "なまえ", "")]
    [InlineData(17, 0, 1, "名前", "なまえ", "")]
    [InlineData(17, 0, 0, "名前", "", "")]
    // コーヒー [kōhī] spells "coffee" and is its own kana: the word alone.
    [InlineData(73, 1, 1, "コーヒー", "", "")]
    public void A_question_shows_the_kana_and_romanization_its_switches_and_its_word_allow(int word, int kana, int romaji,
        string shown, string kanaShown, string romajiShown)
    {
        OneWord(word, kana, romaji);
        _f.WaitForQuestion();
        Assert.Equal((shown, kanaShown, romajiShown),
            (_f.Label("Label_Question").text, _f.Label("Label_Kana").text, _f.Label("Label_PronunciationWord").text));
        // Without kana the label is hidden as a whole, not just left with an empty text.
        Assert.Equal(kanaShown.Length > 0, _f.Shown("Label_Kana"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_miss_the_right_answer_is_green_the_pick_red_and_the_kana_shown_until_the_next_question(bool timeOut)
    {
        // The kana switch is off, so kana that appear after the answer can only come from the
        // miss.
        var mgr = OneWord(19, kana: 0);
        _f.WaitForQuestion();
        // The colours before the answer are the measure for both later checks: which buttons stay
        // untouched, and that all four return to normal with the next question.
        var faces = mgr.view.Answers.Select(a => a.Face.color).ToArray();
        Assert.Equal("", _f.Label("Label_Kana").text);
        // _isWait falls when the answer window closes, so without a tap this waits for the
        // time-out. The other branch taps button 2, which is wrong because button 0 holds the
        // right answer.
        if (timeOut) Assert.True(_f.Until(() => !mgr._isWait, 8));
        else
        {
            Assert.True(_f.Host.Tap("Bn_Ex2"));
            _f.Host.Step();
        }
        // Reads the colour anew on each call, so the same helper serves before and after the next
        // question.
        Rgba Face(int i) => mgr.view.Answers[i].Face.color;
        void Held()
        {
            Assert.Equal("ともだち", _f.Label("Label_Kana").text);
            // A lead of 60 over the other channel proves the hue without tying the test to an
            // exact shade.
            Assert.True(Face(0).G > Face(0).R + 60, $"the right answer is not green: {Face(0)}");
            // The pick turns red; out of time there is no pick, and the others keep their colour.
            if (timeOut) Assert.Equal(faces[2], Face(2));
            else Assert.True(Face(2).R > Face(2).G + 60, $"the pick is not red: {Face(2)}");
            Assert.Equal((faces[1], faces[3]), (Face(1), Face(3)));
        }
        Held();
        // Through the attack, the voice and the wait, up to the next question.
        Assert.True(_f.Until(() => mgr._questionCount == 2, 8));
        Assert.Equal(faces, Enumerable.Range(0, 4).Select(Face));
        Assert.Equal("", _f.Label("Label_Kana").text);
        // The word is spoken after a miss and after a time-out too, not only after a right answer.
        Assert.Contains(_f.Sound.Played, n => n == "WordAudio_1/WordAudio_19");
    }

    [Fact]
    public void A_right_answer_turns_green_and_the_pressed_stroke_with_it()
    {
        var mgr = OneWord(19);
        _f.WaitForQuestion();
        // The stroke's colour is noted before the answer, since the next question must bring back
        // exactly this one.
        var stroke = mgr.view.Answers[0].Stroke.GetComponent<Image>()!.outlineColor;
        _f.Answer(true);
        Assert.True(mgr.view.Answers[0].Face.color.G > mgr.view.Answers[0].Face.color.R + 60);
        Assert.NotEqual(stroke, mgr.view.Answers[0].Stroke.GetComponent<Image>()!.outlineColor);
        Assert.True(_f.Until(() => mgr._questionCount == 2, 8));
        Assert.Equal(stroke, mgr.view.Answers[0].Stroke.GetComponent<Image>()!.outlineColor);
    }

    [Fact]
    public void Every_answer_counts_for_its_word_and_a_quick_one_counts_for_more_than_a_slow_one()
    {
        var mgr = _f.Start(stage: 1);
        // At once: more than 70 % of the time left.
        _f.WaitForQuestion();
        // The word is kept now because the next question overwrites _correctAnswer; its memory is
        // looked up only after all the answers.
        int quick = mgr._correctAnswer;
        _f.Answer(true);
        // Late: less than 30 % left.
        Assert.True(_f.Until(() => mgr._isWait && mgr._correctAnswer != quick, 8));
        int slow = mgr._correctAnswer;
        // A gauge below 0.25 is safely under the 30 % that marks a slow answer.
        Assert.True(_f.Until(() => mgr.view.Timer._gaugeFillAmount < 0.25f, 5));
        _f.Answer(true);
        // The third word must differ from the first as well as from the second, or its miss would
        // be added to a memory expected to hold one right answer and no wrong one.
        Assert.True(_f.Until(() => mgr._isWait && mgr._correctAnswer != slow && mgr._correctAnswer != quick, 8));
        int wrong = mgr._correctAnswer;
        _f.Answer(false);
        Assert.True(_f.Until(() => mgr._isWait && mgr._correctAnswer != wrong, 8));
        int late = mgr._correctAnswer;
        Assert.True(_f.Until(() => !mgr._isWait, 8), "no time-out");

        // Throws instead of returning null, so that a failure names the word whose answer was not
        // stored.
        WordMemory Of(int w) => WordMemories.Stored(_f.Profile, w) ?? throw new Xunit.Sdk.XunitException($"word {w} has no memory");
        Assert.Equal((1, 0), (Of(quick).Right, Of(quick).Wrong));
        Assert.Equal((1, 0), (Of(slow).Right, Of(slow).Wrong));
        // A first answer given at once is known well enough to wait days; a slow one comes back within minutes.
        Assert.Equal(FsrsState.Review, Of(quick).Card.State);
        Assert.Equal(FsrsState.Learning, Of(slow).Card.State);
        Assert.True(Of(quick).Card.Due > Of(slow).Card.Due.AddDays(1));
        foreach (var w in new[] { wrong, late })
        {
            Assert.Equal((0, 1), (Of(w).Right, Of(w).Wrong));
            Assert.True(Of(w).InReview);
        }
        // A time-out counts as a miss like a wrong pick, and the list keeps the order in which the
        // words were missed.
        Assert.Equal([wrong, late], mgr._missedWords);
    }

    [Fact]
    public void The_results_list_each_word_missed_once_and_a_tap_puts_it_into_the_next_review()
    {
        // The level is raised because the hero has to survive three wrong answers and still win;
        // the results are checked after a clear.
        var mgr = _f.Start(stage: 1, level: 90);
        var missed = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            _f.WaitForQuestion();
            // A word may come up again after another one, so it is noted only the first time,
            // which gives the order and number of rows expected below.
            if (!missed.Contains(mgr._correctAnswer)) missed.Add(mgr._correctAnswer);
            _f.Answer(false);
            // Until _isWait falls the old question still counts as open, and the next
            // WaitForQuestion could return at once with the same word.
            Assert.True(_f.Until(() => !mgr._isWait, 1));
        }
        _f.PlayUntilOver(() => true);
        Assert.Equal(GameState.Clear, mgr._gameState);

        var words = WordDataLoad._wordDataLoad!;
        Assert.Equal("Missed words: tap one to review it", _f.Label("Label_MissedTitle").text);
        for (int i = 0; i < missed.Count; i++)
        {
            int w = missed[i];
            Assert.True(_f.Shown("Bn_MissedWord_" + i), "row " + i);
            Assert.Equal((words.Word(w), words.Kana(w), words.Pronunciation(w), words.Definition(w)),
                (_f.Label("Label_MissedWord_" + i).text, _f.Label("Label_MissedKana_" + i).text,
                 _f.Label("Label_MissedRomaji_" + i).text, _f.Label("Label_MissedMeaning_" + i).text));
        }
        // Rows are numbered from 0, so the row with the number missed.Count would be one too many;
        // it must not exist at all, not merely be hidden.
        Assert.Null(_f.Host.Engine.FindAny("Bn_MissedWord_" + missed.Count));

        // Word 5 (大丈夫) has kana; they follow the word, clear of it.
        int row = missed.IndexOf(missed.FirstOrDefault(w => words.Kana(w).Length > 0, -1));
        // If no missed word has kana, the search yields -1, IndexOf finds no such word and row is
        // -1, so the position check is skipped.
        if (row >= 0)
            Assert.True(_f.Host.Engine.FindAny("Label_MissedKana_" + row)!.localPosition.X > _f.Host.Engine.FindAny("Label_MissedWord_" + row)!.localPosition.X);

        _f.Host.Press("Bn_MissedSpeak_0");
        Assert.Equal("WordAudio_1/WordAudio_" + missed[0], _f.Sound.Played.Last());

        _f.Host.Press("Bn_MissedWord_0");
        var m = WordMemories.Stored(_f.Profile, missed[0])!;
        Assert.Equal(ReviewMark.Bookmarked, m.Mark);
        // The miss alone already stored a memory; the tap marks it as bookmarked, and it must be
        // due at once.
        Assert.True(ReviewSchedule.IsDue(m, Now));
        Assert.Equal(words.Word(missed[0]) + " comes up in your next review.", _f.Label("Label_MissedTitle").text);
        Assert.Equal("icon_check_mark_button", _f.Host.Engine.FindAny("Image_MissedMark_0")!.GetComponent<Image>()!.sprite);
        // The confirmation is short: the title comes back.
        _f.Host.StepFor(2.2f);
        Assert.Equal("Missed words: tap one to review it", _f.Label("Label_MissedTitle").text);
        Assert.Empty(DrawCheck.Now(_f.Host.Engine));
    }

    [Fact]
    public void A_battle_without_a_miss_says_so_and_lists_nothing()
    {
        var mgr = _f.Start(stage: 0);
        _f.WinByRightAnswers();
        Assert.Empty(mgr._missedWords);
        Assert.Equal("Every word right!", _f.Label("Label_MissedTitle").text);
        Assert.Null(_f.Host.Engine.FindAny("Bn_MissedWord_0"));
    }

    [Fact]
    public void The_next_stage_panel_shows_the_kana_of_its_words_and_its_theme()
    {
        _f.Start(stage: 0, profile: p => p.SetInt("Stage_1", 0));
        _f.WinByRightAnswers();
        _f.Host.Press("Bn_GoNext");
        _f.Host.StepFor(0.6f);
        Assert.Equal("Theme: polite phrases", _f.Label("Label_NextStageTheme").text);
        var words = WordDataLoad._wordDataLoad!;
        // Each stage has five words starting at five times its number, so stage 1 shows words 5 to
        // 9.
        Assert.Equal(Enumerable.Range(5, 5).Select(words.Kana), Enumerable.Range(0, 5).Select(i => _f.Label("Label_QuestWordKana" + i).text));
        // A literal reading as well: the comparison above would also pass if both sides were
        // empty.
        Assert.Equal("だいじょうぶ", _f.Label("Label_QuestWordKana0").text);
        Assert.Empty(DrawCheck.Now(_f.Host.Engine));
    }
}
