using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Platform;

namespace Mirelorn.Lobby;

/// <summary>
/// An infinite-dungeon button: shows its best score or its lock; when open it writes the battle's
/// dungeon and its group's whole word range and slides in the dungeon's description, when locked it warns.
/// </summary>
public sealed class BN_InfiniteDungeonInfo : Behaviour
{
    public SceneObject? uiStageInfo;
    public Label? _labelBestScore;
    public SceneObject? _imgLock;
    public int _stageNum;
    public int _minWordNum;
    public int _maxWordNum;
    public int _stageClear;
    public int _stageScore;
    public string _warningMessageA = "", _warningMessageB = "", _warningMessageC = "", _warningMessageD = "";

    /// <summary>The button's own pictures, tinted grey while the dungeon is locked.</summary>
    public Image[] _tinted = [];
    Rgba[] _baseColors = [];

    protected internal override void Awake()
    {
        _baseColors = _tinted.Select(i => i.color).ToArray();
        GetComponent<Button>()?.OnClick(OnClick);
    }

    protected internal override void Start() => RefreshLook();

    public void RefreshLook()
    {
        _warningMessageA = LanguageDataLoad.Text(TextId.DungeonAIsLockedClear);
        _warningMessageB = LanguageDataLoad.Text(TextId.DungeonBIsLockedClear);
        _warningMessageC = LanguageDataLoad.Text(TextId.DungeonCIsLockedClear);
        _warningMessageD = LanguageDataLoad.Text(TextId.DungeonDIsLockedClear);
        if (_labelBestScore != null) _labelBestScore.text = Amounts.Number(_stageScore);
        // Anything below 0 that a restore may have written is as locked as -1.
        bool locked = _stageClear < 0;
        _imgLock?.SetActive(locked);
        for (int i = 0; i < _tinted.Length && i < _baseColors.Length; i++)
            _tinted[i].color = locked ? _baseColors[i].Shade(BN_StageInfo.LockedTint) : _baseColors[i];
        _labelBestScore?.gameObject.SetActive(!locked);
    }

    public void OnClick()
    {
        if (_stageClear >= 0)
        {
            Keys.SelectStageNum.Set(_stageNum);
            Keys.MinWordNum.Set(_minWordNum);
            Keys.MaxWordNum.Set(_maxWordNum);
            PopupInfo_Stage._popupInfoStage?.ShowStageNumber(-1);
            PopupInfo_Stage._popupInfoStage?.ShowInfiniteDungeonInfo(_stageNum);
            SystemStateMgr.NextBattle(dungeon: true, review: false);
            PopupInfo_Stage.SlideIn(uiStageInfo);
            return;
        }
        string warning = _stageNum switch
        {
            StageInfoMgr.DungeonBase => _warningMessageA,
            StageInfoMgr.DungeonBase + 1 => _warningMessageB,
            StageInfoMgr.DungeonBase + 2 => _warningMessageC,
            _ => _warningMessageD,
        };
        Notices.Warn(warning);
    }
}
