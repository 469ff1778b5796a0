using Mirelorn.Platform;
using Mirelorn.Core;

namespace Mirelorn.Lobby;

/// <summary>Once a day the lobby offers gold that grows with the stages cleared in a row from the first.</summary>
public sealed class DailyGoldMgr : Behaviour
{
    public static DailyGoldMgr? instance => Instance<DailyGoldMgr>.Current;

    /// <summary>The daily gold's icon and amount, handed over by the scene.</summary>
    public DailyGoldView view = null!;
    public SceneObject uiDailyGold => view.Ui;
    public SceneObject iconDailyGold => view.Icon;
    public Label txGold => view.Amount;
    public int dailyGoldReward;
    public bool _newDay;

    protected internal override void Awake() => Instance<DailyGoldMgr>.Set(this);

    protected internal override void OnDestroy()
    {
        Instance<DailyGoldMgr>.Clear(this);
    }

    protected internal override void Start() => DailyGoldMgrStart();

    public void DailyGoldMgrStart()
    {
        _newDay = DayRecord.IsNewDay(Keys.RecDateDailyGold, Device.Now());
        if (!_newDay) return;
        dailyGoldReward = Amount();
        Log.Info("dailyGoldReward: " + dailyGoldReward);
        iconDailyGold.SetActive(true);
        txGold.text = Amounts.Number(dailyGoldReward);
    }

    /// <summary>10, and 50 more for each stage cleared in a row from stage 0 after the first.</summary>
    public static int Amount()
    {
        int amount = 10;
        for (int n = 0; n < 500 && Keys.Stage(n).Get() >= 1; n++) amount = 50 * n + 10;
        return amount;
    }

    public void GetDailyGold()
    {
        // Paid once a day, however quickly the icon is tapped again, and only on a later date than the last.
        var today = Device.Now();
        if (!_newDay || !DayRecord.IsNewDay(Keys.RecDateDailyGold, today)) return;
        _newDay = false;
        Wallet.AddGold(dailyGoldReward);
        DayRecord.Record(Keys.RecDateDailyGold, today);
        Notices.Info(Amounts.Got(Purse.Gold, dailyGoldReward));
        Notices.Sound(SoundId.Reward);
        iconDailyGold.SetActive(false);
    }
}
