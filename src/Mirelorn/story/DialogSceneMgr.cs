using System.Collections;
using System.Globalization;
using System.Xml;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Story;

/// <summary>One dialogue line: the speaker slot and the text it says.</summary>
public sealed class PrincessEvenItem
{
    public int id;
    public int dir;
    public string dialog = "";
}

/// <summary>
/// Plays a run of dialogue lines in speech balloons, each typed out and closed by its "next" button,
/// a tap anywhere, Enter or Space, then leaves through the scene loader; "Skip" leaves at once. The
/// story scene and the princess event configure it.
/// </summary>
public abstract class DialogSceneMgr : Behaviour
{
    public DialogView view = null!;

    public PreLoading _preLoading = null!;
    public string eventData = "";
    public SceneObject? uiEnding;
    public AudioSource? audios;
    public SceneObject[] _messageGroup = [];
    public Label[] _labelDialogText = [];
    public SceneObject[] _dialogNextBn = [];
    public int[] startNum = [];
    public List<PrincessEvenItem> eventItem = new();
    public bool _next;
    public int selectEventGroupNum;
    public TypeWriterEffect? typeWriterEffect;

    /// <summary>Added to a dialogue number to give its text key.</summary>
    protected abstract int TextKeyOffset { get; }
    protected abstract int[] StartNumbers { get; }

    /// <summary>The run has finished its last line.</summary>
    public bool Ended { get; private set; }

    protected internal override void Awake()
    {
        _preLoading = view.Loader;
        eventData = view.EventData;
        uiEnding = view.UiEnding;
        audios = view.Audios;
        _messageGroup = view.MessageGroup;
        _labelDialogText = view.LabelDialogText;
        _dialogNextBn = view.DialogNextBn;
        startNum = StartNumbers;
    }

    protected internal override void Start()
    {
        _next = false;
        typeWriterEffect = GetComponent<TypeWriterEffect>();
        InputStoryText();
        _run = StartCoroutine(DialogStart());
        SceneStarted();
    }

    Coroutine? _run;
    /// <summary>A line is on screen: only then does a tap complete it or move on.</summary>
    bool _lineShown;

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) NextMessage();
    }

    protected virtual void SceneStarted() { }
    protected virtual void AfterLastLine() { }
    protected abstract IEnumerator Ending();

    /// <summary>
    /// The handler of every balloon's "next" button, of a tap anywhere and of Enter and Space. A line
    /// still typing is shown whole first; the next press moves on.
    /// </summary>
    public void NextMessage()
    {
        if (!_lineShown || Ended) return;
        if (typeWriterEffect is { IsTyping: true } typer)
        {
            typer.Finish();
            return;
        }
        _next = true;
        Log.Info("Next!!");
    }

    public void InputStoryText()
    {
        eventItem.Clear();
        if (selectEventGroupNum < 0 || selectEventGroupNum + 1 >= startNum.Length)
        {
            Log.Error($"Dialogue group {selectEventGroupNum} is not one of the {Math.Max(0, startNum.Length - 1)} groups; no lines to play");
            return;
        }
        var doc = new XmlDocument();
        try
        {
            doc.LoadXml(eventData);
        }
        catch (XmlException e)
        {
            Log.Error($"Dialogue document of {gameObject.Engine.activeSceneName} cannot be read ({e.Message}); no lines to play");
            return;
        }
        for (int n = startNum[selectEventGroupNum]; n < startNum[selectEventGroupNum + 1]; n++)
            if (CallDialogItem(doc, n) is { } item) eventItem.Add(item);
    }

    /// <summary>Line n, or null (with a log line) when the document or the texts lack it.</summary>
    PrincessEvenItem? CallDialogItem(XmlDocument doc, int n)
    {
        var item = new PrincessEvenItem();
        var nodes = doc.SelectNodes("/rows/Dialog_" + n.ToString(CultureInfo.InvariantCulture));
        if (nodes == null || nodes.Count == 0)
        {
            Log.Error($"Dialogue line Dialog_{n} is missing; it is skipped");
            return null;
        }
        var key = "TRANS_" + (n + TextKeyOffset).ToString(CultureInfo.InvariantCulture);
        foreach (XmlNode node in nodes)
        {
            var dirText = node.Attributes?["Dir"]?.Value;
            if (!int.TryParse(dirText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var dir) || dir < 0 || dir >= _messageGroup.Length)
            {
                // The last slot is the narrator's caption box, which can say anyone's line.
                int fallback = _messageGroup.Length - 1;
                Log.Error($"Dialogue line Dialog_{n} has Dir \"{dirText}\", not a speaker slot 0..{fallback}; shown in slot {fallback}");
                dir = fallback;
            }
            item.dir = dir;
        }
        if (LanguageDataLoad._languageDataLoad?._languageDb.TryGetValue(key, out var text) != true || text == null)
        {
            Log.Error($"Dialogue line Dialog_{n}: localized text {key} is missing; the line is skipped");
            return null;
        }
        item.dialog = text;
        return item;
    }

    IEnumerator DialogStart()
    {
        yield return Wait.Seconds(1f);
        foreach (var item in eventItem)
        {
            int s = item.dir;
            if (s < 0 || s >= _messageGroup.Length) continue;
            _next = false;
            _messageGroup[s].SetActive(true);
            if (typeWriterEffect != null)
            {
                typeWriterEffect.uiText = _labelDialogText[s];
                typeWriterEffect.ShowText(item.dialog);
            }
            _lineShown = true;
            // The button comes up as soon as the line is whole, typed out or shown whole by a tap.
            yield return Wait.Until(() => typeWriterEffect is not { IsTyping: true });
            _dialogNextBn[s].SetActive(true);
            yield return Wait.Until(() => _next);
            _lineShown = false;
            _dialogNextBn[s].SetActive(false);
            _messageGroup[s].SetActive(false);
            _next = false;
            yield return Wait.Seconds(0.2f);
        }
        yield return Finish();
    }

    IEnumerator Finish()
    {
        view.Skip.SetActive(false);
        AfterLastLine();
        Ended = true;
        yield return Ending();
    }

    /// <summary>"Skip": the lines left are passed over, and what follows the last line happens now.</summary>
    public void SkipToEnd()
    {
        if (Ended) return;
        if (_run != null) StopCoroutine(_run);
        typeWriterEffect?.Finish();
        _lineShown = false;
        foreach (var b in _dialogNextBn) b.SetActive(false);
        foreach (var g in _messageGroup) g.SetActive(false);
        _run = StartCoroutine(Finish());
    }
}
