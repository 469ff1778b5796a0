/*
 * Checks how answers become a word's memory and how that memory is kept in the profile.
 * AnswerRating turns an outcome and the time left into a rating, WordMemory updates its card to
 * match Fsrs.Review with that rating, and WordMemories loads and stores the result as one line of
 * text per word. Some tests work on WordMemory values alone, others go through a real profile
 * folder. The constructor and Dispose run around each test, so folder, profile and log state are
 * not shared.
 */
using Mirelorn.Platform;
using Mirelorn.Words;

namespace Mirelorn.Tests.Words;

public sealed class WordMemoryTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mirelorn-memory-" + Guid.NewGuid().ToString("N"));
    readonly ProfileStore _profile;
    // This test's own log, apart from the other tests'.
    readonly HostState _state = new();
    static readonly DateTime Morning = new(2025, 3, 7, 9, 15, 0);

    public WordMemoryTests()
    {
        _state.MakeCurrent();
        Log.Quiet = true;
        Log.ClearRecent();
        _profile = ProfileStore.Open(_dir);
    }

    public void Dispose()
    {
        // The profile is closed first, since a file it still held open could block the deletion on
        // Windows.
        _profile.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// With a window of 10 the time left reads as a share: above 70 % is Easy, below 30 % is Hard,
    /// and both limits themselves are Good. An earlier answer on the same day lowers Easy to Good
    /// and leaves Hard alone. Wrong and TimeOut are Again whatever time is left, even 9 of 10.
    /// </summary>
    [Theory]
    [InlineData(AnswerOutcome.Wrong, 9f, false, FsrsRating.Again)]
    [InlineData(AnswerOutcome.TimeOut, 0f, false, FsrsRating.Again)]
    [InlineData(AnswerOutcome.Right, 7.1f, false, FsrsRating.Easy)] // a critical blow
    [InlineData(AnswerOutcome.Right, 7.1f, true, FsrsRating.Good)] // ... but the word was answered earlier today
    [InlineData(AnswerOutcome.Right, 7f, false, FsrsRating.Good)] // exactly 70 % left is not critical
    [InlineData(AnswerOutcome.Right, 5f, false, FsrsRating.Good)]
    [InlineData(AnswerOutcome.Right, 3f, false, FsrsRating.Good)] // exactly 30 %
    [InlineData(AnswerOutcome.Right, 2.9f, false, FsrsRating.Hard)] // the bar is red
    [InlineData(AnswerOutcome.Right, 2.9f, true, FsrsRating.Hard)]
    public void An_answer_is_graded_by_the_time_left_on_the_bar(AnswerOutcome outcome, float left, bool today, FsrsRating rating) =>
        Assert.Equal(rating, AnswerRating.Of(outcome, left, 10f, today));

    [Fact]
    public void Without_a_usable_answer_window_a_right_answer_is_good()
    {
        // Plain division would give 1 / 0 = infinity, above 70 % and so Easy; a window of zero
        // must give Good instead. NaN time left does the same, while a time-out stays Again.
        Assert.Equal(FsrsRating.Good, AnswerRating.Of(AnswerOutcome.Right, 1, 0, false));
        Assert.Equal(FsrsRating.Good, AnswerRating.Of(AnswerOutcome.Right, float.NaN, 4.5f, false));
        Assert.Equal(FsrsRating.Again, AnswerRating.Of(AnswerOutcome.TimeOut, 1, 0, false));
    }

    [Fact]
    public void Answers_build_a_memory_that_reads_back_from_the_profile_as_it_was_stored()
    {
        // The extra 0.1234567 s is finer than the stored times, which hold whole seconds; the
        // final memory must still equal the one read back.
        var m = WordMemories.RecordAnswer(_profile, 17, AnswerOutcome.Wrong, 2, 4.5f, Morning.AddTicks(1234567));
        // 4 of 4.5 left is 89 %, but the word was already answered that day, so this counts as
        // Good and not Easy; the next answer, with 2 of 4.5 or 44 % left, is Good by its time
        // alone.
        m = WordMemories.RecordAnswer(_profile, 17, AnswerOutcome.Right, 4, 4.5f, Morning.AddMinutes(1));
        m = WordMemories.RecordAnswer(_profile, 17, AnswerOutcome.Right, 2, 4.5f, Morning.AddMinutes(12));
        Assert.Equal((2, 1, 3), (m.Right, m.Wrong, m.Card.Reps));
        Assert.True(m.AskOtherWays);
        // Two right answers on the first day: out of the learning steps into review, due in days.
        Assert.Equal(FsrsState.Review, m.Card.State);
        Assert.True(m.Card.Due >= Morning.AddDays(1));

        // Flushed so that the second, read-only store finds the record on disk while the first is
        // still open.
        _profile.Flush();
        using var again = ProfileStore.OpenReadOnly(_dir)!;
        Assert.Equal(m, WordMemories.Read(again, 17, Morning));
        Assert.Equal(m.Format(), again.GetString("WordMemory_17"));
        Assert.False(again.HasKey("WordMemory_16"));
    }

    [Fact]
    public void The_first_right_answer_of_the_day_can_be_easy_the_later_ones_not()
    {
        var quick = 4.0f;
        var m = WordMemory.New(3, Morning).Answer(AnswerOutcome.Right, quick, 4.5f, Morning);
        // The expected card comes from the scheduler itself, so the choice of rating is under test
        // here, not the intervals.
        Assert.Equal(Fsrs.Review(FsrsCard.New(Morning), Morning, FsrsRating.Easy), m.Card);
        var later = m.Answer(AnswerOutcome.Right, quick, 4.5f, Morning.AddMinutes(2));
        Assert.Equal(Fsrs.Review(m.Card, Morning.AddMinutes(2), FsrsRating.Good), later.Card);
        // This comes 23 hours 58 minutes after the last answer, yet it can be Easy again: a new
        // day does not wait for 24 hours to pass.
        var nextDay = later.Answer(AnswerOutcome.Right, quick, 4.5f, Morning.AddDays(1));
        Assert.Equal(Fsrs.Review(later.Card, Morning.AddDays(1), FsrsRating.Easy), nextDay.Card);
    }

    /// <summary>
    /// A record has eleven fields split by semicolons: the version first, the state (0 to 3)
    /// second, difficulty fifth, last answer and due time seventh and eighth, and the mark (0 to 2)
    /// last.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("2;2;0;2.3;5;0;20250307T091500;20250309T091500;1;0;0")] // a later version
    [InlineData("1;2;0;2.3;5;0;20250307T091500;20250309T091500;1;0")] // a field short
    [InlineData("1;4;0;2.3;5;0;20250307T091500;20250309T091500;1;0;0")] // no such state
    [InlineData("1;2;0;NaN;5;0;20250307T091500;20250309T091500;1;0;0")]
    [InlineData("1;2;0;-2.3;5;0;20250307T091500;20250309T091500;1;0;0")]
    [InlineData("1;2;0;2.3;11;0;20250307T091500;20250309T091500;1;0;0")] // difficulty above 10
    [InlineData("1;2;0;2.3;0.5;0;20250307T091500;20250309T091500;1;0;0")] // below 1 once answered
    [InlineData("1;2;0;2.3;5;0;;20250309T091500;1;0;0")] // answered but no last answer
    [InlineData("1;0;0;0;0;0;20250307T091500;20250309T091500;0;0;1")] // new with a last answer
    [InlineData("1;2;0;2.3;5;0;20250307T091500;2025-03-09;1;0;0")]
    [InlineData("1;2;0;2.3;5;-1;20250307T091500;20250309T091500;1;0;0")]
    [InlineData("1;2;0;2.3;5;0;20250307T091500;20250309T091500;1;0;3")] // no such mark
    public void A_record_that_cannot_be_read_counts_as_new_and_is_logged(string text)
    {
        _profile.SetString("WordMemory_40", text);
        var m = WordMemories.Read(_profile, 40, Morning);
        Assert.Equal(WordMemory.New(40, Morning), m);
        Assert.True(Log.Contains("WordMemory_40 cannot be read"));
        // ReadAll leaves the unreadable word out, while Read hands back a new memory for it.
        Assert.Empty(WordMemories.ReadAll(_profile, 655));
        // The next answer writes a sound record over it.
        WordMemories.RecordAnswer(_profile, 40, AnswerOutcome.Right, 2, 4.5f, Morning);
        Assert.Equal(1, WordMemories.Read(_profile, 40, Morning).Right);
    }

    [Fact]
    public void A_stored_record_of_each_kind_reads_back()
    {
        string[] texts =
        [
            "1;0;0;0;0;0;;20250307T091500;0;0;1", // bookmarked, never answered
            "1;1;1;2.3065;2.11810397;0;20250307T091500;20250307T092500;1;0;0",
            "1;3;0;1.09027269;7.38771571;1;20250603T234220;20250603T235220;3;2;2",
            "1;2;0;36500;1;0;21170108T091500;22161217T091500;9;0;0",
        ];
        // Text to memory and back must give the identical string, down to the digits of the
        // numbers. The four records cover states 0 to 3 and marks 0 to 2.
        foreach (var t in texts)
        {
            var m = WordMemory.Parse(5, t, out var problem);
            Assert.True(m != null, problem);
            Assert.Equal(t, m.Format());
        }
    }

    [Fact]
    public void A_bookmark_puts_a_word_into_review_due_at_once_and_taking_it_out_keeps_its_memory()
    {
        var unseen = WordMemory.New(8, Morning);
        Assert.False(unseen.InReview);
        var marked = unseen.WithReview(true, Morning.AddHours(1));
        Assert.True(marked.InReview);
        Assert.True(ReviewSchedule.IsDue(marked, Morning.AddHours(1)));

        var known = WordMemory.New(9, Morning).Answer(AnswerOutcome.Right, 4, 4.5f, Morning);
        Assert.True(known.InReview);
        Assert.False(ReviewSchedule.IsDue(known, Morning.AddDays(1)));
        var bookmarked = known.WithReview(true, Morning.AddDays(1));
        Assert.True(ReviewSchedule.IsDue(bookmarked, Morning.AddDays(1)));
        // A bookmark moves only the due time; the rest of the card stays as the last answer left
        // it.
        Assert.Equal(known.Card with { Due = Morning.AddDays(1) }, bookmarked.Card);

        var out_ = bookmarked.WithReview(false, Morning.AddDays(2));
        Assert.False(out_.InReview);
        Assert.Equal(bookmarked.Card, out_.Card);
        // Still answered in battles, still out of review.
        Assert.False(out_.Answer(AnswerOutcome.Wrong, 0, 4.5f, Morning.AddDays(3)).InReview);

        WordMemories.SetInReview(_profile, 8, true, Morning);
        Assert.Equal(ReviewMark.Bookmarked, WordMemories.Read(_profile, 8, Morning).Mark);
        // Taking a word out stores a mark and does not delete the record, so the choice can still
        // be told from a word never seen.
        WordMemories.SetInReview(_profile, 8, false, Morning);
        Assert.Equal(ReviewMark.TakenOut, WordMemories.Read(_profile, 8, Morning).Mark);
    }
}
