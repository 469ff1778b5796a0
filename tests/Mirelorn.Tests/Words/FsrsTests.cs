/*
 * Checks the Fsrs scheduler against schedules stored in a JSON reference file, then against a few
 * cards built by hand for edge cases. Fsrs.Review takes a card, a time and a rating and returns
 * the next card; Fsrs.Retrievability gives the chance of recall at a time. The reference test
 * first relies on both sides using the same parameters, which has its own test, so a mismatch
 * there explains failures in the schedules.
 */
using System.Globalization;
using System.Text.Json;
using Mirelorn.Words;

namespace Mirelorn.Tests.Words;

public sealed class FsrsTests
{
    /// <summary>
    /// These records mirror the JSON. States, ratings and times stay text here and are converted
    /// where they are compared, and names match without regard to case.
    /// </summary>
    sealed record Probe(string At, double R);
    sealed record CardJson(string State, int Step, double Stability, double Difficulty, string Due, string? LastReview, int Reps, int Lapses);
    sealed record Step(string At, string Rating, CardJson Card, Probe[] Retrievability);
    sealed record Schedule(string Name, string Start, Step[] Steps);
    sealed record Parameters(double[] W, double RequestRetention, int MaximumInterval, string[] LearningSteps, string[] RelearningSteps);
    sealed record Reference(string Generator, Parameters Parameters, Schedule[] Schedules);

    /// <summary>
    /// Read once, on first use, and shared by the tests that need it; the tests with hand-built
    /// cards run without the file.
    /// </summary>
    static readonly Lazy<Reference> Schedules = new(() => JsonSerializer.Deserialize<Reference>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Words", "fsrs-reference.json")),
        new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!);

    /// <summary>
    /// Text without an offset is taken as UTC and text with one is converted, so the result does
    /// not depend on the machine's time zone.
    /// </summary>
    static DateTime Utc(string iso) => DateTime.Parse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    [Fact]
    public void The_reference_was_made_with_the_parameters_we_use()
    {
        var p = Schedules.Value.Parameters;
        Assert.Equal(p.W, Fsrs.W);
        Assert.Equal((0.9, 36500), (p.RequestRetention, p.MaximumInterval));
        // Our steps are plain numbers of minutes while the reference writes them as text, so 10 is
        // compared as "10m".
        Assert.Equal(p.LearningSteps, Fsrs.LearningSteps.Select(m => m + "m"));
        Assert.Equal(p.RelearningSteps, Fsrs.RelearningSteps.Select(m => m + "m"));
    }

