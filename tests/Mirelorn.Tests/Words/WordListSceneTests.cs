/*
 * Drives the word list scene through a started game and checks what its rows, page label and
 * buttons show. StartList brings the scene up, lets a test write word memories into the profile,
 * and returns the host whose steps carry input into the page. Row and Bn read the scene by object
 * name, and AssertRowsShow compares a page of rows with the loaded word database. Words are
 * numbered from zero here, while the labels count from one. xUnit builds a new instance per test,
 * so _game belongs to one test and ends with Dispose.
 */
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.Words;

namespace Mirelorn.Tests.Words;

public sealed class WordListSceneTests : IDisposable
{
    readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The word list on an empty profile: it falls back to the delivered words.</summary>
    GameHost StartList(Action<ProfileStore>? profile = null)
    {
        var host = _game.Start(WordListScene.Name);
        host.Step();
        if (profile != null)
        {
            // Memories written before the list first shows them: the page is drawn again.
            profile(host.Profile);
            host.Engine.FindObjectOfType<WordListPage>()!.ShowPage(0);
        }
        host.Step();
        host.Step();
        return host;
    }

    /// <summary>
    /// A missing row, label or component ends in a NullReferenceException, so an absent label
    /// cannot pass for an empty one; a word without kana still has its label, with empty text.
    /// </summary>
    static string Row(GameHost host, int k, string label) =>
        host.Engine.Find("WordStats_" + k)!.FindChild(label)!.GetComponent<Label>()!.text;

    static Button Bn(GameHost host, string name) => host.Engine.Find(name)!.GetComponent<Button>()!;

    /// <summary>Each shown row's word number and texts, against the database.</summary>
    static void AssertRowsShow(GameHost host, int first, int count)
    {
        var w = WordDataLoad._wordDataLoad!;
        for (int k = 0; k < WordListPage.RowsPerPage; k++)
        {
            var row = host.Engine.Find("WordStats_" + k);
            // Rows past count must be gone from the scene, not just blank, which is how the last
            // page of 7 is told from a full one.
            if (k >= count) { Assert.Null(row); continue; }
            int n = first + k;
            Assert.Equal(n, row!.GetComponent<WordStats>()!._wordNum);
            // The number label is counted from one and not read from the database: word 648 must
            // show 649.
            Assert.Equal((w.Word(n), w.Kana(n), w.Pronunciation(n), w.Definition(n), (n + 1).ToString()),
                (Row(host, k, "Label_Word"), Row(host, k, "Label_Kana"), Row(host, k, "Label_Pronunciation"), Row(host, k, "Label_Definition"), Row(host, k, "Label_Num")));
        }
    }

    [Fact]
    public void The_list_pages_through_all_655_words_eight_at_a_time()
    {
        var host = StartList();
        Assert.Equal(655, WordDataLoad._wordDataLoad!._wordDataDbEn.Count);
        // These literal texts guard the data itself; AssertRowsShow alone would pass with whatever
        // words the database held.
        Assert.Equal(("おはよう", "", "[ohayō]", "good morning"),
            (Row(host, 0, "Label_Word"), Row(host, 0, "Label_Kana"), Row(host, 0, "Label_Pronunciation"), Row(host, 0, "Label_Definition")));
        AssertRowsShow(host, 0, 8);
        Assert.Equal("Words 1–8 of 655", host.LabelText("Label_Page"));
        Assert.False(Bn(host, "Bn_PrevPage").interactable);

        Assert.True(host.Tap("Bn_NextPage"));
        host.Step();
        AssertRowsShow(host, 8, 8);
        Assert.Equal("Words 9–16 of 655", host.LabelText("Label_Page"));
        Assert.True(Bn(host, "Bn_PrevPage").interactable);

        Input.InjectKey(Key.Left);
        host.Step();
        Assert.Equal("Words 1–8 of 655", host.LabelText("Label_Page"));
        Input.InjectKey(Key.Right);
        host.Step();
        Assert.Equal("Words 9–16 of 655", host.LabelText("Label_Page"));

        // 655 words in eights make 82 pages, so 80 taps from the second page reach the last one,
        // which starts at 81 × 8 = 648. The other 10 taps must leave it there.
        for (int i = 0; i < 90; i++) host.Tap("Bn_NextPage");
        host.Step();
        Assert.Equal("Words 649–655 of 655", host.LabelText("Label_Page"));
        AssertRowsShow(host, 648, 7);
        Assert.False(Bn(host, "Bn_NextPage").interactable);

        host.Tap("Bn_PrevPage");
        host.Step();
        AssertRowsShow(host, 640, 8);
    }

