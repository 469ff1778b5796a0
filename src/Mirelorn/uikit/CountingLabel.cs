using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.UiKit;

/// <summary>
/// A label that shows a number with its thousands separated and, when the number changes, counts to
/// it in a moment of real time instead of jumping, so a player sees what came in or went out.
/// </summary>
public sealed class CountingLabel : Behaviour
{
    public Label label = null!;
    /// <summary>Seconds a change takes to count through.</summary>
    public float duration = 0.6f;

    long _from, _to, _shown;
    float _t = -1;

    /// <summary>Shows <paramref name="v"/> at once.</summary>
    public void Set(long v)
    {
        _from = _to = _shown = v;
        _t = -1;
        label.text = Amounts.Number(v);
    }

    /// <summary>Counts from what is shown now to <paramref name="v"/>.</summary>
    public void CountTo(long v)
    {
        if (v == _to) return;
        _from = _shown;
        _to = v;
        _t = 0;
    }

    protected internal override void Update()
    {
        if (_t < 0) return;
        _t += Time.unscaledDeltaTime;
        float f = Math.Clamp(_t / duration, 0, 1);
        _shown = f >= 1 ? _to : _from + (long)Math.Round((_to - _from) * (double)Easing.Apply(Ease.OutCubic, f));
        label.text = Amounts.Number(_shown);
        if (f >= 1) _t = -1;
    }
}
