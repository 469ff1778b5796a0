/*
 * Drives the two forms of the backup screen. A save copies the fields, checks them, has
 * GameDataSaveMgr build the progress file and gives it to WebWwwMgr to upload. A restore runs in
 * two steps: the download goes to GameDataSaveMgr, which reads its header, and the entries are
 * written after the player's OK. Outcomes come back through the Complete, Fail and Show methods.
 * The loading panel doubles as the lock on both forms, so an outcome has to hide it before another
 * save or restore can start.
 */
using System.Collections;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>
/// The backup screen's controller: its panels, fields and messages. The server client and the
/// progress file manager share its scene object, and their outcomes arrive here as named messages.
/// </summary>
public sealed class GameDataWebMgr : Behaviour
{
    public static GameDataWebMgr? _gameDataWebMgr => Instance<GameDataWebMgr>.Current;

    public GameDataSaveView view = null!;
    public SceneObject _panelLoading = null!, _panelDataSave = null!, _panelDataLoad = null!, _panelMessage = null!, _panelReadHeaderInfo = null!;
    public Label _logSaveText = null!, _logLoadText = null!, _messageBoxText = null!, _loadHeaderText = null!;
    public InputField _inputSaveId = null!, _inputSavePw = null!, _inputSavePwAgain = null!, _inputLoadId = null!, _inputLoadPw = null!;
    public string _saveid = "", _savepw = "", _savepwa = "";
    public string _savedata = "";
    public string _loadid = "", _loadpw = "";
    /// <summary>
    /// Looked up in Start, and null if the scene object lacks the component; the methods that use
    /// these two check for null first.
    /// </summary>
    public WebWwwMgr? _webWwwMgr;
    public GameDataSaveMgr? _gameDataSaveMgr;

    public const float ShowSeconds = 2f;
    /// <summary>
    /// GpgsMgr also opens this scene after it has loaded a cloud save.
    /// </summary>
    public const string LobbyScene = "Intro";

