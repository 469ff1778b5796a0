using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>One day cell of the calendar: child 0 the day mark, child 1 the day number, child 2 the studied mark.</summary>
public sealed class CalendarDateItem : Behaviour
{
    public bool canPlay = true;

    public static readonly Rgba Normal = new(0, 0, 0, 255), Selected = new(255, 255, 255, 255), Unavailable = new(128, 128, 128, 255);

    // At start rather than when created: the cells are copies of one template, and a copy takes the
    // template's handlers with it.
    protected internal override void Start() => GetComponent<Button>()?.OnClick(OnDateItemClick);

    public Label? DayLabel => gameObject.children.Count > 1 ? gameObject.children[1].GetComponent<Label>() : null;
    public SceneObject? DayMark => gameObject.children.Count > 0 ? gameObject.children[0] : null;
    public SceneObject? StudiedMark => gameObject.children.Count > 2 ? gameObject.children[2] : null;

    public void OnDateItemClick() => CalendarController.instance?.OnDateItemClick(this);

    public void ResetItem()
    {
        canPlay = true;
        SetColor(Normal);
        StudiedMark?.SetActive(false);
    }

    public void DefaultColor() => SetColor(Normal);
    public void SelectColor() => SetColor(Selected);

    public void DisableColor()
    {
        canPlay = false;
        SetColor(Unavailable);
    }

    void SetColor(Rgba c)
    {
        if (DayLabel is { } l) l.color = c;
    }
}
