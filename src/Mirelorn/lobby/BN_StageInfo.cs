using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Platform;

namespace Mirelorn.Lobby;

/// <summary>
/// A stage button of the stage map: shows its number, its stars or its lock, and when open writes the
/// battle's stage and word range and slides in the stage popup with the stage's words.
/// </summary>
public sealed class BN_StageInfo : Behaviour
{
    public SceneObject? uiStageInfo;
    public Label? _labelBnName;
    public SceneObject? _imgLock;
    public SceneObject? _imgStarMount;
    public SceneObject?[] _stageStar = [];
    public int _stageNum;
    public int _minWordNum;
    public int _maxWordNum;
    public int _stageClear;

    /// <summary>The colours of the button's own pictures, kept for the grey tint of a locked stage.</summary>
    public Image[] _tinted = [];
    Rgba[] _baseColors = [];

    public const float LockedTint = 0.7f;

    protected internal override void Awake()
    {
        _baseColors = _tinted.Select(i => i.color).ToArray();
        GetComponent<Button>()?.OnClick(OnClick);
    }

    protected internal override void Start() => RefreshLook();

    public void RefreshLook()
    {
        if (_labelBnName != null) _labelBnName.text = (_stageNum + 1).ToString();
        bool locked = _stageClear < 0;
        _imgLock?.SetActive(locked);
        _imgStarMount?.SetActive(!locked);
        for (int i = 0; i < _tinted.Length; i++)
            _tinted[i].color = locked ? _baseColors[i].Shade(LockedTint) : _baseColors[i];
        for (int i = 0; i < _stageStar.Length; i++) _stageStar[i]?.SetActive(i < _stageClear);
    }

    public void OnClick()
    {
        if (_stageClear < 0)
        {
            // The stage before it opens it; its button shows that stage's number, which is this one's.
            Notices.Warn(LanguageDataLoad.Format(TextId.ClearStage0First, _stageNum));
            return;
        }
        Keys.SelectStageNum.Set(_stageNum);
        Keys.MinWordNum.Set(_minWordNum);
        Keys.MaxWordNum.Set(_maxWordNum);
        PopupInfo_Stage._popupInfoStage?.ShowStageNumber(_stageNum);
        PopupInfo_Stage._popupInfoStage?.ShowStageInfo(_minWordNum, _maxWordNum);
        SystemStateMgr.NextBattle(dungeon: false, review: false);
        PopupInfo_Stage.SlideIn(uiStageInfo);
    }
}
