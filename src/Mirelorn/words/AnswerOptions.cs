namespace Mirelorn.Words;

/// <summary>
/// The three wrong options of a question on word k, taken only from words the battle itself asks,
/// so that no option gives the answer away by being one that can never be right:
///
/// - a battle over a range of words (a stage's five, a dungeon's group, the random-word battles)
///   offers the nearest words of its range: k − 1, k − 2 and k + 1; k + 1 to k + 3 for the range's
///   first two words; k − 1 to k − 3 for its last word. Over all words that is the rule the game
///   always had; a stage no longer borrows from the stage before or after it.
/// - a review battle offers the nearest of the other words the player has met.
///
/// The options of a stage stay the same from question to question rather than being drawn: the
/// course's word check can then name every pair that can meet in one question, and a stage's first
/// and last words (often a pair to tell apart, ある and いる) never do.
/// Where the battle has fewer than three other words, the whole vocabulary's neighbours by the same
/// rule fill in, so a question always has four different options.
///
///   int[] wrong = AnswerOptions.Range(min, max, lastWord).WrongFor(k);
///   int[] wrong = AnswerOptions.Review(schedule.MetWords, lastWord).WrongFor(k);
/// </summary>
public sealed class AnswerOptions
{
    readonly int _min, _max, _last;
    /// <summary>The words met, in order, for a review; null for a range.</summary>
    readonly int[]? _met;

    AnswerOptions(int min, int max, int lastWord, int[]? met)
    {
        (_min, _max, _last) = (min, max, lastWord);
        _met = met;
    }

    /// <summary>A battle asking the words <paramref name="min"/> to <paramref name="max"/>; word numbers run 0 to <paramref name="lastWord"/>.</summary>
    public static AnswerOptions Range(int min, int max, int lastWord) => new(min, max, lastWord, null);

    /// <summary>A review battle; <paramref name="metWords"/> are the words the player has met.</summary>
    public static AnswerOptions Review(IEnumerable<int> metWords, int lastWord) =>
        new(0, lastWord, lastWord, metWords.Where(w => w >= 0 && w <= lastWord).Distinct().Order().ToArray());

    /// <summary>The three wrong options of a question on <paramref name="k"/>, nearest first.</summary>
    public int[] WrongFor(int k)
    {
        var picked = new List<int>(3);
        void Take(IEnumerable<int> words)
        {
            foreach (var w in words)
            {
                if (picked.Count == 3) return;
                if (w != k && !picked.Contains(w)) picked.Add(w);
            }
        }
        if (_met != null) Take(Nearest(k).Where(w => Array.BinarySearch(_met, w) >= 0));
        else
        {
            Take(Neighbours(k, _min, _max).Where(InRange));
            Take(Nearest(k).Where(InRange));
        }
        // Too few words of its own: the whole vocabulary fills in, by the same rule.
        Take(Neighbours(k, 0, _last).Where(InVocabulary));
        Take(Nearest(k).Where(InVocabulary));
        // Only a vocabulary of fewer than four words gets here.
        for (int w = _last + 1; picked.Count < 3; w++) Take([w]);
        return picked.ToArray();
    }

    bool InRange(int w) => w >= _min && w <= _max && InVocabulary(w);
    bool InVocabulary(int w) => w >= 0 && w <= _last;

    /// <summary>The three neighbours of k in the range lo..hi.</summary>
    static int[] Neighbours(int k, int lo, int hi) =>
        k >= lo && k - lo <= 1 ? [k + 1, k + 2, k + 3]
        : k == hi ? [k - 1, k - 2, k - 3]
        : [k - 1, k - 2, k + 1];

    /// <summary>Every word number by distance from k, the lower one first at equal distance.</summary>
    IEnumerable<int> Nearest(int k)
    {
        int reach = Math.Max(Math.Abs(k), Math.Abs(_last - k)) + 1;
        for (int d = 1; d <= reach; d++)
        {
            yield return k - d;
            yield return k + d;
        }
    }
}
