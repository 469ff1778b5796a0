using Mirelorn.Core;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.Words;

namespace Mirelorn.Tests.Lobby;

/// <summary>The lobby's side of review: the button and its badge, the bookmark popup, and what the stage popup shows of its words.</summary>
public sealed class ReviewLobbyTests : IDisposable
{
    readonly LobbyFixture _lobby = new();

    GameHost Host => _lobby.Host;
    ProfileStore Profile => _lobby.Profile;
    DateTime Now => _lobby.Now;

    public void Dispose() => _lobby.Dispose();

    /// <summary>A word answered once, wrong, <paramref name="minutesAgo"/> before now: due a minute after.</summary>
    void Missed(ProfileStore p, int word, double minutesAgo) =>
        WordMemories.RecordAnswer(p, word, AnswerOutcome.Wrong, 1, 4.5f, Now.AddMinutes(-minutesAgo));

    [Fact]
    public void The_badge_counts_the_words_due_and_follows_the_clock()
    {
        _lobby.Start(p =>
        {
            Missed(p, 5, 30);
            Missed(p, 6, 20);
            // Due in half a minute.
            Missed(p, 7, 0.5);
        });
        Host.Step();
        Assert.True(_lobby.Shown("Badge_Review"));
        Assert.Equal("2", _lobby.Label("Label_ReviewDue"));
        _lobby.Now = Now.AddMinutes(1);
        Host.StepFor(ReviewMgr.RefreshEvery + 0.1f);
        Assert.Equal("3", _lobby.Label("Label_ReviewDue"));
    }

    /// <summary>The lobby with word 5 due and the energy given, after a dungeon: the next battle was going to be one.</summary>
    void StartWithWordDue(int energy)
    {
        _lobby.Start(p =>
        {
            Missed(p, 5, 30);
            p.SetInt("UserAp", energy);
            p.SetString("LastPlayTime", ApMgr.FormatTime(Now));
            // The first battle's guide has been seen.
            p.SetInt("BattleGuide", 1);
        });
        SystemStateMgr._systemStateMgr!._isInfiniteDungeon = true;
    }

    [Fact]
    public void A_review_with_words_due_costs_one_energy_point_and_opens_the_battle_in_review()
    {
        StartWithWordDue(energy: 3);
        Host.Press("Bn_ReviewStart");
        // A second tap while the battle loads spends nothing more.
        Host.Tap("Bn_ReviewStart");
        Assert.Equal(2, Profile.GetInt("UserAp"));
        Assert.True(Host.StepUntil(() => Host.Engine.activeSceneName == MainScene.Name, 5));
        Assert.True(Host.StepUntil(() => Mirelorn.Battle.SystemMgr._systemMgr is { _isWait: true }, 10));
        var battle = Mirelorn.Battle.SystemMgr._systemMgr!;
        Assert.Equal((true, false, 5), (battle._isReview, battle._isInfiniteDungeon, battle._correctAnswer));
    }

    [Theory]
    // Nothing in review at all.
    [InlineData(-1, "No words to review yet: the words you answer in battles come back here.")]
    // The next word later today, tomorrow, or later on.
    [InlineData(0, "Nothing to review now: the next word comes today at 12:09.")]
    [InlineData(1, "Nothing to review now: the next word comes tomorrow.")]
    [InlineData(9, "Nothing to review now: the next word comes on 1 January.")]
    public void With_nothing_due_the_review_says_when_the_next_word_comes_and_spends_nothing(int dueInDays, string said)
    {
        _lobby.Start(p =>
        {
            // In its first steps, due at its minute.
            if (dueInDays == 0)
                WordMemories.Write(p, new WordMemory(5, new FsrsCard(FsrsState.Learning, 1, 0.5, 6, Now.AddMinutes(9), Now.AddMinutes(-1), 1, 0), 0, 1, ReviewMark.None));
            else if (dueInDays > 0)
            {
                var due = Now.AddDays(dueInDays);
                WordMemories.Write(p, new WordMemory(5, new FsrsCard(FsrsState.Review, 0, 9, 5, due, Now, 2, 0), 2, 0, ReviewMark.None));
            }
        });
        Host.Step();
        Assert.False(_lobby.Shown("Badge_Review"));
        Host.Press("Bn_ReviewStart");
        Assert.Equal(said, _lobby.Label("LabelInfoMessage"));
        Assert.Equal(5, Profile.GetInt("UserAp"));
        Assert.False(_lobby.Intro.IsLeaving);
        Assert.False(SystemStateMgr._systemStateMgr!._isReview);
    }

    [Fact]
    public void Without_energy_the_review_does_not_start_and_the_next_battle_stays_what_it_was()
    {
        StartWithWordDue(energy: 0);
        Host.Press("Bn_ReviewStart");
        // The lobby asks what to do without energy, as a stage's start does.
        Assert.True(_lobby.Shown("Panel_NoEnergy"));
        var state = SystemStateMgr._systemStateMgr!;
        Assert.Equal((true, false), (state._isInfiniteDungeon, state._isReview));
        Host.StepFor(1);
        Assert.Equal(IntroScene.Name, Host.Engine.activeSceneName);
    }

