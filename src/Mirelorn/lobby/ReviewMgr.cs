using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Words;

namespace Mirelorn.Lobby;

/// <summary>The review button's objects: the button and its badge with the count of words due.</summary>
public sealed class ReviewView
{
    public SceneObject Badge = null!;
    public Label Count = null!;
}

/// <summary>
/// The lobby's way into a review battle: its badge counts the words due, kept up to date as time
/// brings more; a tap enters the review like a stage (one energy point), or says when the next word
/// comes when none is due.
/// </summary>
public sealed class ReviewMgr : Behaviour
{
    public static ReviewMgr? _reviewMgr => Instance<ReviewMgr>.Current;

    public ReviewView view = null!;

    /// <summary>Seconds between two counts of the words due: a word in its first steps falls due within minutes.</summary>
    public const float RefreshEvery = 1f;
    float _countAt = float.NegativeInfinity;

    static int WordCount => WordDataLoad._wordDataLoad?._lastTextIdNum ?? WordDataLoad.WordCount;

    protected internal override void Awake() => Instance<ReviewMgr>.Set(this);

    protected internal override void OnDestroy() => Instance<ReviewMgr>.Clear(this);

    protected internal override void Update()
    {
        if (Time.unscaledTime - _countAt >= RefreshEvery) ShowDue();
    }

    /// <summary>Counts the words due now onto the badge, which shows only when there are some.</summary>
    public int ShowDue()
    {
        _countAt = Time.unscaledTime;
        var now = Device.Now();
        int due = ReviewSchedule.Read(Profile.Store, WordCount).Memories.Count(m => ReviewSchedule.IsDue(m, now));
        view.Badge.SetActive(due > 0);
        view.Count.text = due > 99 ? "99+" : due.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return due;
    }

    /// <summary>"Bn_ReviewStart".</summary>
    public void ReviewStart()
    {
        if (IntroMgr._introMgr is not { } intro || intro.IsLeaving) return;
        var schedule = ReviewSchedule.Read(Profile.Store, WordCount);
        var now = Device.Now();
        if (schedule.DueAt(now).Count == 0)
        {
            Notices.Info(ReviewText.NothingDue(schedule, now));
            return;
        }
        intro.GoNextScene();
        // Without the energy to enter, the next battle stays what it was; the battle is built later, and reads it then.
        if (intro.IsLeaving) SystemStateMgr.NextBattle(dungeon: false, review: true);
    }
}
