using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Features;

/// <summary>The calendar panel's objects, filled in by the scene and handed to the controller before it wakes.</summary>
public sealed class CalendarView
{
    public SceneObject CalendarPanel = null!, CalendarGroup = null!;
    /// <summary>The calendar's cover as a panel of the lobby.</summary>
    public SlidePanel? Panel;
    public Label YearNumText = null!, MonthNumText = null!, ClearCountText = null!, RecordTime = null!;
    public SceneObject SelectDayBg = null!;
    public Image ImgTrophy = null!, ImgTrophyB = null!;
    /// <summary>The first day cell: a button with the day mark, the day-number label and the studied mark as its children.</summary>
    public SceneObject Item = null!;
}
