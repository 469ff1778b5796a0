/*
 * Checks the study calendar inside a running lobby whose date and saved records the test chooses.
 * Open sets the day, writes the records, starts the lobby and waits until the first month is
 * built; the tests then page or tap and read the labels and the 42 day cells. A record is a whole
 * number in the profile under year_month_day, and it counts as studied when it is above zero. Days
 * after today are grey and cannot be selected, while other months select a day of their own.
 */
using Mirelorn.Features;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Features;

public sealed class CalendarTests : IDisposable
{
    readonly PanelsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Read from the static instance on each use, so it is meaningful only after _f.Start.
    /// </summary>
    CalendarController Calendar => CalendarController.instance!;

    /// <summary>The lobby on <paramref name="today"/> with the given study records, the calendar open and its first month built.</summary>
    CalendarController Open(DateTime today, params (string key, int questions)[] records)
    {
        // The date and the records have to be in place before the calendar builds its first month,
        // so Now is set ahead of Start and the records are written in Start's callback.
        _f.Now = today;
        _f.Start(p =>
        {
            foreach (var (key, n) in records) p.SetInt(key, n);
        });
        _f.Open("Bn_Open_Calender");
        // The month is not there at once. One second is allowed for it, and the check on Built
        // stops a test early instead of letting it read half-filled cells.
        _f.Host.StepFor(1f);
        Assert.True(Calendar.Built);
        return Calendar;
    }

    static string Day(SceneObject cell) => cell.GetComponent<CalendarDateItem>()!.DayLabel!.text;
    /// <summary>
    /// Finds a cell by the day it shows, not by its index, since the index shifts with the month's
    /// first weekday. Single throws when no cell, or more than one, shows that day.
    /// </summary>
    CalendarDateItem Cell(int day) => Calendar._dateItems.Select(o => o.GetComponent<CalendarDateItem>()!).Single(c => c.DayLabel!.text == day.ToString());

    /// <summary>
    /// lead is the number of empty cells before day 1, counted from Sunday as 0. November 2025
    /// starts on a Saturday, so lead is 6.
    /// </summary>
    [Theory]
    [InlineData(2026, 2, 0, 28)] // starts on a Sunday: the first cell
    [InlineData(2024, 2, 4, 29)] // a leap February
    [InlineData(2100, 2, 1, 28)] // a century that is not a leap year
    [InlineData(2025, 11, 6, 30)] // starts on a Saturday: six empty cells
    [InlineData(2026, 5, 5, 31)] // 31 days from a Friday reach the sixth row
    [InlineData(2025, 8, 5, 31)]
    public void A_month_fills_the_grid_from_its_first_weekday(int year, int month, int lead, int days)
    {
        // Today is the month's last day, so no day of the tested month lies in the future.
        var c = Open(new DateTime(year, month, days, 9, 0, 0));
        var texts = c._dateItems.Select(Day).ToArray();
        Assert.Equal(42, texts.Length);
        Assert.All(texts[..lead], t => Assert.Equal("", t));
        Assert.Equal(Enumerable.Range(1, days).Select(d => d.ToString()), texts[lead..(lead + days)]);
        Assert.All(texts[(lead + days)..], t => Assert.Equal("", t));
        Assert.Equal((year.ToString(), month.ToString(), "0/" + days), (_f.Label("Label_YearNum"), _f.Label("Label_MonthNum"), _f.Label("Label_ClearCount")));
        // Cells 35 to 41 are the sixth row, used only when lead and days pass 35. May 2026 gives 5
        // + 31 = 36, so just its last day lands there; February 2026 gives 28 and leaves the row
        // empty.
        Assert.Equal(lead + days > 35, c._dateItems[35..].Any(o => Day(o) != ""));
    }