    [Fact]
    public void A_stage_or_a_random_word_battle_after_a_review_is_no_review()
    {
        _lobby.Start();
        var state = SystemStateMgr._systemStateMgr!;
        state._isReview = true;
        _lobby.OpenPanel("Bn_Open_DungeonA");
        Host.Press("Bn_Stage_0");
        Assert.False(state._isReview);
        // Each of them starts loading its battle at once, so no frame runs between them.
        foreach (var way in new Action[] { () => _lobby.Intro.PartRandomWord(), () => _lobby.Intro.AllRandomWord() })
        {
            state._isReview = true;
            way();
            Assert.False(state._isReview);
        }
    }

    /// <summary>Page A, stage 2's popup (words 5 to 9), and the bookmark popup of row <paramref name="row"/>.</summary>
    void OpenBookmark(int row)
    {
        _lobby.OpenPanel("Bn_Open_DungeonA");
        Host.Press("Bn_Stage_1");
        Host.StepFor(0.4f);
        Host.Press("Bn_Bookmark" + row);
        Host.StepFor(0.4f);
    }

    [Fact]
    public void The_bookmark_popup_puts_its_row_s_word_into_review_or_takes_it_out_and_says_which()
    {
        _lobby.Start(p => p.SetInt("Stage_1", 0));
        OpenBookmark(0);
        // Row 0 of stage 2 is word 5, 大丈夫, never answered.
        Assert.Equal(("大丈夫", "だいじょうぶ", "all right, fine"), (_lobby.Label("Label_BookmarkWord"), _lobby.Label("Label_BookmarkKana"), _lobby.Label("Label_BookmarkMeaning")));
        Assert.Equal(("Not in your review.", "Add to Review"), (_lobby.Label("Label_BookmarkText"), _lobby.Label("Bn_SetBookmark_Label")));
        Assert.False(_lobby.Shown("Badge_Review"));

        Host.Press("Bn_SetBookmark");
        var m = WordMemories.Stored(Profile, 5)!;
        Assert.True(m.InReview);
        Assert.True(ReviewSchedule.IsDue(m, Now));
        Assert.Equal(("Added: it comes up in your next review.", "Stop Reviewing"), (_lobby.Label("Label_BookmarkText"), _lobby.Label("Bn_SetBookmark_Label")));
        Host.StepFor(ReviewMgr.RefreshEvery + 0.1f);
        Assert.Equal("1", _lobby.Label("Label_ReviewDue"));

        Host.Press("Bn_SetBookmark");
        Assert.Equal(ReviewMark.TakenOut, WordMemories.Stored(Profile, 5)!.Mark);
        Assert.Equal(("Taken out of your review.", "Add to Review"), (_lobby.Label("Label_BookmarkText"), _lobby.Label("Bn_SetBookmark_Label")));
        Host.Press("Bn_Close_Bookmark");
        Host.StepFor(0.4f);

        // Another row's popup is about its own word, here one answered and so in review.
        Missed(Profile, 8, 60);
        Host.Press("Bn_Bookmark3");
        Host.StepFor(0.4f);
        Assert.Equal(("はじめまして", ""), (_lobby.Label("Label_BookmarkWord"), _lobby.Label("Label_BookmarkKana")));
        Assert.Equal(("In your review, due now.", "Stop Reviewing"), (_lobby.Label("Label_BookmarkText"), _lobby.Label("Bn_SetBookmark_Label")));
        Host.StepFor(ReviewMgr.RefreshEvery + 0.1f);
        Assert.Equal("1", _lobby.Label("Label_ReviewDue"));
        Assert.Empty(DrawCheck.Now(Host.Engine));
    }

    [Fact]
    public void The_stage_popup_shows_each_word_s_kana_after_it_and_the_stage_s_theme()
    {
        _lobby.Start(p =>
        {
            p.SetInt("Stage_1", 0);
            p.SetInt("Stage_30", 1);
        });
        _lobby.OpenPanel("Bn_Open_DungeonA");
        Host.Press("Bn_Stage_1");
        Host.StepFor(0.4f);
        var words = WordDataLoad._wordDataLoad!;
        Assert.Equal("Theme: polite phrases", _lobby.Label("Label_StageTheme"));
        Assert.Equal(Enumerable.Range(5, 5).Select(words.Kana), Enumerable.Range(0, 5).Select(i => _lobby.Label("Label_QuestWordKana" + i)));
        Assert.Equal(("だいじょうぶ", "", "おねがいします"), (_lobby.Label("Label_QuestWordKana0"), _lobby.Label("Label_QuestWordKana1"), _lobby.Label("Label_QuestWordKana4")));
        Assert.Equal(Enumerable.Range(5, 5).Select(words.Definition), Enumerable.Range(0, 5).Select(i => _lobby.Label("Label_QuestWordMeaning" + i)));
        // Each word's kana start after the word: the longer word pushes them further.
        float At(int i) => Host.Engine.FindAny("Label_QuestWordKana" + i)!.localPosition.X;
        Assert.True(At(4) > At(0), $"{At(4)} / {At(0)}");
        Assert.Empty(DrawCheck.Now(Host.Engine));

        // A dungeon's description has no words to read.
        Host.Press("Bn_Close_StageInfo");
        Host.StepFor(0.4f);
        Host.Press("Bn_Close_DungeonA");
        Host.StepFor(0.4f);
        _lobby.OpenPanel("Bn_Open_DungeonE");
        Host.Press("Bn_InfiniteDungeonA");
        Host.StepFor(0.4f);
        Assert.Equal("", _lobby.Label("Label_StageTheme"));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal("", _lobby.Label("Label_QuestWordKana" + i)));
    }
}
