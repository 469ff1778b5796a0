using System.Globalization;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Words;

/// <summary>What the game says about review times: "today at 14:05", "tomorrow", "on 3 April".</summary>
public static class ReviewText
{
    /// <summary>When <paramref name="due"/> comes, seen from <paramref name="now"/>: "now", "today at 14:05", "tomorrow" or "on 3 April".</summary>
    public static string When(DateTime due, DateTime now)
    {
        if (due <= now) return LanguageDataLoad.Text(TextId.Now);
        if (due.Date == now.Date) return LanguageDataLoad.Format(TextId.TodayAt0, due.ToString("HH:mm", CultureInfo.InvariantCulture));
        if (due.Date == now.Date.AddDays(1)) return LanguageDataLoad.Text(TextId.Tomorrow);
        return LanguageDataLoad.Format(TextId.On0, due.ToString("d MMMM", CultureInfo.InvariantCulture));
    }

    /// <summary>Said when a review is asked for with nothing due: when the next word comes, or that none is in review yet.</summary>
    public static string NothingDue(ReviewSchedule schedule, DateTime now) =>
        schedule.NextDue(now) is { } next ? LanguageDataLoad.Format(TextId.NothingToReviewNowThe, When(next, now)) : LanguageDataLoad.Text(TextId.NoWordsToReviewYet);
}
