using Mirelorn.Battle;
using Mirelorn.Words;

namespace Mirelorn.Tests.Words;

public sealed class AnswerOptionsTests
{
    const int Last = 654;

    public static TheoryData<int, int, int, int[]> RangeCases => new()
    {
        // all words: the nearest words, as they always were
        { 0, Last, 0, [1, 2, 3] },
        { 0, Last, 1, [2, 3, 4] },
        { 0, Last, 2, [1, 0, 3] },
        { 0, Last, 653, [652, 651, 654] },
        { 0, Last, 654, [653, 652, 651] },
        // dungeon B: its first and last words keep to the group
        { 155, 314, 155, [156, 157, 158] },
        { 155, 314, 156, [157, 158, 159] },
        { 155, 314, 157, [156, 155, 158] },
        { 155, 314, 313, [312, 311, 314] },
        { 155, 314, 314, [313, 312, 311] },
        // stage 1, and stage 31 at the start of group B: only their own five words
        { 5, 9, 5, [6, 7, 8] },
        { 5, 9, 6, [7, 8, 9] },
        { 5, 9, 7, [6, 5, 8] },
        { 5, 9, 8, [7, 6, 9] },
        { 5, 9, 9, [8, 7, 6] },
        { 155, 159, 155, [156, 157, 158] },
        // too few words of its own: the whole vocabulary's neighbours fill in
        { 7, 7, 7, [6, 5, 8] },
        { 0, 0, 0, [1, 2, 3] },
        { 10, 11, 10, [11, 9, 8] },
        { 654, 654, 654, [653, 652, 651] },
    };

    [Theory]
    [MemberData(nameof(RangeCases))]
    public void A_battle_offers_the_nearest_words_of_its_range(int min, int max, int k, int[] wrong) =>
        Assert.Equal(wrong, AnswerOptions.Range(min, max, Last).WrongFor(k));

    [Fact]
    public void No_stage_offers_a_word_of_another_stage()
    {
        for (int stage = 0; stage < 131; stage++)
        {
            var (min, max) = SystemMgr.StageRange(stage);
            for (int k = min; k <= max; k++)
            {
                var wrong = AnswerOptions.Range(min, max, Last).WrongFor(k);
                Assert.Equal(3, wrong.Distinct().Count());
                Assert.All(wrong, w => Assert.True(w >= min && w <= max && w != k, $"stage {stage}, word {k} offers {w}"));
            }
        }
    }

    public static TheoryData<int[], int, int[]> ReviewCases => new()
    {
        { [3, 40, 41, 100, 300], 41, [40, 3, 100] },
        { [3, 40, 41, 100, 300], 300, [100, 41, 40] },
        // the question word need not be among them, and numbers outside the vocabulary are no words
        { [3, 40, 41, -5, 900], 2, [3, 40, 41] },
        // fewer than three other words met: the word's neighbours fill in
        { [5], 5, [4, 3, 6] },
        { [5, 9], 5, [9, 4, 3] },
        { [], 0, [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(ReviewCases))]
    public void A_review_offers_the_nearest_other_words_the_player_has_met(int[] met, int k, int[] wrong)
    {
        Assert.Equal(wrong, AnswerOptions.Review(met, Last).WrongFor(k));
    }

    [Fact]
    public void A_vocabulary_of_three_words_still_gives_three_different_options()
    {
        var wrong = AnswerOptions.Range(0, 2, 2).WrongFor(0);
        Assert.Equal([1, 2, 3], wrong);
    }
}
