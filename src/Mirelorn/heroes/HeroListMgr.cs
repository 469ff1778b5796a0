using System.Collections;
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Heroes;

/// <summary>
/// The hero roster: a button per hero, buying a hero for gold, selecting an owned one and levelling
/// up the selected one. Ownership and levels live only in the profile.
/// </summary>
public sealed class HeroListMgr : Behaviour
{
    public static HeroListMgr? _heroListMgr => Instance<HeroListMgr>.Current;

    /// <summary>The roster's objects, handed over by the scene.</summary>
    public HeroListView view = null!;
    public SceneObject _panelHeroList => view.Panel;
    public SceneObject _bnHeroSelect => view.Template;
    public SceneObject _popupNewHeroGet => view.NewHero;
    public Image _popupNewHeroPic => view.NewHeroPic;
    public SceneObject[] _fxLvUpLabel => view.Effects;
    public int _selectHeroId;
    public SceneObject?[] _bnHeroSelectAll = new SceneObject?[9];
    /// <summary>The portraits, entry h = hero h.</summary>
    public SpriteLink _heroPicLink => view.Portraits;
    /// <summary>The buy popup, hidden after a purchase.</summary>
    public SceneObject _popupHeroBuy => view.BuyPopup;

    Coroutine? _lvUpFx;

    protected internal override void Awake() => Instance<HeroListMgr>.Set(this);

    protected internal override void OnDestroy()
    {
        Instance<HeroListMgr>.Clear(this);
    }

    protected internal override void Start()
    {
        _selectHeroId = Keys.SelectHero.Get();
        _bnHeroSelectAll = new SceneObject?[9];
        CallHeroInfo();
    }

    static IntroMgr? Lobby => IntroMgr._introMgr;

    public void CallHeroInfo()
    {
        for (int h = 0; h < 9; h++)
        {
            var copy = _bnHeroSelect.Instantiate(_bnHeroSelect.parent);
            copy.localScale = Vector3.One;
            copy.name = "BnHeroSelect_" + h;
            copy.GetComponent<BN_HeroSelectInfo>()!._heroId = h;
            _bnHeroSelectAll[h] = copy;
            copy.SetActive(true);
        }
    }

    /// <summary>Moves the selected hero's mark to the hero now selected.</summary>
    public void ShowSelected()
    {
        foreach (var b in _bnHeroSelectAll) b?.GetComponent<BN_HeroSelectInfo>()?.ShowSelected();
    }

    public string Portrait(int h) => h >= 0 && h < _heroPicLink.sprites.Length ? _heroPicLink.sprites[h] : "";

    public void BuyHero()
    {
        if (Lobby is not { } lobby || HeroStateMgr._heroStateMgr is not { } stats) return;
        int h = _selectHeroId;
        // A second tap (or a hero already owned) must never charge again.
        if (h is < 0 or > 8 || Keys.Hero(h).Get() > 0) return;
        int cost = stats.HeroBuyCost(h);
        if (!Wallet.SpendGold(cost))
        {
            // Said with the price and the balance, rather than the shared "not enough" text.
            Notices.Warn(Amounts.Short(Purse.Gold, cost));
            return;
        }
        Keys.Hero(h).Set(1);
        Keys.SelectHero.Set(h);
        _bnHeroSelectAll[h]?.GetComponent<BN_HeroSelectInfo>()?.RefreshLook();
        lobby.CallHeroObject();
        ShowSelected();
        _popupHeroBuy.GetComponent<SlidePanel>()?.Close();
        ShowNewHeroEvent();
    }

    public void ShowNewHeroEvent()
    {
        _popupNewHeroPic.sprite = Portrait(_selectHeroId);
        _popupNewHeroGet.GetComponent<SlidePanel>()?.Open();
        Notices.Sound(SoundId.Unlock);
    }

    public void HeroLevelUp()
    {
        if (Lobby is not { } lobby || HeroStateMgr._heroStateMgr is not { } stats) return;
        int h = lobby._heroId;
        int level = Keys.Hero(h).Get();
        if (level < 1)
        {
            // Only a damaged profile selects a hero it does not own; levelling must not buy it.
            Log.Warn($"Hero_{h} level {level} is below 1: an unowned hero cannot be levelled up");
            return;
        }
        long cost = (long)level * (h + 1) * 100;
        if (cost > int.MaxValue || !Wallet.SpendGold((int)cost))
        {
            Notices.Warn(Amounts.Short(Purse.Gold, cost));
            return;
        }
        Keys.Hero(h).Set(level + 1);
        lobby.CallHeroObject();
        Notices.LevelUp(stats.HeroName(h) + "  Lv." + level + " -> Lv." + (level + 1));
        if (_lvUpFx != null) StopCoroutine(_lvUpFx);
        _lvUpFx = StartCoroutine(ShowLvUpFx());
        _bnHeroSelectAll[h]?.GetComponent<BN_HeroSelectInfo>()?.RefreshLook();
        DailyAchieveMgr._dailyAchieveMgr?.DailyAchieveAddCount(2);
    }

    public IEnumerator ShowLvUpFx()
    {
        Notices.Sound(SoundId.LevelUp);
        for (int i = 0; i < _fxLvUpLabel.Length; i++)
        {
            if (i > 0) yield return Wait.Seconds(0.5f);
            var fx = _fxLvUpLabel[i];
            fx.SetActive(true);
            if (fx.GetComponent<Tween>() is { } t)
            {
                t.ResetToBeginning();
                t.PlayForward();
            }
        }
        _lvUpFx = null;
    }
}
