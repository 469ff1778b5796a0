using System.Globalization;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Words;

/// <summary>How a question ended for the player.</summary>
public enum AnswerOutcome { Right, Wrong, TimeOut }

/// <summary>The player's own say on review: none yet, put in by a bookmark, or taken out.</summary>
public enum ReviewMark { None = 0, Bookmarked = 1, TakenOut = 2 }

/// <summary>
/// How an answer becomes a grade of the scheduler, read off the answer timer the player sees:
/// wrong or out of time is Again; right with more than 70 % of the time left (the bar still in its
/// first colour, the same mark that makes the blow critical) is Easy; right with less than 30 % left
/// (the bar red) is Hard; any other right answer is Good. A word asked again on the day it was last
/// answered is at most Good: a quick answer to a word seen a minute ago says little about memory,
/// and several Easy grades in one battle would push it weeks away.
/// </summary>
public static class AnswerRating
{
    public const float EasyAbove = 0.7f, HardBelow = 0.3f;

    /// <param name="timeLeft">seconds left on the answer timer when the answer came</param>
    /// <param name="window">the seconds the timer started with</param>
    /// <param name="answeredToday">the word was already answered earlier on this day</param>
    public static FsrsRating Of(AnswerOutcome outcome, float timeLeft, float window, bool answeredToday)
    {
        if (outcome != AnswerOutcome.Right) return FsrsRating.Again;
        // Without a usable window the answer time says nothing.
        if (!(window > 0) || float.IsNaN(timeLeft)) return FsrsRating.Good;
        float left = timeLeft / window;
        if (left > EasyAbove) return answeredToday ? FsrsRating.Good : FsrsRating.Easy;
        if (left < HardBelow) return FsrsRating.Hard;
        return FsrsRating.Good;
    }
}

/// <summary>
/// What the game remembers of one word: its scheduler card, how often it was answered right and
/// wrong, and the player's review mark. Kept in the profile as the text key "WordMemory_" + word
/// number (see <see cref="WordMemories"/>).
///
///   var m = WordMemories.RecordAnswer(Profile.Store, word, AnswerOutcome.Right, timeLeft, window, Device.Now());
///   if (m.AskOtherWays) ...                          // right twice: may be asked the other way round or by ear
///   WordMemories.SetInReview(Profile.Store, word, true, Device.Now());   // the bookmark button
///
/// A word is in review once it was answered (or bookmarked), unless the player took it out.
/// </summary>
public sealed record WordMemory(int Word, FsrsCard Card, int Right, int Wrong, ReviewMark Mark)
{
    public static WordMemory New(int word, DateTime now) => new(word, FsrsCard.New(Seconds(now)), 0, 0, ReviewMark.None);

    public bool IsSeen => Right + Wrong > 0;
    public bool InReview => Mark == ReviewMark.Bookmarked || (Mark == ReviewMark.None && IsSeen);
    /// <summary>Right twice or more: review may ask it the other way round or by ear.</summary>
    public bool AskOtherWays => Right >= 2;

    /// <summary>This memory after one answer at <paramref name="now"/> (timer figures as <see cref="AnswerRating.Of"/> takes them).</summary>
    public WordMemory Answer(AnswerOutcome outcome, float timeLeft, float window, DateTime now)
    {
        now = Seconds(now);
        bool today = Card.LastReview is { } last && last.Date == now.Date;
        var rating = AnswerRating.Of(outcome, timeLeft, window, today);
        var card = Fsrs.Review(Card, now, rating);
        return outcome == AnswerOutcome.Right ? this with { Card = card, Right = Right + 1 } : this with { Card = card, Wrong = Wrong + 1 };
    }

    /// <summary>
    /// Puts the word into review or takes it out. Putting it in also makes it due at once, so the
    /// next review asks it; its memory stays as it is.
    /// </summary>
    public WordMemory WithReview(bool inReview, DateTime now)
    {
        now = Seconds(now);
        if (!inReview) return this with { Mark = ReviewMark.TakenOut };
        var due = Card.Due < now ? Card.Due : now;
        return this with { Mark = ReviewMark.Bookmarked, Card = Card with { Due = due } };
    }

    // ---------- the stored text ----------

    const string Version = "1";
    const string TimeFormat = "yyyyMMdd'T'HHmmss";

