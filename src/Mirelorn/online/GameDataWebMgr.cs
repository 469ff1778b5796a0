using System.Collections;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>What the backup screen hears from its server client and its progress file manager.</summary>
public interface IBackupOutcomes
{
    void ShowSaveLogText(string text);
    void ShowLoadLogText(string text);
    void CompleteDataSave();
    void FailDataSave();
    void CompleteDataLoad(string text);
    void FailDataLoad();
    void ShowLoadHeaderData(string date);
    void CompleteDataRead();
}

/// <summary>
/// The backup screen's controller: its panels, fields and messages. The server client and the
/// progress file manager share its scene object and tell it their outcomes.
/// </summary>
public sealed class GameDataWebMgr : Behaviour, IBackupOutcomes
{
    public static GameDataWebMgr? _gameDataWebMgr => Instance<GameDataWebMgr>.Current;

    public GameDataSaveView view = null!;
    public string _saveid = "", _savepw = "", _savepwa = "";
    public string _savedata = "";
    public string _loadid = "", _loadpw = "";
    public WebWwwMgr? _webWwwMgr;
    public GameDataSaveMgr? _gameDataSaveMgr;

    public const float ShowSeconds = 2f;
    public const string LobbyScene = "Intro";

    protected internal override void Awake()
    {
        Instance<GameDataWebMgr>.Set(this);
    }

    protected internal override void Start()
    {
        _webWwwMgr = GetComponent<WebWwwMgr>();
        _gameDataSaveMgr = GetComponent<GameDataSaveMgr>();
    }

    protected internal override void OnDestroy()
    {
        Instance<GameDataWebMgr>.Clear(this);
    }

    static string Text(int n) => LanguageDataLoad.Text(n);
    bool Busy => view.PanelLoading.activeSelf;

    // ---------- panels ----------

    public static void PanelOnOff(SceneObject? panel, bool on) => panel?.SetActive(on);

    public void ShowPanelDataSave() => PanelOnOff(view.PanelDataSave, true);
    public void HidePanelDataSave() => PanelOnOff(view.PanelDataSave, false);
    public void ShowPanelDataLoad() => PanelOnOff(view.PanelDataLoad, true);
    public void HidePanelDataLoad() => PanelOnOff(view.PanelDataLoad, false);

    public void GoLobby() => gameObject.Engine.LoadScene(LobbyScene);

    // ---------- saving ----------

    public void StartUserDataSave()
    {
        if (Busy) return;
        _saveid = view.InputSaveId.text;
        _savepw = view.InputSavePw.text;
        _savepwa = view.InputSavePwAgain.text;
        if (!BackupProtocol.FollowsIdRule(_saveid) || !BackupProtocol.FollowsIdRule(_savepw) || !BackupProtocol.FollowsIdRule(_savepwa))
        {
            ShowSaveLogText(Text(102));
            return;
        }
        if (_savepw != _savepwa)
        {
            ShowSaveLogText(Text(101));
            return;
        }
        if (_webWwwMgr == null || _gameDataSaveMgr == null)
        {
            Log.Error("The backup screen has no server client or progress file manager");
            ShowSaveLogText(Text(151));
            return;
        }
        _savedata = _gameDataSaveMgr.SaveData();
        if (_savedata.Length == 0)
        {
            // An empty upload would be stored as a backup that can never be restored.
            ShowSaveLogText(Text(151));
            return;
        }
        PanelOnOff(view.PanelLoading, true);
        _webWwwMgr.UploadUserData(_saveid, _savepw, _savedata);
    }

    public void CompleteDataSave() => StartCoroutine(SaveDone());

    IEnumerator SaveDone()
    {
        PanelOnOff(view.PanelLoading, false);
        ShowMessageBox(Text(100));
        yield return Wait.Realtime(ShowSeconds);
        PanelOnOff(view.PanelDataSave, false);
    }

    public void FailDataSave() => PanelOnOff(view.PanelLoading, false);

    // ---------- restoring ----------

    public void StartUserDataLoad()
    {
        if (Busy) return;
        _loadid = view.InputLoadId.text;
        _loadpw = view.InputLoadPw.text;
        if (!BackupProtocol.FollowsIdRule(_loadid) || !BackupProtocol.FollowsIdRule(_loadpw))
        {
            ShowLoadLogText(Text(102));
            return;
        }
        if (_webWwwMgr == null)
        {
            Log.Error("The backup screen has no server client");
            ShowLoadLogText(Text(157));
            return;
        }
        PanelOnOff(view.PanelLoading, true);
        _webWwwMgr.DownloadUserData(_loadid, _loadpw);
    }

    public void CompleteDataLoad(string text)
    {
        PanelOnOff(view.PanelLoading, false);
        if (_gameDataSaveMgr == null)
        {
            ShowLoadLogText(Text(157));
            return;
        }
        _gameDataSaveMgr._loadData = text;
        _gameDataSaveMgr.ReadHeader();
    }

    public void FailDataLoad() => PanelOnOff(view.PanelLoading, false);

    public void ShowLoadHeaderData(string date)
    {
        view.LoadHeaderText.text = Text(103) + date;
        PanelOnOff(view.PanelReadHeaderInfo, true);
    }

    public void OkReadData() => _gameDataSaveMgr?.ReadData();

    public void CancelReadData() => PanelOnOff(view.PanelReadHeaderInfo, false);

    public void CompleteDataRead()
    {
        PanelOnOff(view.PanelDataLoad, false);
        PanelOnOff(view.PanelReadHeaderInfo, false);
        ShowMessageBox(Text(104));
        _webWwwMgr?.DownloadCheck(_loadid);
    }

    // ---------- timed displays: each runs on its own, a newer one does not stop an older one ----------

    public void ShowSaveLogText(string text) => StartCoroutine(TimedText(view.LogSaveText, text));
    public void ShowLoadLogText(string text) => StartCoroutine(TimedText(view.LogLoadText, text));

    static IEnumerator TimedText(Label label, string text)
    {
        label.text = text;
        yield return Wait.Realtime(ShowSeconds);
        label.text = "";
    }

    public void ShowMessageBox(string text) => StartCoroutine(MessageBox(text));

    IEnumerator MessageBox(string text)
    {
        view.MessageBoxText.text = text;
        PanelOnOff(view.PanelMessage, true);
        yield return Wait.Realtime(ShowSeconds);
        view.MessageBoxText.text = "";
        PanelOnOff(view.PanelMessage, false);
    }
}
