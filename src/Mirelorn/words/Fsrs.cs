namespace Mirelorn.Words;

/// <summary>Where a card stands: never answered, in its first learning steps, in spaced review, or relearning after a lapse.</summary>
public enum FsrsState { New = 0, Learning = 1, Review = 2, Relearning = 3 }

/// <summary>How well an answer went, the four grades of the scheduler.</summary>
public enum FsrsRating { Again = 1, Hard = 2, Good = 3, Easy = 4 }

/// <summary>
/// The memory of one card. <see cref="Stability"/> is the wait in days after which recall falls to
/// 90 %, <see cref="Difficulty"/> runs from 1 (easy) to 10; both are 0 while the card is new.
/// <see cref="Step"/> is the learning step reached (Learning and Relearning only).
/// </summary>
public readonly record struct FsrsCard(
    FsrsState State, int Step, double Stability, double Difficulty, DateTime Due, DateTime? LastReview, int Reps, int Lapses)
{
    /// <summary>A card never answered, due at once.</summary>
    public static FsrsCard New(DateTime now) => new(FsrsState.New, 0, 0, 0, now, null, 0, 0);
}

/// <summary>
/// The FSRS-6 scheduler with its published default parameters, as ts-fsrs 5 computes it with its
/// defaults: 90 % requested retention, a longest wait of 36500 days, no fuzz, short-term memory on,
/// learning steps 1 and 10 minutes, one relearning step of 10 minutes.
///
///   var card = FsrsCard.New(now);
///   card = Fsrs.Review(card, now, FsrsRating.Good);   // due in 10 minutes, learning step 1
///   double r = Fsrs.Retrievability(card, later);       // chance of recall, 0..1
///
/// Times are taken as the caller gives them (the game gives local time) and days are counted by
/// calendar date, as ts-fsrs counts them in UTC: an answer a minute after midnight is a day after
/// one a minute before it. Intermediate values are rounded to 8 decimals where ts-fsrs rounds them,
/// so both give the same schedules. Fuzz is left out (ts-fsrs has it off by default); the game has
/// no optimiser, so the parameters never change.
/// </summary>
public static class Fsrs
{
    /// <summary>The 21 default weights of FSRS-6.</summary>
    public static readonly IReadOnlyList<double> W =
    [
        0.212, 1.2931, 2.3065, 8.2956, 6.4133, 0.8334, 3.0194, 0.001, 1.8722, 0.1666, 0.796,
        1.4835, 0.0614, 0.2629, 1.6483, 0.6014, 1.8729, 0.5425, 0.0912, 0.0658, 0.1542,
    ];

    public const double RequestRetention = 0.9;
    public const int MaximumInterval = 36500;
    /// <summary>Minutes of the learning steps of a new card, and of the relearning step after a lapse.</summary>
    public static readonly IReadOnlyList<int> LearningSteps = [1, 10], RelearningSteps = [10];

    const double MinStability = 0.001, MaxStability = 36500;
    const int MinutesPerDay = 1440;

    static readonly double Decay = -W[20];
    static readonly double Factor = RoundTo(Math.Exp(Math.Pow(Decay, -1) * Math.Log(0.9)) - 1);
    /// <summary>Days of wait per day of stability for the requested retention (1 at 90 %).</summary>
    static readonly double IntervalModifier = RoundTo((Math.Pow(RequestRetention, 1 / Decay) - 1) / Factor);

    /// <summary>The card after an answer rated <paramref name="rating"/> at <paramref name="now"/>.</summary>
    public static FsrsCard Review(FsrsCard card, DateTime now, FsrsRating rating)
    {
        if (rating is < FsrsRating.Again or > FsrsRating.Easy) throw new ArgumentOutOfRangeException(nameof(rating));
        int g = (int)rating;
        // A clock set back counts as no time passed, not as negative days.
        int t = card.State != FsrsState.New && card.LastReview is { } last ? Math.Max(0, (now.Date - last.Date).Days) : 0;
        var next = card with { LastReview = now, Reps = card.Reps + 1 };

        if (card.State != FsrsState.Review)
        {
            var (d, s) = NextMemory(card, t, g, null);
            next = next with { Difficulty = d, Stability = s };
            return Steps(next, card, now, g, card.State == FsrsState.New ? FsrsState.Learning : card.State, t);
        }

        double r = ForgettingCurve(t, card.Stability);
        if (rating == FsrsRating.Again)
        {
            var (d, s) = NextMemory(card, t, g, r);
            next = next with { Difficulty = d, Stability = s, Lapses = card.Lapses + 1 };
            return Steps(next, card, now, g, FsrsState.Relearning, t);
        }
        // Hard, Good and Easy keep their waits in that order, each at least a day longer than the one before.
        var (_, sHard) = NextMemory(card, t, 2, r);
        var (_, sGood) = NextMemory(card, t, 3, r);
        var (_, sEasy) = NextMemory(card, t, 4, r);
        int hard = NextInterval(sHard), good = NextInterval(sGood);
        hard = Math.Min(hard, good);
        good = Math.Max(good, hard + 1);
        int easy = Math.Max(NextInterval(sEasy), good + 1);
        var (nd, ns) = NextMemory(card, t, g, r);
        int days = rating switch { FsrsRating.Hard => hard, FsrsRating.Good => good, _ => easy };
        return next with { Difficulty = nd, Stability = ns, State = FsrsState.Review, Step = 0, Due = now.AddDays(days) };
    }