    [Fact]
    public void The_cells_stand_in_rows_of_seven_92_apart_and_64_down()
    {
        var c = Open(new DateTime(2026, 12, 23));
        // Positions are compared with the first cell's, so the grid may be moved as a whole.
        // Item42 is index 41, column 6 of row 5, which puts it 552 to the right and 320 down.
        var first = c._dateItems[0].localPosition;
        Assert.Equal("Item1", c._dateItems[0].name);
        Assert.Equal(("Item2", first.X + 92, first.Y), (c._dateItems[1].name, c._dateItems[1].localPosition.X, c._dateItems[1].localPosition.Y));
        Assert.Equal((first.X, first.Y - 64), (c._dateItems[7].localPosition.X, c._dateItems[7].localPosition.Y));
        Assert.Equal(("Item42", first.X + 6 * 92, first.Y - 5 * 64), (c._dateItems[41].name, c._dateItems[41].localPosition.X, c._dateItems[41].localPosition.Y));
    }

    [Fact]
    public void Studied_days_are_marked_and_counted_today_is_selectable_and_later_days_are_grey()
    {
        // Keys carry no leading zeros: March is "3", and "2026_03_9" is no day's record.
        Open(new DateTime(2026, 3, 23, 20, 0, 0), ("2026_3_5", 12), ("2026_3_23", 0), ("2026_3_1", 3), ("2026_2_5", 9), ("2026_03_9", 4));
        // Only the 5th and the 1st count: the 23rd holds 0, one key belongs to February and one
        // has a padded month.
        Assert.Equal("2/31", _f.Label("Label_ClearCount"));
        Assert.True(Cell(5).StudiedMark!.activeSelf && Cell(1).StudiedMark!.activeSelf);
        Assert.False(Cell(23).StudiedMark!.activeSelf);
        // Image_TrophyB is the picture of the trophy not yet won: it shows at 2/31 and is hidden
        // once a month is complete.
        Assert.True(_f.Shown("Image_TrophyB"));

        // Today has no record: it is selected and its record hidden.
        Assert.Equal((23, true), (Calendar.selectDay, Calendar._currentItem == Cell(23)));
        Assert.Equal(CalendarDateItem.Selected, Cell(23).DayLabel!.color);
        Assert.False(_f.Shown("txRecordTime"));

        var tomorrow = Cell(24);
        Assert.Equal((false, CalendarDateItem.Unavailable), (tomorrow.canPlay, tomorrow.DayLabel!.color));
        // The tap reaches the cell, but canPlay is false there, so the selection stays on the
        // 23rd.
        Assert.True(_f.Tap(tomorrow.name));
        Assert.Equal(23, Calendar.selectDay);

        Assert.True(_f.Tap(Cell(5).name));
        Assert.Equal((5, "12", true), (Calendar.selectDay, _f.Label("txRecordTime"), _f.Shown("txRecordTime")));
        Assert.Equal((CalendarDateItem.Normal, CalendarDateItem.Selected), (Cell(23).DayLabel!.color, Cell(5).DayLabel!.color));
        Assert.Equal(Cell(5).gameObject.localPosition, _f.Obj("SelectDayBg").localPosition);
        Assert.True(_f.Tap(Cell(23).name));
        Assert.Equal((23, false), (Calendar.selectDay, _f.Shown("txRecordTime")));
    }

    [Fact]
    public void A_fully_studied_past_month_wins_the_trophy_and_selects_its_last_day()
    {
        // Each day's record equals its day number, so the "30" shown below proves that the record
        // belongs to the selected last day.
        var records = Enumerable.Range(1, 30).Select(d => ($"2026_11_{d}", d)).ToArray();
        var c = Open(new DateTime(2026, 12, 2), records);
        c.MonthPrev();
        // Read without a step in between: MonthPrev must have refilled the cells and labels by the
        // time it returns.
        Assert.Equal(("11", "30/30"), (_f.Label("Label_MonthNum"), _f.Label("Label_ClearCount")));
        Assert.False(_f.Shown("Image_TrophyB"));
        Assert.Equal((30, "30"), (c.selectDay, _f.Label("txRecordTime")));
    }

