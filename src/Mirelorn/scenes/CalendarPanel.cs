using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>The study calendar: a month of days on a paper sheet, paging by month and year, the studied-day count, trophy and record.</summary>
public static class CalendarPanel
{
    public static readonly Vector3 Out = new(1500, 0, 0);
    const float X0 = -276, Y0 = 190;

    /// <summary>Builds the calendar out of view under <paramref name="root"/>; the result opens it.</summary>
    public static Action Create(SceneObject root)
    {
        var v = new CalendarView();
        var (cover, card) = PanelKit.Cover("Panel_Calender", root, 680, 1010, LobbyState.DailyRecord, parkedAt: Out);
        v.CalendarGroup = cover.gameObject;
        v.Panel = cover;
        v.CalendarPanel = card;
        CalendarController? ctl = null;

        Build.Picture("Image_CalendarTitle", card, "icon_spiral_calendar", -170, 450, 58, 58);
        Build.Caption("Label_CalendarTitle", card, 30, 450, 340, 60, TextId.StudyCalendar, 36, Build.Gold, bold: true);

        // Paging: years on the outside, months inside, the shown month between them.
        PanelKit.Button("Bn_YearPrev", card, -280, 370, 76, 64, () => ctl?.YearPrev(), "«", textSize: 36);
        PanelKit.Button("Bn_MonthPrev", card, -196, 370, 76, 64, () => ctl?.MonthPrev(), "‹", textSize: 40);
        PanelKit.Button("Bn_MonthNext", card, 196, 370, 76, 64, () => ctl?.MonthNext(), "›", textSize: 40);
        PanelKit.Button("Bn_YearNext", card, 280, 370, 76, 64, () => ctl?.YearNext(), "»", textSize: 36);
        v.YearNumText = Build.Text("Label_YearNum", card, -62, 370, 120, 60, "", 36, bold: true, align: TextAlign.Right);
        Build.Text("Label_YearMonthDot", card, 10, 370, 24, 60, ".", 36, bold: true);
        v.MonthNumText = Build.Text("Label_MonthNum", card, 66, 370, 80, 60, "", 36, Build.Gold, bold: true, align: TextAlign.Left);

        Build.Shape("Image_CalendarSheet", card, 0, 62, 660, 460, Rgba.Hex("F4F1EA"), 22);
        for (int c = 0; c < 7; c++)
        {
            var day = Build.Caption("Label_Weekday_" + c, card, X0 + c * CalendarController.CellStepX, 262, 88, 40, TextId.Sun + c, 22, bold: true);
            day.color = c == 0 ? Build.Ruby : c == 6 ? Rgba.Hex("3F6FD8") : Build.Night;
        }
        var grid = Build.Object("Grid_Days", card, 0, 0, 0, 0);
        // First child of the grid: drawn behind every cell it marks.
        v.SelectDayBg = Build.Shape("SelectDayBg", grid, X0, Y0, 80, 56, Build.Gold.Shade(0.9f), 16).gameObject;
        v.Item = Cell(grid);

        // Under the sheet: the studied days, the selected day's record and the trophy.
        float by = -255;
        Build.Shape("Image_CountBox", card, -205, by, 220, 140, Build.Night.WithAlpha(0.6f), 20);
        Build.Caption("Label_ClearCountCaption", card, -205, by + 38, 210, 40, TextId.DaysStudied, 22, Build.TextColor.WithAlpha(0.8f));
        v.ClearCountText = Build.Text("Label_ClearCount", card, -205, by - 18, 210, 60, "", 40, Build.Green, bold: true);
        Build.Shape("Image_RecordBox", card, 25, by, 220, 140, Build.Night.WithAlpha(0.6f), 20);
        Build.Caption("Label_RecordCaption", card, 25, by + 38, 210, 40, TextId.QuestionsAnswered, 22, Build.TextColor.WithAlpha(0.8f));
        v.RecordTime = Build.Text("txRecordTime", card, 25, by - 18, 210, 60, "", 40, Build.Gold, bold: true);
        v.ImgTrophy = Build.Picture("Image_Trophy", card, "icon_trophy", 230, by, 120, 120);
        var cover2 = Build.Object("Image_TrophyB", card, 230, by, 136, 136);
        v.ImgTrophyB = cover2.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.8f); i.cornerRadius = 30; i.raycastBlock = false; });
        Build.Picture("Image_TrophyLock", cover2, "icon_locked", 0, 0, 56, 56);
        // The hint belongs to the cover, so it goes with it once the month is fully studied.
        Build.Caption("Label_TrophyHint", cover2, -230, -100, 620, 36, TextId.StudyEveryDayThisMonth, 22, Build.TextColor.WithAlpha(0.75f));

        cover.closeButton = PanelKit.Button("Bn_CloseCalender", card, 0, -430, 300, 80, () => ctl?.HideCalender(), textId: TextId.Close);
        ctl = Build.Object("CalendarController", root).AddComponent<CalendarController>(c => c.view = v);
        return Open;

        void Open() => ctl.ShowCalender();
    }

    /// <summary>The template cell: its day mark, day number and studied mark, in that order.</summary>
    static SceneObject Cell(SceneObject grid)
    {
        var item = Build.Object("Item1", grid, X0, Y0, 86, 60);
        item.AddComponent<Image>(i => { i.color = new Rgba(0, 0, 0, 0); i.cornerRadius = 14; });
        Build.Picture("DayMark", item, "icon_bookmark", 28, 16, 24, 24);
        Build.Text("Label_Day", item, -4, 2, 60, 44, "", 28, CalendarDateItem.Normal, bold: true);
        Build.Picture("StudiedMark", item, "icon_star", 28, -16, 28, 28);
        item.AddComponent<Button>();
        item.AddComponent<CalendarDateItem>();
        return item;
    }
}
