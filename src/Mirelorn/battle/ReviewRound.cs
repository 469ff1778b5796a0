using Mirelorn.Platform;
using Mirelorn.Words;

namespace Mirelorn.Battle;

/// <summary>How a question asks its word.</summary>
public enum QuestionKind
{
    /// <summary>The word shown, four meanings.</summary>
    Meaning,
    /// <summary>The meaning shown, four words.</summary>
    Reverse,
    /// <summary>The word spoken, four meanings.</summary>
    Listen,
}

/// <summary>
/// The words of one review battle: those due when it starts, asked longest waiting first and each
/// once before any comes again; the wrong options come from every word the player has met.
///
///   var round = ReviewRound.Read(Profile.Store, words._lastTextIdNum, Device.Now());
///   int k = round.Next(previous, Device.Random);
/// </summary>
public sealed class ReviewRound
{
    /// <summary>The last stage of the map; a review fights the monster of the furthest one open.</summary>
    public const int LastStage = 130;

    /// <summary>The words this battle asks.</summary>
    public IReadOnlyList<int> Words { get; }
    /// <summary>The words its options come from.</summary>
    public IReadOnlyList<int> Met { get; }
    readonly List<int> _queue;

    public ReviewRound(IReadOnlyList<int> words, IReadOnlyList<int> met)
    {
        Words = words;
        Met = met;
        _queue = words.ToList();
    }

    /// <summary>
    /// The words due at <paramref name="now"/>. With none due (the last one was answered while the
    /// battle loaded) it goes over the words met, so the battle still has questions.
    /// </summary>
    public static ReviewRound Read(ProfileStore profile, int wordCount, DateTime now)
    {
        var schedule = ReviewSchedule.Read(profile, wordCount);
        var due = schedule.DueAt(now).Select(m => m.Word).ToList();
        return new ReviewRound(due.Count > 0 ? due : schedule.MetWords, schedule.MetWords);
    }

    /// <summary>The next word to ask, never <paramref name="previous"/> while there is another; -1 when there are no words.</summary>
    public int Next(int previous, IRandom random)
    {
        if (Words.Count == 0) return -1;
        if (_queue.Count == 0)
        {
            // Every word was asked once: round again, in a new order.
            _queue.AddRange(Words);
            for (int i = 0; i < _queue.Count; i++)
            {
                int j = random.Range(i, _queue.Count);
                (_queue[i], _queue[j]) = (_queue[j], _queue[i]);
            }
        }
        int at = _queue.FindIndex(w => w != previous);
        if (at < 0) at = 0;
        int word = _queue[at];
        _queue.RemoveAt(at);
        return word;
    }

    /// <summary>A word answered right twice may be asked the other way round or by ear, each as likely as the plain way.</summary>
    public static QuestionKind KindFor(WordMemory memory, IRandom random) =>
        memory.AskOtherWays ? (QuestionKind)random.Range(0, 3) : QuestionKind.Meaning;

    /// <summary>The first stages of groups B, C and D, which open with their group.</summary>
    static readonly int[] GroupStarts = [31, 63, 91];

    /// <summary>
    /// The furthest stage the player can play, open and in a group bought open: a review fights its
    /// monster and pays its gold.
    /// </summary>
    public static int StageOf(ProfileStore profile)
    {
        for (int s = LastStage; s > 0; s--)
        {
            var key = "Stage_" + s;
            if (!profile.HasKey(key) || profile.GetInt(key) is not (>= 0 and <= 3)) continue;
            int group = Array.FindLastIndex(GroupStarts, start => s >= start);
            if (group < 0 || profile.GetInt("StageGroupLock_" + group) > 0) return s;
        }
        return 0;
    }
}
