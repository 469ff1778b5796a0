/*
 * Checks how ReviewSchedule picks the words due at a moment, finds the next due time and grades a
 * word's strength. The moment is passed in as an argument, so the fixed Morning stands for now and
 * no clock needs setting.
 */
using Mirelorn.Words;

namespace Mirelorn.Tests.Words;

public sealed class ReviewScheduleTests
{
    static readonly DateTime Morning = new(2025, 3, 7, 9, 15, 0);

    /// <summary>
    /// The right count also serves as the card's number of reviews, and the last review is set a
    /// day before the due time, or left null for a new card.
    /// </summary>
    static WordMemory Memory(int word, FsrsState state, DateTime due, double stability = 3, int right = 1, ReviewMark mark = ReviewMark.None) =>
        new(word, new FsrsCard(state, 0, stability, 5, due, state == FsrsState.New ? null : due.AddDays(-1), right, 0), right, 0, mark);

    [Fact]
    public void A_word_in_review_is_due_all_day_a_word_in_its_steps_at_its_minute()
    {
        var schedule = new ReviewSchedule(
        [
            Memory(1, FsrsState.Review, Morning.AddHours(8)), // later today: due from midnight
            Memory(2, FsrsState.Learning, Morning.AddMinutes(10)),
            Memory(3, FsrsState.Relearning, Morning.AddMinutes(-1)),
            Memory(4, FsrsState.Review, Morning.AddDays(-3)),
            Memory(5, FsrsState.Review, Morning.AddDays(1).Date), // tomorrow
            Memory(6, FsrsState.Review, Morning.AddDays(-9), mark: ReviewMark.TakenOut),
            Memory(7, FsrsState.New, Morning.AddDays(-1), right: 0), // met in a word list, never answered nor bookmarked
            Memory(8, FsrsState.New, Morning.AddMinutes(-5), right: 0, mark: ReviewMark.Bookmarked),
        ]);
        // Longest waiting first. Word 1 is due at 17:15 but counts from midnight, so it comes
        // before word 8 (09:10) and word 3 (09:14).
        Assert.Equal([4, 1, 8, 3], schedule.DueAt(Morning).Select(m => m.Word));
        Assert.Equal(Morning.AddMinutes(10), schedule.NextDue(Morning));
        Assert.Equal([4, 1, 8, 3, 2], schedule.DueAt(Morning.AddMinutes(10)).Select(m => m.Word));
        // At 09:25 word 2 is itself due, so the next is word 5 at midnight.
        Assert.Equal(Morning.AddDays(1).Date, schedule.NextDue(Morning.AddMinutes(10)));
        Assert.Null(schedule.NextDue(Morning.AddDays(2)));
        // Words taken out or never answered still count as met.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], schedule.MetWords);
    }

    [Fact]
    public void Nothing_stored_is_nothing_due()
    {
        var schedule = new ReviewSchedule([]);
        Assert.Empty(schedule.DueAt(Morning));
        Assert.Null(schedule.NextDue(Morning));
    }

    /// <summary>
    /// The rows pin the border between Young and Mature: stability 20.9 is still Young, 21 is
    /// Mature. With stability 10, ten days since the last review give 90 percent.
    /// </summary>
    [Theory]
    [InlineData(FsrsState.New, 0, 0, StrengthLevel.New, 0)]
    [InlineData(FsrsState.Learning, 2.3, 0, StrengthLevel.Learning, 100)]
    [InlineData(FsrsState.Relearning, 0.5, 2, StrengthLevel.Learning, 78)]
    [InlineData(FsrsState.Review, 10, 10, StrengthLevel.Young, 90)]
    [InlineData(FsrsState.Review, 20.9, 60, StrengthLevel.Young, 81)]
    [InlineData(FsrsState.Review, 21, 0, StrengthLevel.Mature, 100)]
    public void Strength_is_the_level_and_the_chance_of_recall_now(FsrsState state, double stability, int daysSince, StrengthLevel level, int percent)
    {
        var last = Morning.AddDays(-daysSince);
        var card = new FsrsCard(state, 0, stability, state == FsrsState.New ? 0 : 5, Morning, state == FsrsState.New ? null : last, 1, 0);
        Assert.Equal(new WordStrength(level, percent), ReviewSchedule.Strength(new WordMemory(1, card, 1, 0, ReviewMark.None), Morning));
    }
}