    [Fact]
    public void Every_reference_schedule_comes_out_the_same()
    {
        var problems = new List<string>();
        int answers = 0;
        foreach (var schedule in Schedules.Value.Schedules)
        {
            var card = FsrsCard.New(Utc(schedule.Start));
            // Once 20 problems are collected, no further answers are tried in this schedule or the
            // later ones, which keeps the failure message readable.
            for (int i = 0; i < schedule.Steps.Length && problems.Count < 20; i++)
            {
                var step = schedule.Steps[i];
                var at = Utc(step.At);
                card = Fsrs.Review(card, at, Enum.Parse<FsrsRating>(step.Rating));
                answers++;
                var want = step.Card;
                string where = $"{schedule.Name}, answer {i + 1} ({step.Rating} at {step.At})";
                // State, step, times and counts must match exactly; stability and difficulty are
                // compared only when these do, and with a tolerance.
                if (card.State.ToString() != want.State || card.Step != want.Step || card.Due != Utc(want.Due)
                    || card.LastReview != Utc(want.LastReview!) || card.Reps != want.Reps || card.Lapses != want.Lapses)
                    problems.Add($"{where}: {card} but the reference has {want}");
                else if (!Close(card.Stability, want.Stability) || !Close(card.Difficulty, want.Difficulty))
                    problems.Add($"{where}: stability {card.Stability} difficulty {card.Difficulty}, the reference {want.Stability} {want.Difficulty}");
                // Recall is probed on the card we computed, so this must come before the card is
                // replaced by the reference's below.
                foreach (var probe in step.Retrievability)
                {
                    double r = Fsrs.Retrievability(card, Utc(probe.At));
                    if (Math.Abs(r - probe.R) > 1e-7) problems.Add($"{where}: recall {r} at {probe.At}, the reference {probe.R}");
                }
                // Carry on from the reference's card, so one difference is reported once, not down the schedule.
                card = new FsrsCard(Enum.Parse<FsrsState>(want.State), want.Step, want.Stability, want.Difficulty, Utc(want.Due),
                    Utc(want.LastReview!), want.Reps, want.Lapses);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Without this an empty or shortened reference file would pass, since the loop would find
        // nothing to complain about.
        Assert.True(answers > 700, $"only {answers} answers in the reference");
    }

    /// <summary>
    /// The tolerance is relative above 1 and absolute below it: a reference of 100 allows a
    /// difference of 0.0001, one of 0.5 allows 0.000001.
    /// </summary>
    static bool Close(double a, double b) => Math.Abs(a - b) <= 1e-6 * Math.Max(1, Math.Abs(b));

    static readonly DateTime Morning = new(2025, 3, 7, 9, 15, 0);

    [Fact]
    public void A_clock_set_back_counts_as_no_time_passed()
    {
        // Two Good answers ten minutes apart, so the last review is at 09:25, and the second
        // answer below goes back three days before it.
        var card = Fsrs.Review(Fsrs.Review(FsrsCard.New(Morning), Morning, FsrsRating.Good), Morning.AddMinutes(10), FsrsRating.Good);
        var sameDay = Fsrs.Review(card, Morning.AddHours(1), FsrsRating.Good);
        var backwards = Fsrs.Review(card, Morning.AddDays(-3), FsrsRating.Good);
        Assert.Equal(sameDay.Stability, backwards.Stability);
        Assert.Equal(sameDay.Difficulty, backwards.Difficulty);
        // The interval is the same as for the same-day answer but runs from the time given: it is
        // counted from 4 March 09:15 instead of 7 March 10:15.
        Assert.Equal(Morning.AddDays(-3) + (sameDay.Due - Morning.AddHours(1)), backwards.Due);
    }

    [Fact]
    public void A_card_whose_memory_is_out_of_range_starts_again_instead_of_failing()
    {
        // A card in Review with stability 0 and difficulty 0.5. Its memory restarts with the
        // values of a first Good answer, but it stays in Review and gets a later due time.
        var damaged = new FsrsCard(FsrsState.Review, 0, 0, 0.5, Morning, Morning.AddDays(-2), 3, 0);
        var fresh = Fsrs.Review(FsrsCard.New(Morning), Morning, FsrsRating.Good);
        var next = Fsrs.Review(damaged, Morning, FsrsRating.Good);
        Assert.Equal((fresh.Stability, fresh.Difficulty), (next.Stability, next.Difficulty));
        Assert.Equal(FsrsState.Review, next.State);
        Assert.True(next.Due > Morning);
    }

    [Fact]
    public void Recall_falls_with_time_and_is_90_percent_after_one_stability()
    {
        var card = new FsrsCard(FsrsState.Review, 0, 10, 5, Morning.AddDays(10), Morning, 4, 0);
        // Less than a whole day counts as no time passed, so 23 hours still give exactly 1.
        Assert.Equal(1, Fsrs.Retrievability(card, Morning.AddHours(23)));
        Assert.Equal(0.9, Fsrs.Retrievability(card, Morning.AddDays(10)), 6);
        Assert.True(Fsrs.Retrievability(card, Morning.AddDays(30)) < Fsrs.Retrievability(card, Morning.AddDays(11)));
        // A new card has no last review to count from, and its recall is 0.
        Assert.Equal(0, Fsrs.Retrievability(FsrsCard.New(Morning), Morning.AddDays(3)));
    }
}
