using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Platform;

namespace Mirelorn.UiKit;

/// <summary>How a panel comes into view.</summary>
public enum PanelMotion
{
    /// <summary>Slides in from where it waits out of view, and back out.</summary>
    Slide,
    /// <summary>Shown and hidden where it stands (a popup over a panel).</summary>
    Show,
    /// <summary>Its tween plays forward to open and backward to close.</summary>
    Tween,
}

/// <summary>
/// A panel of a scene: open or closed, with the button that closes it and the state it stands for.
/// Open panels form the scene's stack, newest on top, so the back key closes what lies on top by
/// pressing its close button, as a tap would.
/// </summary>
public sealed class SlidePanel : Behaviour
{
    public static readonly Vector3 Parked = new(-2000, 0, 0);

    public PanelMotion motion = PanelMotion.Slide;
    public Vector3 shownAt = Vector3.Zero;
    public Vector3 parkedAt = Parked;
    /// <summary>The button that closes the panel; the back key presses it.</summary>
    public Button? closeButton;
    /// <summary>What the panel stands for among the scene's back-key states (the scene's own numbers).</summary>
    public int state;

    public bool IsOpen { get; private set; }

    protected internal override void Awake()
    {
        if (motion == PanelMotion.Slide && GetComponent<MovePosition>() == null)
            gameObject.AddComponent<MovePosition>(m => { m.target = parkedAt; m.enabled = false; });
    }

    /// <summary>Opens the panel on top of the others; <paramref name="from"/> is where a slide starts (the parked place when null).</summary>
    public void Open(Vector3? from = null)
    {
        Panels.Raise(this);
        IsOpen = true;
        switch (motion)
        {
            case PanelMotion.Slide:
                if (from is { } start) gameObject.localPosition = start;
                MovePosition.Place(gameObject, shownAt);
                break;
            case PanelMotion.Show:
                gameObject.SetActive(true);
                break;
            case PanelMotion.Tween when GetComponent<Tween>() is { } t:
                t.Rewind();
                t.PlayForward();
                break;
        }
    }

    /// <summary>Closes the panel; <paramref name="to"/> is where a slide goes (the parked place when null).</summary>
    public void Close(Vector3? to = null)
    {
        Panels.Drop(this);
        if (!IsOpen) return;
        IsOpen = false;
        switch (motion)
        {
            case PanelMotion.Slide:
                MovePosition.Place(gameObject, to ?? parkedAt);
                break;
            case PanelMotion.Show:
                gameObject.SetActive(false);
                break;
            case PanelMotion.Tween when GetComponent<Tween>() is { } t:
                t.PlayBackward();
                break;
        }
    }

    protected internal override void OnDestroy() => Panels.Drop(this);
}

/// <summary>The open panels of the running scene, oldest first.</summary>
public static class Panels
{
    sealed class Stack
    {
        public readonly List<SlidePanel> Open = new();
    }

    static List<SlidePanel> Open => PerHost<Stack>.Get(() => new()).Open;

    internal static void Raise(SlidePanel p)
    {
        Open.Remove(p);
        Open.Add(p);
    }

    internal static void Drop(SlidePanel p) => Open.Remove(p);

    /// <summary>The panel on top, or null when none is open.</summary>
    public static SlidePanel? Top
    {
        get
        {
            var open = Open;
            open.RemoveAll(p => !p.IsAlive);
            return open.Count > 0 ? open[^1] : null;
        }
    }

    /// <summary>Whether a panel of that state is open.</summary>
    public static bool IsOpen(int state) => Open.Any(p => p.IsAlive && p.state == state);

    /// <summary>The state of the newest open panel among those of <paramref name="states"/>, or null.</summary>
    public static int? TopState(Func<int, bool> states)
    {
        var open = Open;
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i].IsAlive && states(open[i].state)) return open[i].state;
        return null;
    }
}
