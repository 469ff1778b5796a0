using System.Numerics;
using Mirelorn.Features;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Core;
using Mirelorn.UiKit;

namespace Mirelorn.Heroes;

/// <summary>One hero's roster button: its portrait and level, or a lock and its price; a tap selects or offers the hero.</summary>
public sealed class BN_HeroSelectInfo : Behaviour
{
    public SceneObject _imgLock = null!;
    public Image _heroPic = null!;
    public Label _labelHeroLv = null!;
    public Label _labelHeroBuyCost = null!;
    public Label _labelHeroName = null!, _labelHeroSkill = null!, _labelBnHeroBuyCost = null!;
    public SceneObject _gaugeHp = null!, _gaugeAtk = null!, _gaugeDef = null!;
    public SceneObject _popupHeroBuy = null!;
    public SceneObject _popupBox = null!;
    /// <summary>The portrait in the buy popup.</summary>
    public Image _popupHeroPic = null!;
    /// <summary>The hero's name on the button itself.</summary>
    public Label _labelName = null!;
    /// <summary>The frame and tag of the selected hero.</summary>
    public SceneObject? _selectedMark;
    /// <summary>The buy popup's skill in plain words and its three stat numbers.</summary>
    public Label? _labelHeroSkillWords;
    public Label[] _labelStats = [];
    public Image[] _tinted = [];
    public int _heroId;
    public int _heroLv;
    public int _heroHp, _heroAtk, _heroDef;
    public string _heroName = "", _heroSkill = "";
    public int _heroBuyCost;

    static readonly Rgba Grey = new(178, 178, 178);

    Rgba[] _baseColor = [];

    protected internal override void Awake()
    {
        _baseColor = _tinted.Select(i => i.color).ToArray();
        if (GetComponent<Button>() is { } b)
        {
            b.OnClick(Notices.Click);
            b.OnClick(OnClick);
        }
    }

    protected internal override void Start() => RefreshLook();

    public void RefreshLook()
    {
        _heroLv = Keys.Hero(_heroId).Get();
        if (HeroStateMgr._heroStateMgr is { } stats)
        {
            _heroHp = stats.HeroHp(_heroId, _heroLv);
            _heroAtk = stats.HeroPa(_heroId, _heroLv);
            _heroDef = stats.HeroPd(_heroId, _heroLv);
            _heroName = stats.HeroName(_heroId);
            _heroSkill = stats.HeroSkillInfo(_heroId);
            _heroBuyCost = stats.HeroBuyCost(_heroId);
        }
        if (HeroListMgr._heroListMgr is { } roster) _heroPic.sprite = roster.Portrait(_heroId);
        _labelName.text = _heroName;
        bool owned = _heroLv > 0;
        _labelHeroLv.text = owned ? "LV." + _heroLv : "";
        _imgLock.SetActive(!owned);
        _labelHeroBuyCost.gameObject.parent?.SetActive(!owned);
        _labelHeroBuyCost.text = Amounts.Number(_heroBuyCost);
        for (int i = 0; i < _tinted.Length; i++) _tinted[i].color = DailyAchieveMgr.Multiply(_baseColor[i], owned ? Rgba.White : Grey);
        ShowSelected();
    }

    /// <summary>Marks the button when its hero is the one that fights.</summary>
    public void ShowSelected() => _selectedMark?.SetActive(_heroLv > 0 && Keys.SelectHero.Get() == _heroId);

    public void OnClick()
    {
        if (HeroListMgr._heroListMgr is not { } roster) return;
        roster._selectHeroId = _heroId;
        if (Keys.Hero(_heroId).Get() > 0)
        {
            Keys.SelectHero.Set(_heroId);
            IntroMgr._introMgr?.CallHeroObject();
            roster.ShowSelected();
            return;
        }
        ShowBuyHeroState();
        _popupHeroBuy.GetComponent<SlidePanel>()?.Open();
    }

    public void ShowBuyHeroState()
    {
        _labelBnHeroBuyCost.text = Amounts.Number(_heroBuyCost);
        _labelHeroName.text = _heroName;
        _labelHeroSkill.text = _heroSkill;
        if (_labelHeroSkillWords != null) _labelHeroSkillWords.text = SkillWords.Lines(_heroSkill);
        // What the hero brings at level 1, its price's level.
        if (HeroStateMgr._heroStateMgr is { } stats && _labelStats.Length == 3)
        {
            _labelStats[0].text = Amounts.Number(stats.HeroHp(_heroId, 1));
            _labelStats[1].text = Amounts.Number(stats.HeroPa(_heroId, 1));
            _labelStats[2].text = Amounts.Number(stats.HeroPd(_heroId, 1));
        }
        _popupHeroPic.sprite = HeroListMgr._heroListMgr?.Portrait(_heroId);
        var ratings = HeroStateMgr._heroStateMgr?.HeroGaugeState(_heroId) ?? [0, 0, 0];
        SizeGauge(_gaugeHp, ratings[0]);
        SizeGauge(_gaugeAtk, ratings[1]);
        SizeGauge(_gaugeDef, ratings[2]);
    }

    /// <summary>The lobby's gauge rule; a bar grows to the right from the left end of its track.</summary>
    public static void SizeGauge(SceneObject gauge, int rating)
    {
        float left = gauge.localPosition.X - gauge.size.X / 2;
        float w = (int)(rating / 3f * 158 + 12);
        gauge.size = new Vector2(w, 40);
        gauge.localPosition = new Vector3(left + w / 2, gauge.localPosition.Y, 0);
    }
}