    [Fact]
    public void A_kanji_word_shows_its_kana_and_its_romanization_follows_them()
    {
        var host = StartList();
        host.Tap("Bn_NextPage");
        host.Tap("Bn_NextPage");
        host.Step();
        // Row 3 of page 3 is word 19, 友達; row 0 is あなた, written in kana alone.
        Assert.Equal(("友達", "ともだち"), (Row(host, 3, "Label_Word"), Row(host, 3, "Label_Kana")));
        Assert.Equal(("あなた", ""), (Row(host, 0, "Label_Word"), Row(host, 0, "Label_Kana")));
        // Both helpers return a label's local X within its row, so the checks below compare label
        // positions, not text widths.
        float KanaEnd(int k) => host.Engine.Find("WordStats_" + k)!.FindChild("Label_Kana")!.localPosition.X;
        float RomajiAt(int k) => host.Engine.Find("WordStats_" + k)!.FindChild("Label_Pronunciation")!.localPosition.X;
        // With no kana the romanization starts where the kana would.
        Assert.True(RomajiAt(3) > RomajiAt(0) + 50, $"{RomajiAt(3)} / {RomajiAt(0)}");
        Assert.True(KanaEnd(3) < RomajiAt(3));
    }

    [Fact]
    public void Each_row_says_how_well_its_word_is_known_and_when_it_comes_back()
    {
        // The expected texts count from this instant: 20 days after 17 March is 6 April, the due
        // date given to word 2.
        var now = new DateTime(2016, 3, 17, 10, 0, 0);
        var host = StartList(p =>
        {
            // Word 1: answered right once, a minute ago, so in its first steps and back within minutes.
            WordMemories.RecordAnswer(p, 1, AnswerOutcome.Right, 3f, 4.5f, now.AddMinutes(-1));
            // Word 2: known for months.
            var known = WordMemory.New(2, now) with
            {
                Card = new FsrsCard(FsrsState.Review, 0, 60, 5, now.AddDays(20), now.AddDays(-30), 6, 0),
                Right = 6,
            };
            // Written directly, because a card with months behind it cannot come out of a single
            // RecordAnswer.
            WordMemories.Write(p, known);
            // Word 3: bookmarked without an answer; word 4: answered, then taken out.
            WordMemories.SetInReview(p, 3, true, now);
            WordMemories.RecordAnswer(p, 4, AnswerOutcome.Wrong, 1f, 4.5f, now.AddDays(-2));
            WordMemories.SetInReview(p, 4, false, now);
        });
        // Word 0 has no record, so it shows no next review; word 3 is just as new, but its
        // bookmark makes it due at once.
        Assert.Equal(("New", ""), (Row(host, 0, "Label_Strength"), Row(host, 0, "Label_NextReview")));
        Assert.StartsWith("Learning ", Row(host, 1, "Label_Strength"));
        Assert.StartsWith("Next: today at 10:", Row(host, 1, "Label_NextReview"));
        Assert.Matches(@"^Strong \d+%$", Row(host, 2, "Label_Strength"));
        Assert.Equal("Next: on 6 April", Row(host, 2, "Label_NextReview"));
        Assert.Equal(("New", "Next: now"), (Row(host, 3, "Label_Strength"), Row(host, 3, "Label_NextReview")));
        Assert.Equal("Not in your review.", Row(host, 4, "Label_NextReview"));
    }

    [Fact]
    public void The_list_goes_back_to_the_lobby()
    {
        var host = StartList();
        host.Press("Bn_Back");
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, 5));
    }

    [Fact]
    public void A_rows_speaker_speaks_the_word_it_shows()
    {
        var host = StartList();
        host.Tap("Bn_NextPage");
        host.Step();

        host.Engine.Find("WordStats_3")!.FindChild("Bn_SpeakWord")!.GetComponent<Button>()!.Press();

        // Row 3 of the second page shows word 8 + 3 = 11. A speaker that went by its row number
        // would play clip 3 instead.
        Assert.Equal(["WordAudio_0/WordAudio_11"], ((SilentAudio)Audio.Backend).Played);
    }
}