    /// <summary>
    /// The learning steps: a short wait in minutes while a step is left for this grade, else into
    /// review with a wait from the new stability.
    /// </summary>
    static FsrsCard Steps(FsrsCard next, FsrsCard before, DateTime now, int g, FsrsState stepState, int t)
    {
        var (minutes, step) = StepFor(before.State, Math.Max(0, before.Step), g);
        if (minutes > 0 && minutes < MinutesPerDay)
            return next with { State = stepState, Step = step, Due = now.AddMinutes(minutes) };
        if (minutes >= MinutesPerDay)
            return next with { State = FsrsState.Review, Step = step, Due = now.AddMinutes(minutes) };
        return next with { State = FsrsState.Review, Step = 0, Due = now.AddDays(NextInterval(next.Stability)) };
    }

    /// <summary>Minutes to wait and the step reached for grade g, or 0 minutes when no step is left.</summary>
    static (int minutes, int step) StepFor(FsrsState state, int current, int g)
    {
        var steps = state is FsrsState.Review or FsrsState.Relearning ? RelearningSteps : LearningSteps;
        if (steps.Count == 0 || current >= steps.Count) return (0, 0);
        if (state == FsrsState.Review)
            return g == 1 ? (steps[current], 0) : (0, 0);
        return g switch
        {
            1 => (steps[0], 0),
            2 => (steps.Count == 1 ? JsRound(steps[0] * 1.5) : JsRound((steps[0] + steps[1]) / 2.0), current),
            3 when current + 1 < steps.Count => (steps[current + 1], current + 1),
            _ => (0, 0),
        };
    }

    /// <summary>Difficulty and stability after grade g with t days since the last answer.</summary>
    static (double d, double s) NextMemory(FsrsCard card, int t, int g, double? retrievability)
    {
        double d = card.Difficulty, s = card.Stability;
        if (d == 0 && s == 0) return (Math.Clamp(InitDifficulty(g), 1, 10), Math.Max(W[g - 1], 0.1));
        // A stored card outside the scheduler's range (a damaged record) starts its memory again.
        if (d < 1 || s < MinStability || double.IsNaN(d) || double.IsNaN(s))
            return (Math.Clamp(InitDifficulty(g), 1, 10), Math.Max(W[g - 1], 0.1));
        double r = retrievability ?? ForgettingCurve(t, s);
        double ns;
        if (t == 0) ns = ShortTermStability(s, g);
        else if (g == 1)
        {
            double floor = RoundTo(s / Math.Exp(W[17] * W[18]));
            ns = Math.Min(Math.Max(floor, MinStability), ForgetStability(d, s, r));
        }
        else ns = RecallStability(d, s, r, g);
        return (NextDifficulty(d, g), ns);
    }

    static double InitDifficulty(int g) => RoundTo(W[4] - Math.Exp((g - 1) * W[5]) + 1);

    static double NextDifficulty(double d, int g)
    {
        double delta = -W[6] * (g - 3);
        double damped = d + RoundTo(delta * (10 - d) / 9);
        double reverted = RoundTo(W[7] * InitDifficulty(4) + (1 - W[7]) * damped);
        return Math.Clamp(reverted, 1, 10);
    }

    static double RecallStability(double d, double s, double r, int g)
    {
        double hardPenalty = g == 2 ? W[15] : 1;
        double easyBonus = g == 4 ? W[16] : 1;
        return RoundTo(Math.Clamp(
            s * (1 + Math.Exp(W[8]) * (11 - d) * Math.Pow(s, -W[9]) * (Math.Exp((1 - r) * W[10]) - 1) * hardPenalty * easyBonus),
            MinStability, MaxStability));
    }

    static double ForgetStability(double d, double s, double r) =>
        RoundTo(Math.Clamp(W[11] * Math.Pow(d, -W[12]) * (Math.Pow(s + 1, W[13]) - 1) * Math.Exp((1 - r) * W[14]), MinStability, MaxStability));

    /// <summary>Answers on the day of the last one: a right answer never lowers stability.</summary>
    static double ShortTermStability(double s, int g)
    {
        double sinc = Math.Pow(s, -W[19]) * Math.Exp(W[17] * (g - 3 + W[18]));
        if (g >= 2) sinc = Math.Max(sinc, 1);
        return RoundTo(Math.Clamp(s * sinc, MinStability, MaxStability));
    }

    static double ForgettingCurve(double t, double s) => RoundTo(Math.Pow(1 + Factor * t / s, Decay));

    static int NextInterval(double s) => (int)Math.Min(Math.Max(1, JsRound(s * IntervalModifier)), MaximumInterval);

    /// <summary>
    /// The chance of recalling the card at <paramref name="now"/>, 0 for a new card. Whole days since
    /// the last answer count (none on its own day, so a card just answered is at 1).
    /// </summary>
    public static double Retrievability(FsrsCard card, DateTime now)
    {
        if (card.State == FsrsState.New || card.LastReview is not { } last || card.Stability <= 0) return 0;
        double t = Math.Max(Math.Floor((now - last).TotalMilliseconds / 86_400_000d), 0);
        return ForgettingCurve(t, RoundTo(card.Stability));
    }

    /// <summary>Rounds halves up, as the reference's Math.round does (Math.Round would round them to even).</summary>
    static int JsRound(double x) => (int)JsRoundDouble(x);

    static double JsRoundDouble(double x)
    {
        double f = Math.Floor(x);
        return x - f >= 0.5 ? f + 1 : f;
    }

    static double RoundTo(double x) => JsRoundDouble(x * 1e8) / 1e8;
}
