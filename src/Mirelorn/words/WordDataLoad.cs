using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Words;

/// <summary>
/// The vocabulary of this run: every word with its pronunciation and its definition, and the word
/// range of every stage. Built once, from the word document in the profile; lives for the whole run.
/// </summary>
public sealed class WordDataLoad : Behaviour
{
    public static WordDataLoad? _wordDataLoad => Instance<WordDataLoad>.Current;
    public int _lastTextIdNum;
    public bool _allStageMinMaxWordInputEnd;
    public readonly Dictionary<int, string> _wordDataDbEn = new();
    public readonly Dictionary<int, string> _wordDataDbKr = new();
    public readonly Dictionary<int, WordExtras> _wordExtras = new();
    public readonly Dictionary<int, int> _wordDataMin = new();
    public readonly Dictionary<int, int> _wordDataMax = new();
    public readonly List<string> dbLanguage = new(GameSetting.DefinitionLanguage);
    public readonly string[] _language = ["", ""];

    public const int WordCount = 655;
    public const string DeliveredDocument = "data/WordData.xml";

    protected internal override void Awake()
    {
        if (!ClaimSingleInstance<WordDataLoad>()) return;
        LoadWordData();
    }

    void LoadWordData()
    {
        _lastTextIdNum = WordCount;
        _language[0] = GameSetting.StudyLanguage;
        if (Keys.DefinitionLanguage.Exists)
        {
            _language[1] = Keys.DefinitionLanguage.Get();
        }
        else
        {
            _language[1] = SupportedSystemLanguage();
            Keys.DefinitionLanguage.Set(_language[1]);
        }

        var stored = Keys.WordData.Get();
        var problem = stored.Length == 0 ? "the profile holds no word data" : BuildTables(stored);
        if (problem == null) return;

        // A battle without words cannot be played: this run uses the delivered words. The stored
        // text stays as it is, so the next published document can replace it as usual.
        Log.Error($"Stored word data unusable ({problem}); using the words delivered with the game for this run");
        string delivered;
        try
        {
            delivered = Assets.ReadText(DeliveredDocument);
        }
        catch (IOException e)
        {
            Log.Error($"Delivered word data {DeliveredDocument} cannot be read: {e.Message}");
            ClearWords();
            return;
        }
        if (BuildTables(delivered) is string bad)
            Log.Error($"Delivered word data is faulty too ({bad}); words kept as far as they could be read");
    }

    string SupportedSystemLanguage()
    {
        var system = Device.SystemLanguage;
        foreach (var l in dbLanguage)
            if (l == system) return l;
        return "English";
    }

    void ClearWords()
    {
        _wordDataDbEn.Clear();
        _wordDataDbKr.Clear();
        _wordExtras.Clear();
    }

    /// <summary>
    /// Fills the word and definition tables from a word document (read as the start-up's check
    /// reads it): entry i = the study-language text followed by the pronunciation, definition i =
    /// the definition-language text. Returns null when the document is complete, otherwise what is
    /// wrong with it (the tables then hold what could be read).
    /// </summary>
    public string? BuildTables(string document)
    {
        ClearWords();
        var problem = WordDocument.Read(document, _language[0], _language[1], _lastTextIdNum, out var words, out var definitions, out var extras);
        // Added in word order, as a lookup per number would add them.
        for (int i = 0; i < words.Length; i++)
        {
            if (words[i] is string w)
            {
                _wordDataDbEn.Add(i, w);
                _wordExtras.Add(i, extras[i]);
            }
            if (definitions[i] is string d) _wordDataDbKr.Add(i, d);
        }
        return problem;
    }

    /// <summary>The word shown in questions: entry i up to its first "[".</summary>
    public string Word(int i)
    {
        if (!_wordDataDbEn.TryGetValue(i, out var t)) return "";
        int k = t.IndexOf('[');
        return k < 0 ? t : t[..k];
    }

    /// <summary>The pronunciation of word i, from its first "[" on ("[ichi]").</summary>
    public string Pronunciation(int i)
    {
        if (!_wordDataDbEn.TryGetValue(i, out var t)) return "";
        int k = t.IndexOf('[');
        return k < 0 ? "" : t[k..];
    }

    /// <summary>The definition of word i in the definition language.</summary>
    public string Definition(int i) => _wordDataDbKr.TryGetValue(i, out var d) ? d : "";

    /// <summary>The kana of word i ("ともだち" for 友達); empty when the document gives none.</summary>
    public string Reading(int i) => _wordExtras.TryGetValue(i, out var e) ? e.Reading ?? "" : "";

    /// <summary>
    /// The kana to show beside word i: its reading, or nothing for a word written in kana alone
    /// (its reading is the word itself) or one the document gives no reading.
    /// </summary>
    public string Kana(int i)
    {
        var reading = Reading(i);
        return reading == Word(i) ? "" : reading;
    }

    /// <summary>The theme of the stage that asks word i; empty when the document gives none.</summary>
    public string Theme(int i) => _wordExtras.TryGetValue(i, out var e) ? e.Theme ?? "" : "";

    /// <summary>"Theme: greetings" for the stage that asks word i; empty when the document gives no theme.</summary>
    public string ThemeCaption(int i) => Theme(i) is { Length: > 0 } t ? LanguageDataLoad.Format(TextId.Theme0, t) : "";

    /// <summary>Whether the romanization of word i would give its answer away (kōhī, "coffee"), so a
    /// question shows the kana instead.</summary>
    public bool HidesRomaji(int i) => _wordExtras.TryGetValue(i, out var e) && e.HideRomaji;

    public void InputWordMinInStage(int stageNum, int wordNum)
    {
        if (_allStageMinMaxWordInputEnd) return;
        _wordDataMin.TryAdd(stageNum, wordNum);
    }

    public void InputWordMaxInStage(int stageNum, int wordNum)
    {
        if (_allStageMinMaxWordInputEnd) return;
        _wordDataMax.TryAdd(stageNum, wordNum);
    }
}