    /// <summary>
    /// "1;state;step;stability;difficulty;lapses;last answer;due;right;wrong;mark", times as local
    /// yyyyMMddTHHmmss (no last answer: empty), state and mark as their numbers.
    /// </summary>
    public string Format()
    {
        var c = Card;
        var i = CultureInfo.InvariantCulture;
        return string.Join(';', Version, ((int)c.State).ToString(i), c.Step.ToString(i), c.Stability.ToString("R", i),
            c.Difficulty.ToString("R", i), c.Lapses.ToString(i), c.LastReview?.ToString(TimeFormat, i) ?? "",
            c.Due.ToString(TimeFormat, i), Right.ToString(i), Wrong.ToString(i), ((int)Mark).ToString(i));
    }

    /// <summary>The memory a stored text holds, or null with the reason when it is not one this game writes.</summary>
    public static WordMemory? Parse(int word, string text, out string problem)
    {
        problem = "";
        var f = text.Split(';');
        if (f.Length != 11) { problem = $"{f.Length} fields, not 11"; return null; }
        if (f[0] != Version) { problem = $"unknown version \"{f[0]}\""; return null; }
        if (!Count(f[1], out int state) || state > 3 || !Count(f[2], out int step) || !Count(f[5], out int lapses)
            || !Count(f[8], out int right) || !Count(f[9], out int wrong) || !Count(f[10], out int mark) || mark > 2)
        {
            problem = "a count is not a small whole number";
            return null;
        }
        if (!Number(f[3], out double s) || !Number(f[4], out double d) || d > 10) { problem = "stability or difficulty out of range"; return null; }
        bool lastRead = Time(f[6], out var l);
        if (!Time(f[7], out var due) || (f[6].Length > 0 && !lastRead)) { problem = "a time is not yyyyMMddTHHmmss"; return null; }
        DateTime? last = lastRead ? l : null;
        var st = (FsrsState)state;
        // An answered card has a last answer and a memory in the scheduler's range; a new one has neither.
        bool answered = st != FsrsState.New;
        if (answered != (last != null) || (answered && (s < 0.001 || d < 1)) || (!answered && (s != 0 || d != 0)))
        {
            problem = $"state {st} does not fit its memory";
            return null;
        }
        var card = new FsrsCard(st, step, s, d, due, last, right + wrong, lapses);
        return new WordMemory(word, card, right, wrong, (ReviewMark)mark);
    }

    static bool Count(string t, out int v) => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v < 1_000_000;

    static bool Number(string t, out double v) =>
        double.TryParse(t, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    static bool Time(string t, out DateTime v) => DateTime.TryParseExact(t, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out v);

    /// <summary>Whole seconds, as the stored text keeps them, so a memory reads back as it was written.</summary>
    static DateTime Seconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);
}

/// <summary>Word memories in the profile, one text key "WordMemory_" + word number each.</summary>
public static class WordMemories
{
    public const string KeyPrefix = "WordMemory_";

    public static string Key(int word) => Keys.WordMemory(word).Name;

    /// <summary>The stored memory of a word; a new one when none is stored or the stored text cannot be read (which is logged).</summary>
    public static WordMemory Read(ProfileStore profile, int word, DateTime now) => Stored(profile, word) ?? WordMemory.New(word, now);

    /// <summary>The stored memory, or null when there is none or it cannot be read.</summary>
    public static WordMemory? Stored(ProfileStore profile, int word)
    {
        var key = Key(word);
        if (!profile.HasKey(key)) return null;
        var text = profile.GetString(key);
        if (WordMemory.Parse(word, text, out var problem) is { } m) return m;
        Log.Warn($"{key} cannot be read ({problem}): \"{(text.Length > 80 ? text[..80] + "..." : text)}\"; the word counts as new");
        return null;
    }

    public static void Write(ProfileStore profile, WordMemory memory) => profile.SetString(Key(memory.Word), memory.Format());

    /// <summary>Every word with a readable stored memory, in word order.</summary>
    public static List<WordMemory> ReadAll(ProfileStore profile, int wordCount)
    {
        var all = new List<WordMemory>();
        for (int w = 0; w < wordCount; w++)
            if (Stored(profile, w) is { } m) all.Add(m);
        return all;
    }

    /// <summary>Counts one answer to the word and stores the result.</summary>
    public static WordMemory RecordAnswer(ProfileStore profile, int word, AnswerOutcome outcome, float timeLeft, float window, DateTime now)
    {
        var m = Read(profile, word, now).Answer(outcome, timeLeft, window, now);
        Write(profile, m);
        return m;
    }

    /// <summary>The bookmark: puts the word into review (due at once) or takes it out, and stores it.</summary>
    public static WordMemory SetInReview(ProfileStore profile, int word, bool inReview, DateTime now)
    {
        var m = Read(profile, word, now).WithReview(inReview, now);
        Write(profile, m);
        return m;
    }
}
