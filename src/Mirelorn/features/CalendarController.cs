/*
 * Draws one month at a time on a fixed grid of reused cells, reading each day's count of answers
 * from the profile. Awake registers the instance and clones the cells, Start takes the device's
 * date, and CreateCalendar first runs a second later; after that the month and year methods shift
 * _dateTime and call it again. CreateCalendar also chooses the selected day. Taps arrive from the
 * cells through instance and move that selection, which _currentItem, selectDay, the background
 * and the record label follow together.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>
/// The study calendar: a month of day cells marked where the player answered questions, the count of
/// studied days, the trophy for a fully studied month and the record of the selected day.
/// </summary>
public sealed class CalendarController : Behaviour
{
    public static CalendarController? instance => Instance<CalendarController>.Current;

    /// <summary>The scene's objects, handed over before the controller wakes.</summary>
    public CalendarView view = null!;

    public SceneObject? _calendarPanel;
    public Label? _yearNumText, _monthNumText, _clearCountText;
    public SceneObject? _selectDayBg;
    public Image? _imgTrophy, _imgTrophyB;
    public Label? txRecordTime;
    public SceneObject? _item;
    /// <summary>
    /// In grid order: index 0 is the top left cell, and CreateCalendar relies on this to place the
    /// days.
    /// </summary>
    public List<SceneObject> _dateItems = new();
    /// <summary>
    /// Six rows of seven hold any month: at most 6 blank cells before the 1st plus 31 days make 37.
    /// </summary>
    public const int _totalDateNum = 42;
    /// <summary>
    /// Its year and month say which month is shown; CreateCalendar and CallRecordTime do not use
    /// its day.
    /// </summary>
    public DateTime _dateTime;
    public int selectDay;
    public CalendarDateItem? _currentItem;
    public int allCount;
    public int clearCount;
    public SceneObject? calendarGroup;

    public const float CellStepX = 92, CellStepY = 64;
    /// <summary>Set once the first month is built, a second after the scene starts.</summary>
    public bool Built { get; private set; }

    protected internal override void Awake()
    {
        Instance<CalendarController>.Set(this);
        _calendarPanel = view.CalendarPanel;
        calendarGroup = view.CalendarGroup;
        (_yearNumText, _monthNumText, _clearCountText, txRecordTime) = (view.YearNumText, view.MonthNumText, view.ClearCountText, view.RecordTime);
        _selectDayBg = view.SelectDayBg;
        (_imgTrophy, _imgTrophyB) = (view.ImgTrophy, view.ImgTrophyB);
        _item = view.Item;
        if (!Keys.CalendarInstall.Exists) Keys.CalendarInstall.Set(1);
        BuildGrid();
    }

    protected internal override void OnDestroy()
    {
        Instance<CalendarController>.Clear(this);
    }

    protected internal override void Start()
    {
        _dateTime = Device.Now();
        StartCoroutine(FirstMonth());
    }

    IEnumerator FirstMonth()
    {
        yield return Wait.Seconds(1f);
        CreateCalendar();
    }

    /// <summary>The template is cell 1; 41 copies follow it in rows of 7, Sunday first.</summary>
    void BuildGrid()
    {
        _dateItems.Clear();
        if (_item == null) return;
        _dateItems.Add(_item);
        var p0 = _item.localPosition;
        for (int k = 2; k <= _totalDateNum; k++)
        {
            var copy = _item.Instantiate(_item.parent);
            copy.name = "Item" + k;
            copy.localScale = Vector3.One;
            copy.localRotation = 0;
            // k counts from 1, so k - 1 gives column and row: k = 9 has 8 % 7 = 1 and 8 / 7 = 1,
            // one step right and one row down from the template.
            copy.localPosition = new Vector3(p0.X + ((k - 1) % 7) * CellStepX, p0.Y - ((k - 1) / 7) * CellStepY, p0.Z);
            _dateItems.Add(copy);
        }
    }

    static CalendarDateItem? Cell(SceneObject o) => o.GetComponent<CalendarDateItem>();

    public void CreateCalendar()
    {
        Built = true;
        foreach (var o in _dateItems)
        {
            // Blanks the old month's numbers in the whole grid, since the selected cell is found
            // by its text further down and a leftover number could match first.
            if (Cell(o)?.DayLabel is { } l) l.text = "";
            Cell(o)?.DayMark?.SetActive(false);
        }
        var first = new DateTime(_dateTime.Year, _dateTime.Month, 1);
        // Sunday is 0, so this is the number of blank cells before the 1st: a month starting on a
        // Wednesday leaves 3.
        int lead = (int)first.DayOfWeek;
        var yearText = first.Year.ToString(CultureInfo.InvariantCulture);
        var monthText = first.Month.ToString(CultureInfo.InvariantCulture);
        if (_yearNumText != null) _yearNumText.text = yearText;
        if (_monthNumText != null) _monthNumText.text = monthText;
        allCount = clearCount = 0;
        int d = 0;
        var today = Device.Now();
        bool currentMonth = first.Year == today.Year && first.Month == today.Month;
        int days = DateTime.DaysInMonth(first.Year, first.Month);
        for (int i = 0; i < _dateItems.Count; i++)
        {
            var o = _dateItems[i];
            var cell = Cell(o);
            // Each cell is first switched off as if outside the month; only those that get a day
            // are switched on again below.
            if (o.GetComponent<Button>() is { } b) b.interactable = false;
            cell?.DayLabel?.gameObject.SetActive(false);
            cell?.StudiedMark?.SetActive(false);
            if (i < lead || d >= days || cell == null) continue;
            if (o.GetComponent<Button>() is { } on) on.interactable = true;
            cell.DayLabel?.gameObject.SetActive(true);
            // Undoes a DisableColor or selection left by the month shown before. It also hides the
            // studied mark, so it has to come before that mark is set.
            cell.ResetItem();
            d += 1;
            if (cell.DayLabel is { } label) label.text = d.ToString(CultureInfo.InvariantCulture);
            var key = Keys.StudyRecord(new DateTime(first.Year, first.Month, d));
            if (Record(key) > 0)
            {
                cell.StudiedMark?.SetActive(true);
                clearCount += 1;
            }
            else
            {
                // Days still to come in the current month are greyed and refuse taps through
                // canPlay, though their button stays interactable. Otherwise selectDay ends on the
                // last day without answers: with only the 12th and 20th missed in a past month, it
                // is 20.
                if (currentMonth && d > today.Day) cell.DisableColor();
                else selectDay = d;
                // This mark depends on a second profile key, the record's name with _Data added,
                // and is shown only on days without answers.
                if (Profile.HasKey(key.Name + "_Data")) cell.DayMark?.SetActive(true);
            }
        }
        allCount = d;
        if (_clearCountText != null) _clearCountText.text = clearCount + "/" + allCount;
        _imgTrophyB?.gameObject.SetActive(clearCount != allCount);

        // Today wins in the current month. A fully studied month never set selectDay in the loop,
        // so its last day is taken; otherwise the loop's choice stands.
        if (currentMonth) selectDay = today.Day;
        else if (clearCount == allCount) selectDay = allCount;
        _currentItem = _dateItems.Select(Cell).FirstOrDefault(c => c?.DayLabel?.text == selectDay.ToString(CultureInfo.InvariantCulture));
        _currentItem?.SelectColor();
        if (_currentItem != null) MoveSelectBg(_currentItem);
        CallRecordTime();
    }

    /// <summary>The questions answered on a day; a key of another type (a damaged restore) counts as none.</summary>
    public static int Record(IntKey key)
    {
        if (!key.Exists) return 0;
        // The key is known to exist, so getting the fallback back means its value could not be
        // read as a whole number.
        int v = key.Get(int.MinValue);
        if (v != int.MinValue) return v;
        Log.Warn($"Study record {key} is not a whole number; the day counts as not studied");
        return 0;
    }

    /// <summary>The selection background sits first among the cells' siblings, so it is drawn behind them.</summary>
    void MoveSelectBg(CalendarDateItem cell)
    {
        if (_selectDayBg == null) return;
        _selectDayBg.SetActive(false);
        _selectDayBg.localPosition = cell.gameObject.localPosition;
        _selectDayBg.SetActive(true);
    }

    /// <summary>
    /// Shows the selected day's count of answers, or hides the label when there is none. It reads
    /// the day from _currentItem, so the selection must be updated before the call.
    /// </summary>
    public void CallRecordTime()
    {
        if (txRecordTime == null || _yearNumText == null || _monthNumText == null) return;
        // The selected cell's day of the month shown; no cell, no record.
        int value = int.TryParse(_currentItem?.DayLabel?.text, NumberStyles.None, CultureInfo.InvariantCulture, out int day)
            && day >= 1 && day <= DateTime.DaysInMonth(_dateTime.Year, _dateTime.Month)
            ? Record(Keys.StudyRecord(new DateTime(_dateTime.Year, _dateTime.Month, day))) : 0;
        if (value > 0)
        {
            txRecordTime.text = Amounts.Number(value);
            txRecordTime.gameObject.SetActive(true);
        }
        else txRecordTime.gameObject.SetActive(false);
    }

    public void OnDateItemClick(CalendarDateItem cell)
    {
        // Set to false by DisableColor for days still to come.
        if (!cell.canPlay) return;
        // The old cell is reset before the new one is coloured, so tapping the selected cell again
        // leaves it selected.
        _currentItem?.DefaultColor();
        _currentItem = cell;
        cell.SelectColor();
        MoveSelectBg(cell);
        if (int.TryParse(cell.DayLabel?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int d)) selectDay = d;
        CallRecordTime();
    }

    public void MonthPrev()
    {
        // AddMonths shortens the day where needed, such as 31 March to the end of February, which
        // is harmless as only year and month are used.
        _dateTime = _dateTime.AddMonths(-1);
        CreateCalendar();
    }

    public void MonthNext()
    {
        var now = Device.Now();
        // Stops at the current month. The month is compared only within the same year, so December
        // of last year can still move on to January.
        if (_dateTime.Year > now.Year || _dateTime.Year == now.Year && _dateTime.Month >= now.Month) return;
        _dateTime = _dateTime.AddMonths(1);
        CreateCalendar();
    }

    public void YearPrev()
    {
        _dateTime = _dateTime.AddYears(-1);
        CreateCalendar();
    }

    public void YearNext()
    {
        _dateTime = _dateTime.AddYears(1);
        CreateCalendar();
    }

    public void ShowCalender() => view.Panel?.Open();
    public void HideCalender() => view.Panel?.Close();
    /// <summary>
    /// Only activates the calendar's object: the argument is ignored and the month is not redrawn.
    /// </summary>
    public void ShowCalendar(Label? _ = null) => _calendarPanel?.SetActive(true);
}
