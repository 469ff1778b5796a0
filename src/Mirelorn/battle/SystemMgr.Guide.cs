using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Battle;

/// <summary>
/// The first battle's guide: before the first answer window opens, three short steps over the real
/// screen tell of the timer, of critical hits and of the keys. A new profile sees it once.
/// </summary>
public sealed partial class SystemMgr
{
    /// <summary>The guide's step on screen, or -1.</summary>
    internal int _guideStep = -1;
    bool _guided;

    /// <summary>
    /// A profile made by this version starts with "BattleGuide" = 0 and sets it to 1 once the guide
    /// has shown; a profile from before has no key and has played already.
    /// </summary>
    static bool GuidePending => Keys.BattleGuide.Exists && Keys.BattleGuide.Get() == 0;

    /// <summary>What a step tells (a text), its icon, and what its frame goes round.</summary>
    readonly record struct GuideStep(int Text, string Icon, bool Answers);

    static readonly GuideStep[] GuideSteps =
    [
        new(224, "icon_stopwatch", false),
        new(225, "icon_collision", false),
        new(226, "icon_check_mark_button", true),
    ];

    IEnumerator Guide()
    {
        _guided = true;
        view.Guide.SetActive(true);
        ShowGuideStep(0);
        yield return Wait.Until(() => _guideStep < 0);
    }

    /// <summary>The next step, or after the last one the guide goes and the clock starts.</summary>
    public void GuideNext()
    {
        if (_guideStep < 0) return;
        if (_guideStep + 1 < GuideSteps.Length)
        {
            ShowGuideStep(_guideStep + 1);
            return;
        }
        _guideStep = -1;
        view.Guide.SetActive(false);
        Keys.BattleGuide.Set(1);
    }

    void ShowGuideStep(int step)
    {
        _guideStep = step;
        var s = GuideSteps[step];
        view.GuideText.text = LanguageDataLoad.Text(s.Text);
        view.GuideIcon.sprite = s.Icon;
        view.GuideStep.text = (step + 1).ToString(CultureInfo.InvariantCulture) + "/" + GuideSteps.Length.ToString(CultureInfo.InvariantCulture);
        view.GuideNext.Label.text = LanguageDataLoad.Text(step + 1 < GuideSteps.Length ? TextId.Next : TextId.LetsGo);
        // The frame goes round the real thing where it stands now, inside the canvas.
        var (centre, size) = s.Answers ? AnswersRect() : view.Timer.gameObject.WorldRect();
        var canvas = new Vector2(Ui.CanvasWidth, Ui.CanvasHeight);
        size = Vector2.Min(size + new Vector2(28, 28), canvas - new Vector2(8, 8));
        view.GuideFrame.localPosition = new Vector3(centre.X, centre.Y, 0);
        view.GuideFrame.size = size;
        view.GuideCard.localPosition = new Vector3(0, 190, 0);
        // The dim lies above, below, left and right of the frame.
        var lo = new Vector2(centre.X, centre.Y) - size / 2;
        var hi = lo + size;
        var half = canvas / 2;
        Pane(0, new Vector2(-half.X, hi.Y), half);
        Pane(1, -half, new Vector2(half.X, lo.Y));
        Pane(2, new Vector2(-half.X, lo.Y), new Vector2(lo.X, hi.Y));
        Pane(3, new Vector2(hi.X, lo.Y), new Vector2(half.X, hi.Y));
    }

    void Pane(int i, Vector2 from, Vector2 to)
    {
        var pane = view.GuideDim[i];
        var size = Vector2.Max(to - from, Vector2.Zero);
        var mid = (from + to) / 2;
        pane.localPosition = new Vector3(mid.X, mid.Y, 0);
        pane.size = size;
    }

    (Vector2 centre, Vector2 size) AnswersRect()
    {
        var rects = view.Answers.Select(a => a.Button.WorldRect()).ToArray();
        var min = rects.Aggregate(new Vector2(float.MaxValue), (m, r) => Vector2.Min(m, r.centre - r.size / 2));
        var max = rects.Aggregate(new Vector2(float.MinValue), (m, r) => Vector2.Max(m, r.centre + r.size / 2));
        return ((min + max) / 2, max - min);
    }
}
