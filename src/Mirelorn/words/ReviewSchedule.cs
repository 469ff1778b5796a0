using Mirelorn.Platform;

namespace Mirelorn.Words;

/// <summary>How well a word is known, for the word list: never answered, in its first steps, known for less than three weeks, or longer.</summary>
public enum StrengthLevel { New, Learning, Young, Mature }

/// <summary>A word's strength: its level and the chance of recalling it now, in whole percent.</summary>
public readonly record struct WordStrength(StrengthLevel Level, int Percent);

/// <summary>
/// The questions the game asks of the word memories: which words are due, when the next one comes,
/// and how strong a word is.
///
///   var review = ReviewSchedule.Read(Profile.Store, words._lastTextIdNum);
///   var due = review.DueAt(Device.Now());           // what a review battle asks, longest waiting first
///   DateTime? next = review.NextDue(Device.Now());  // "next word at ..." when nothing is due
///   var pool = review.MetWords;                     // wrong options of a review battle (AnswerOptions.Review)
///   var strength = ReviewSchedule.Strength(memory, Device.Now());
///
/// A word in spaced review is due from the start of its due date, so a day's reviews can be done at
/// any hour of it; a word in its learning steps (minutes apart) is due at its exact time.
/// </summary>
public sealed class ReviewSchedule(IEnumerable<WordMemory> memories)
{
    /// <summary>Waits of at least this many days of stability count as well known, as in common flash-card practice.</summary>
    public const double MatureDays = 21;

    public IReadOnlyList<WordMemory> Memories { get; } = memories.OrderBy(m => m.Word).ToList();

    public static ReviewSchedule Read(ProfileStore profile, int wordCount) => new(WordMemories.ReadAll(profile, wordCount));

    /// <summary>From when the word counts as due.</summary>
    public static DateTime DueFrom(WordMemory m) => m.Card.State == FsrsState.Review ? m.Card.Due.Date : m.Card.Due;

    public static bool IsDue(WordMemory m, DateTime now) => m.InReview && DueFrom(m) <= now;

    /// <summary>The words in review that are due at <paramref name="now"/>, the longest waiting first.</summary>
    public IReadOnlyList<WordMemory> DueAt(DateTime now) =>
        Memories.Where(m => IsDue(m, now)).OrderBy(DueFrom).ThenBy(m => m.Word).ToList();

    /// <summary>When the next word in review falls due after <paramref name="now"/>; null when none will.</summary>
    public DateTime? NextDue(DateTime now)
    {
        DateTime? next = null;
        foreach (var m in Memories)
        {
            if (!m.InReview) continue;
            var from = DueFrom(m);
            if (from > now && (next == null || from < next)) next = from;
        }
        return next;
    }

    /// <summary>Every word the player has met (answered or bookmarked), in word order.</summary>
    public IReadOnlyList<int> MetWords => Memories.Select(m => m.Word).ToList();

    public static WordStrength Strength(WordMemory m, DateTime now)
    {
        var level = m.Card.State switch
        {
            FsrsState.New => StrengthLevel.New,
            FsrsState.Learning or FsrsState.Relearning => StrengthLevel.Learning,
            _ => m.Card.Stability >= MatureDays ? StrengthLevel.Mature : StrengthLevel.Young,
        };
        return new WordStrength(level, (int)Math.Round(Fsrs.Retrievability(m.Card, now) * 100, MidpointRounding.AwayFromZero));
    }
}
