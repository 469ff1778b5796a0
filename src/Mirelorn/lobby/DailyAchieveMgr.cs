using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Lobby;

/// <summary>
/// The five daily goals: stage clears, three-star clears, hero level-ups, critical hits and all four
/// together. The battle and the roster count events; the lobby resets them on a new day, shows them
/// and pays 2 rubies for each one collected.
/// </summary>
public sealed class DailyAchieveMgr : Behaviour
{
    public const int Collected = 99;

    public static DailyAchieveMgr? _dailyAchieveMgr => Instance<DailyAchieveMgr>.Current;
    public bool _newDay;
    public int[] _achieveCompleteCount = { 10, 3, 2, 5, 4 };
    public int[] _nowCount = new int[5];
    public int[] _rewardRuby = { 2, 2, 2, 2, 2 };
    /// <summary>The goals' buttons and count labels, handed over by the lobby; the battle counts without them.</summary>
    public DailyAchieveView view = new();
    SceneObject?[] _dailyAchieveBn => view.Buttons;
    Label?[] _dailyAchieveCountLabel => view.Counts;
    public bool[] _isAchieveComplete = new bool[5];

    static readonly Rgba Open = new(178, 178, 178);
    static readonly Rgba Done = Rgba.White;

    protected internal override void Awake() => Instance<DailyAchieveMgr>.Set(this);

    /// <summary>The lobby wires the goals' display; the battle's manager has none and only counts.</summary>
    bool HasDisplay => _dailyAchieveCountLabel.Any(l => l != null);

    protected internal override void Start()
    {
        // The lobby loads the counts through "DailyAchieveMgrStart", after its new-day reset.
        if (HasDisplay) return;
        for (int i = 0; i < 4; i++) _nowCount[i] = Keys.DailyAchieve(i).Get();
    }

    /// <summary>The lobby's start: a later date than the last reset clears every counter, then the display is refreshed.</summary>
    public void DailyAchieveMgrStart()
    {
        var today = Device.Now();
        if (DayRecord.IsNewDay(Keys.RecDate, today))
        {
            DayRecord.Record(Keys.RecDate, today);
            _newDay = true;
            for (int i = 0; i < 5; i++) Keys.DailyAchieve(i).Set(0);
        }
        else
        {
            _newDay = false;
        }
        ReadNowAchieveCheck();
    }

    /// <summary>Counts one event of goal 0..3; a goal at its target or collected stays as it is.</summary>
    public void DailyAchieveAddCount(int i)
    {
        if (_nowCount[i] < _achieveCompleteCount[i])
        {
            _nowCount[i]++;
            Keys.DailyAchieve(i).Set(_nowCount[i]);
        }
        if (HasDisplay) ReadNowAchieveCheck();
    }

    public void ReadNowAchieveCheck()
    {
        int reached = 0;
        for (int i = 0; i < 4; i++)
        {
            _nowCount[i] = Keys.DailyAchieve(i).Get();
            if (_nowCount[i] != Collected && (_nowCount[i] > _achieveCompleteCount[i] || _nowCount[i] < 0))
            {
                // Only a damaged restore writes these; past the target the goal is reached and can be collected.
                Log.Warn($"DailyAchieve{i} {_nowCount[i]} is outside 0..{_achieveCompleteCount[i]}");
                _nowCount[i] = Math.Clamp(_nowCount[i], 0, _achieveCompleteCount[i]);
                Keys.DailyAchieve(i).Set(_nowCount[i]);
            }
            _isAchieveComplete[i] = false;
            SetLabel(i, _nowCount[i] + "/" + _achieveCompleteCount[i]);
            Tint(i, Open);
            if (_nowCount[i] == _achieveCompleteCount[i])
            {
                SetLabel(i, LanguageDataLoad.Text(TextId.Collect));
                Tint(i, Done);
                _isAchieveComplete[i] = true;
            }
            if (_nowCount[i] == Collected)
            {
                SetLabel(i, LanguageDataLoad.Text(TextId.Collected));
                Tint(i, Done);
                HideBackground(i);
            }
            if (_nowCount[i] >= _achieveCompleteCount[i]) reached++;
        }

        _nowCount[4] = reached;
        Tint(4, Open);
        if (reached < 4)
        {
            SetLabel(4, reached + "/" + 4);
            return;
        }
        if (Keys.DailyAchieve(4).Get() == Collected)
        {
            SetLabel(4, LanguageDataLoad.Text(TextId.Collected));
            Tint(4, Done);
            HideBackground(4);
        }
        else
        {
            SetLabel(4, LanguageDataLoad.Text(TextId.Collect));
            Tint(4, Done);
            _isAchieveComplete[4] = true;
        }
    }

    /// <summary>
    /// Pays a reached goal 0..4 once; a goal not reached yet says what it takes. A collected one says
    /// nothing (a quick second tap must not cover the payment's message); the panel tells when new quests come.
    /// </summary>
    public void GetAchieveReward(int i)
    {
        if (i is < 0 or > 4) return;
        if (!_isAchieveComplete[i])
        {
            if (Keys.DailyAchieve(i).Get() == Collected) return;
            Notices.Warn(LanguageDataLoad.Format(TextId.Win0StageBattlesToday + i, _achieveCompleteCount[i], Math.Min(_nowCount[i], _achieveCompleteCount[i])));
            return;
        }
        _isAchieveComplete[i] = false;
        Wallet.AddRubies(_rewardRuby[i]);
        Keys.DailyAchieve(i).Set(Collected);
        Tint(i, Done);
        SetLabel(i, LanguageDataLoad.Text(TextId.Collected));
        HideBackground(i);
        Notices.Info(Amounts.Got(Purse.Rubies, _rewardRuby[i]));
        Notices.Sound(SoundId.Reward);
    }

    /// <summary>The time left until the quests start again at midnight: "5 h 12 min", "12 min".</summary>
    public static string UntilReset(DateTime now)
    {
        var left = now.Date.AddDays(1) - now;
        int minutes = Math.Max(1, (int)Math.Ceiling(left.TotalMinutes));
        int h = minutes / 60, m = minutes % 60;
        return h > 0 ? $"{h} h {m} min" : $"{m} min";
    }

    float _resetShownAt = float.NegativeInfinity;

    protected internal override void Update()
    {
        // The lobby's quests panel tells when the quests start again; a minute is its finest step.
        if (view.Reset is not { } label || Time.unscaledTime - _resetShownAt < 1f) return;
        _resetShownAt = Time.unscaledTime;
        label.text = LanguageDataLoad.Format(TextId.NewQuestsIn0, UntilReset(Device.Now()));
    }

    void SetLabel(int i, string text)
    {
        if (_dailyAchieveCountLabel[i] is { } l) l.text = text;
    }

    readonly Rgba?[] _baseColor = new Rgba?[5];

    /// <summary>A tint multiplies the button's own colour, as a tint does a picture: white leaves it as built.</summary>
    void Tint(int i, Rgba c)
    {
        if (_dailyAchieveBn[i] is not { } bn) return;
        if ((bn.GetComponent<Image>() ?? bn.GetComponentInChildren<Image>(includeInactive: true)) is not { } img) return;
        var base_ = _baseColor[i] ??= img.color;
        img.color = Multiply(base_, c);
    }

    public static Rgba Multiply(Rgba a, Rgba tint) => new((byte)(a.R * tint.R / 255), (byte)(a.G * tint.G / 255), (byte)(a.B * tint.B / 255), a.A);

    void HideBackground(int i)
    {
        if (i < view.Backgrounds.Length) view.Backgrounds[i]?.SetActive(false);
    }
}