    [Fact]
    public void A_past_month_with_gaps_selects_its_last_unstudied_day_and_greys_nothing()
    {
        // October has 31 days and the last two are studied, so the search back from the end stops
        // at the 29th.
        var c = Open(new DateTime(2026, 12, 2), ("2026_10_31", 4), ("2026_10_30", 2));
        c.MonthPrev();
        c.MonthPrev();
        Assert.Equal(29, c.selectDay);
        Assert.All(c._dateItems.Select(o => o.GetComponent<CalendarDateItem>()!).Where(i => i.DayLabel!.text != ""), i => Assert.True(i.canPlay));
    }

    [Fact]
    public void Paging_stops_at_the_current_month_but_years_go_on_and_days_are_clamped()
    {
        var c = Open(new DateTime(2024, 3, 31, 8, 0, 0));
        _f.Tap("Bn_MonthNext");
        Assert.Equal("3", _f.Label("Label_MonthNum"));
        _f.Tap("Bn_MonthPrev");
        Assert.Equal(("2024", "2", "0/29"), (_f.Label("Label_YearNum"), _f.Label("Label_MonthNum"), _f.Label("Label_ClearCount")));
        // The 31st does not exist in February, so the day is cut to 29 in 2024 and, a year back,
        // to 28 in 2023.
        Assert.Equal(new DateTime(2024, 2, 29), c._dateTime.Date);
        _f.Tap("Bn_YearPrev");
        Assert.Equal(new DateTime(2023, 2, 28), c._dateTime.Date);
        // From February 2023 this leads to March 2023, and the two year steps lead to March 2025,
        // a year past today.
        _f.Tap("Bn_MonthNext");
        _f.Tap("Bn_YearNext");
        _f.Tap("Bn_YearNext");
        // A later year is not limited; none of its days is grey and its last day is selected.
        Assert.Equal(("2025", "3"), (_f.Label("Label_YearNum"), _f.Label("Label_MonthNum")));
        Assert.Equal(31, c.selectDay);
        Assert.All(c._dateItems.Select(o => o.GetComponent<CalendarDateItem>()!).Where(i => i.DayLabel!.text != ""), i => Assert.True(i.canPlay));
        // Beyond the current month the next-month button still does nothing, so the month stays
        // March.
        _f.Tap("Bn_MonthNext");
        Assert.Equal("3", _f.Label("Label_MonthNum"));
    }

    [Fact]
    public void A_record_of_the_wrong_type_is_logged_and_counts_as_not_studied()
    {
        _f.Now = new DateTime(2026, 12, 23);
        // Only the 7th holds a whole number. The text "12" and the float 3 do not count, although
        // both would be above zero if converted.
        _f.Start(p => { p.SetString("2026_12_4", "12"); p.SetFloat("2026_12_6", 3f); p.SetInt("2026_12_7", 5); });
        // The panel is not opened here: the calendar builds its month soon after the lobby starts,
        // open or not.
        _f.Host.StepFor(1.1f);
        Assert.Equal("1/31", _f.Label("Label_ClearCount"));
        Assert.True(Log.Contains("Study record 2026_12_4 is not a whole number"));
        Assert.Equal(1, _f.Profile.GetInt("CalendarInstall"));
    }

    [Fact]
    public void The_back_key_closes_the_calendar()
    {
        Open(new DateTime(2026, 12, 23));
        Assert.Equal(LobbyState.DailyRecord, _f.Back.State);
        _f.PressKey(Key.Escape);
        _f.Host.StepFor(0.4f);
        // This panel is put away to the right, at 1500, unlike the mini game's, which goes to
        // -2000.
        Assert.Equal((LobbyState.Main, 1500f), (_f.Back.State, _f.Obj("Panel_Calender").localPosition.X));
    }
}
