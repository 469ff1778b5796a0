using System.Text;
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.Words;
using Mirelorn.UiKit;

namespace Mirelorn.Lobby;

/// <summary>
/// The stage information popup: a stage's five words with their pronunciations and definitions, each
/// row with its speaker and bookmark, or a dungeon's description and rules; its start button enters
/// the battle through the lobby.
/// </summary>
public sealed class PopupInfo_Stage : Behaviour
{
    public static PopupInfo_Stage? _popupInfoStage => Instance<PopupInfo_Stage>.Current;

    /// <summary>The popup's objects, handed over by the scene.</summary>
    public StagePopupView view = null!;
    Label _labelQuestWordJp => view.WordJp;
    Label _labelQuestWordKr => view.WordKr;
    Label _labelQuestWordPr => view.WordPr;
    Label _labelQuestInfinite => view.Infinite;
    SceneObject _label_QuestInfinite_Rule => view.InfiniteRule;
    public string _infiniteDungeonMessageA = "", _infiniteDungeonMessageB = "", _infiniteDungeonMessageC = "", _infiniteDungeonMessageD = "";
    public WordStats?[] _wordStatsAll => view.WordRows;

    /// <summary>The popup's parts that differ between a stage and a dungeon: the titles, the dungeon's monster.</summary>
    SceneObject? _stageTitle => view.StageTitle;
    SceneObject? _dungeonTitle => view.DungeonTitle;
    SceneObject? _wordBands => view.WordBands;
    Image? _dungeonMonster => view.DungeonMonster;
    string[] _dungeonMonsters => view.DungeonMonsters;

    protected internal override void Awake() => Instance<PopupInfo_Stage>.Set(this);

    protected internal override void Start()
    {
        _infiniteDungeonMessageA = LanguageDataLoad.Text(TextId.DungeonAMeadowCryptEndless);
        _infiniteDungeonMessageB = LanguageDataLoad.Text(TextId.DungeonBTrollCavesEndless);
        _infiniteDungeonMessageC = LanguageDataLoad.Text(TextId.DungeonCDragonKeepEndless);
        _infiniteDungeonMessageD = LanguageDataLoad.Text(TextId.DungeonDStarCraterEndless);
    }

    protected internal override void OnDestroy()
    {
        Instance<PopupInfo_Stage>.Clear(this);
    }

    /// <summary>Fills the popup with the words m..M (inclusive).</summary>
    public void ShowStageInfo(int m, int M)
    {
        var db = WordDataLoad._wordDataLoad;
        var jp = new StringBuilder();
        var kr = new StringBuilder("\n");
        var pr = new StringBuilder("\n");
        _labelQuestInfinite.text = "";
        _label_QuestInfinite_Rule.SetActive(false);
        for (int n = m; n <= M; n++)
        {
            // A word the database lacks shows an empty line rather than stopping the popup.
            string entry = db != null && db._wordDataDbEn.TryGetValue(n, out var e) ? e : "";
            string[] pieces = entry.Split('[');
            jp.Append(pieces[0]).Append("\n\n");
            kr.Append(db != null && db._wordDataDbKr.TryGetValue(n, out var d) ? d : "").Append("\n\n");
            pr.Append('[').Append(pieces.Length > 1 ? pieces[1] : "").Append("\n\n");
        }
        _labelQuestWordJp.text = jp.ToString();
        _labelQuestWordKr.text = kr.ToString();
        _labelQuestWordPr.text = pr.ToString();
        ShowRows(db, m, M);
        view.Theme.text = db?.ThemeCaption(m) ?? "";
        for (int i = 0; i <= M - m && i < _wordStatsAll.Length; i++)
            if (_wordStatsAll[i] is { } row) row._wordNum = m + i;
        ShowSpeakerIcon(true);
        _wordBands?.SetActive(true);
        _stageTitle?.SetActive(true);
        _dungeonTitle?.SetActive(false);
        _dungeonMonster?.gameObject.SetActive(false);
    }

    /// <summary>Each row's kana after its word and its meaning beside the romanization; rows past the words stay empty.</summary>
    void ShowRows(WordDataLoad? db, int m, int M)
    {
        for (int i = 0; i < view.RowKana.Length; i++)
        {
            int n = m + i;
            bool has = n <= M && db != null;
            view.RowKana[i].text = has ? db!.Kana(n) : "";
            view.RowMeaning[i].text = has ? db!.Definition(n) : "";
            if (has) UiKit.Build.PlaceAfter(_labelQuestWordJp, db!.Word(n), view.RowKana[i]);
        }
    }

    /// <summary>Fills the popup with the description of dungeon s (100000 + k).</summary>
    public void ShowInfiniteDungeonInfo(int s)
    {
        _labelQuestWordJp.text = "";
        _labelQuestWordKr.text = "";
        _labelQuestWordPr.text = "";
        ShowRows(null, 0, -1);
        view.Theme.text = "";
        _labelQuestInfinite.text = "";
        _label_QuestInfinite_Rule.SetActive(true);
        int k = Math.Clamp(s - StageInfoMgr.DungeonBase, 0, 3);
        _labelQuestInfinite.text = k switch
        {
            0 => _infiniteDungeonMessageA,
            1 => _infiniteDungeonMessageB,
            2 => _infiniteDungeonMessageC,
            _ => _infiniteDungeonMessageD,
        };
        ShowSpeakerIcon(false);
        _wordBands?.SetActive(false);
        _stageTitle?.SetActive(false);
        _dungeonTitle?.SetActive(true);
        if (_dungeonMonster != null && k < _dungeonMonsters.Length)
        {
            _dungeonMonster.sprite = _dungeonMonsters[k];
            _dungeonMonster.gameObject.SetActive(true);
        }
    }

    /// <summary>The stage's number as its button shows it (stage s reads s + 1); a dungeon (s &lt; 0) shows none.</summary>
    public void ShowStageNumber(int s)
    {
        if (view.StageNumber is not { } badge) return;
        badge.SetActive(s >= 0);
        if (s >= 0 && view.StageNumberLabel is { } label)
            label.text = LanguageDataLoad.Format(TextId.Stage0, s + 1);
    }

    public void ShowSpeakerIcon(bool on)
    {
        foreach (var row in _wordStatsAll) row?.gameObject.SetActive(on);
    }

    /// <summary>The popup's slide in: its tween rewound, then played forward, on top of the open panels.</summary>
    public static void SlideIn(SceneObject? popup) => popup?.GetComponent<SlidePanel>()?.Open();

    /// <summary>"Bn_Close_StageInfo": slides the popup back out.</summary>
    public void CloseStageInfo() => GetComponent<SlidePanel>()?.Close();

    /// <summary>The popup is on screen or on its way in.</summary>
    public bool IsOpen => GetComponent<Tween>() is { } t && t.isForward && (t.isPlaying || t.factor > 0);

    /// <summary>"Bn_StageStart": the lobby checks and spends the energy and opens the battle.</summary>
    public void StageStart() => IntroMgr._introMgr?.GoNextScene();
}