    protected internal override void Awake()
    {
        Instance<GameDataWebMgr>.Set(this);
        // The references are copied once, so view must be filled before Awake runs, and replacing
        // an object in view later has no effect here.
        _panelLoading = view.PanelLoading;
        _panelDataSave = view.PanelDataSave;
        _panelDataLoad = view.PanelDataLoad;
        _panelMessage = view.PanelMessage;
        _panelReadHeaderInfo = view.PanelReadHeaderInfo;
        _logSaveText = view.LogSaveText;
        _logLoadText = view.LogLoadText;
        _messageBoxText = view.MessageBoxText;
        _loadHeaderText = view.LoadHeaderText;
        _inputSaveId = view.InputSaveId;
        _inputSavePw = view.InputSavePw;
        _inputSavePwAgain = view.InputSavePwAgain;
        _inputLoadId = view.InputLoadId;
        _inputLoadPw = view.InputLoadPw;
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
    /// <summary>
    /// There is no separate flag: hiding the loading panel is what lets the next save or restore
    /// start.
    /// </summary>
    bool Busy => _panelLoading.activeSelf;

    // ---------- panels ----------

    public static void PanelOnOff(SceneObject? panel, bool on) => panel?.SetActive(on);

    public void ShowPanelDataSave() => PanelOnOff(_panelDataSave, true);
    public void HidePanelDataSave() => PanelOnOff(_panelDataSave, false);
    public void ShowPanelDataLoad() => PanelOnOff(_panelDataLoad, true);
    public void HidePanelDataLoad() => PanelOnOff(_panelDataLoad, false);

    public void GoLobby() => gameObject.Engine.LoadScene(LobbyScene);

    // ---------- saving ----------

    public void StartUserDataSave()
    {
        if (Busy) return;
        _saveid = _inputSaveId.text;
        _savepw = _inputSavePw.text;
        _savepwa = _inputSavePwAgain.text;
        if (!BackupProtocol.FollowsIdRule(_saveid) || !BackupProtocol.FollowsIdRule(_savepw) || !BackupProtocol.FollowsIdRule(_savepwa))
        {
            ShowSaveLogText(Text(102));
            return;
        }
        // Compared after the id rule, so two equal but malformed passwords get text 102, and two
        // well-formed but different ones get text 101.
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
        // Built before the loading panel goes up, so the failure exit below has no lock to
        // release.
        _savedata = _gameDataSaveMgr.SaveData();
        if (_savedata.Length == 0)
        {
            // An empty upload would be stored as a backup that can never be restored.
            ShowSaveLogText(Text(151));
            return;
        }
        // Raised before the upload begins, so a second tap is turned away by Busy until
        // CompleteDataSave or FailDataSave hides the panel.
        PanelOnOff(_panelLoading, true);
        _webWwwMgr.UploadUserData(_saveid, _savepw, _savedata);
    }

    public void CompleteDataSave() => StartCoroutine(SaveDone());

    IEnumerator SaveDone()
    {
        // The lock goes first; the message then shows for 2 seconds over the save panel, which
        // closes when that wait ends.
        PanelOnOff(_panelLoading, false);
        ShowMessageBox(Text(100));
        yield return Wait.Realtime(ShowSeconds);
        PanelOnOff(_panelDataSave, false);
    }

    public void FailDataSave() => PanelOnOff(_panelLoading, false);

    // ---------- restoring ----------

    public void StartUserDataLoad()
    {
        if (Busy) return;
        _loadid = _inputLoadId.text;
        _loadpw = _inputLoadPw.text;
        if (!BackupProtocol.FollowsIdRule(_loadid) || !BackupProtocol.FollowsIdRule(_loadpw))
        {
            ShowLoadLogText(Text(102));
            return;
        }
        // The download needs just the server client; the progress file manager is checked when the
        // text arrives.
        if (_webWwwMgr == null)
        {
            Log.Error("The backup screen has no server client");
            ShowLoadLogText(Text(157));
            return;
        }
        PanelOnOff(_panelLoading, true);
        _webWwwMgr.DownloadUserData(_loadid, _loadpw);
    }

    public void CompleteDataLoad(string text)
    {
        PanelOnOff(_panelLoading, false);
        if (_gameDataSaveMgr == null)
        {
            ShowLoadLogText(Text(157));
            return;
        }
        // The text stays in the manager between the two steps: ReadHeader parses it now, and
        // ReadData parses it again after the player's OK.
        _gameDataSaveMgr._loadData = text;
        _gameDataSaveMgr.ReadHeader();
    }

    public void FailDataLoad() => PanelOnOff(_panelLoading, false);

    /// <summary>
    /// Reached from ReadHeader when the file carries this game's id; the profile is still unchanged
    /// while the player decides.
    /// </summary>
    public void ShowLoadHeaderData(string date)
    {
        _loadHeaderText.text = Text(103) + date;
        PanelOnOff(_panelReadHeaderInfo, true);
    }

    public void OkReadData() => _gameDataSaveMgr?.ReadData();

    public void CancelReadData() => PanelOnOff(_panelReadHeaderInfo, false);

    public void CompleteDataRead()
    {
        PanelOnOff(_panelDataLoad, false);
        PanelOnOff(_panelReadHeaderInfo, false);
        ShowMessageBox(Text(104));
        // The message is matched by its name as a string, so the compiler won't notice if the
        // receiving method is renamed. The id is the one copied when the download started, not
        // what the field holds now.
        gameObject.SendMessage("DownloadCheck", _loadid);
    }

    // ---------- timed displays: each runs on its own, a newer one does not stop an older one ----------

    public void ShowSaveLogText(string text) => StartCoroutine(TimedText(_logSaveText, text));
    public void ShowLoadLogText(string text) => StartCoroutine(TimedText(_logLoadText, text));

    /// <summary>
    /// Each call clears the label after its own 2 seconds: with texts set at 0 s and 1 s, the label
    /// is emptied at 2 s and again at 3 s.
    /// </summary>
    static IEnumerator TimedText(Label label, string text)
    {
        label.text = text;
        yield return Wait.Realtime(ShowSeconds);
        label.text = "";
    }

    public void ShowMessageBox(string text) => StartCoroutine(MessageBox(text));

    IEnumerator MessageBox(string text)
    {
        _messageBoxText.text = text;
        PanelOnOff(_panelMessage, true);
        yield return Wait.Realtime(ShowSeconds);
        _messageBoxText.text = "";
        PanelOnOff(_panelMessage, false);
    }
}
