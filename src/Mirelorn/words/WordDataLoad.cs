using System.Globalization;
using System.Xml;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Words;

/// <summary>
/// The vocabulary of this run: every word with its pronunciation and its definition, and the word
/// range of every stage. Built once, from the word document in the profile; lives for the whole run.
/// </summary>
public sealed class WordDataLoad : Behaviour
{
    public static WordDataLoad? _wordDataLoad;
    public int _lastTextIdNum;
    public bool _allStageMinMaxWordInputEnd;
    public readonly Dictionary<int, string> _wordDataDbEn = new();
    public readonly Dictionary<int, string> _wordDataDbKr = new();
    public readonly Dictionary<int, int> _wordDataMin = new();
    public readonly Dictionary<int, int> _wordDataMax = new();
    public readonly List<string> dbLanguage = new(GameSetting.DefinitionLanguage);
    public readonly string[] _language = ["", ""];

    public const int WordCount = 655;
    public const string DeliveredDocument = "data/WordData.xml";

    protected internal override void Awake()
    {
        if (!ClaimSingleInstance(ref _wordDataLoad)) return;
        LoadWordData();
    }

    void LoadWordData()
    {
        _lastTextIdNum = WordCount;
        _language[0] = GameSetting.StudyLanguage;
        if (Profile.HasKey("DefinitionLanguage"))
        {
            _language[1] = Profile.GetString("DefinitionLanguage");
        }
        else
        {
            _language[1] = SupportedSystemLanguage();
            Profile.SetString("DefinitionLanguage", _language[1]);
        }

        var stored = Profile.GetString("WordData");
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
    }

    /// <summary>
    /// Fills the word and definition tables from a word document in one walk over the root's
    /// children: entry i = the study-language text followed by the pronunciation, definition i =
    /// the definition-language text. Returns null when the document is complete, otherwise what is
    /// wrong with it (the tables then hold what could be read).
    /// </summary>
    public string? BuildTables(string document)
    {
        ClearWords();
        int count = _lastTextIdNum;
        string study = _language[0], definition = _language[1];
        var words = new string?[count];
        var definitions = new string?[count];
        string? problem = null;
        int found = 0;
        try
        {
            using var reader = XmlReader.Create(new StringReader(document), ReaderSettings);
            reader.MoveToContent();
            // Only elements at /rows/WORD_n count: no namespace, root named rows.
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "rows" || reader.NamespaceURI.Length != 0)
                return "the root element is not rows";
            if (!reader.IsEmptyElement)
            {
                reader.Read();
                while (!reader.EOF && reader.Depth >= 1)
                {
                    if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
                    if (WordNumber(reader, count) is int i)
                    {
                        if (words[i] != null)
                            problem ??= $"{reader.Name} occurs twice";
                        else if (reader.GetAttribute(study) is not string w || reader.GetAttribute("Pronunciation") is not string p
                                 || reader.GetAttribute(definition) is not string d)
                            problem ??= $"{reader.Name} has no {MissingAttribute(reader, study, definition)} attribute";
                        else
                        {
                            words[i] = w + p;
                            definitions[i] = d;
                            found++;
                        }
                    }
                    reader.Skip();
                }
            }
            while (reader.Read()) { }
        }
        catch (XmlException e)
        {
            return $"not well-formed XML: {e.Message}";
        }
        // Added in word order, as a lookup per number would add them.
        for (int i = 0; i < count; i++)
        {
            if (words[i] is string w) _wordDataDbEn.Add(i, w);
            if (definitions[i] is string d) _wordDataDbKr.Add(i, d);
        }
        if (problem == null && found < count)
        {
            int missing = Array.FindIndex(words, w => w == null);
            problem = $"WORD_{missing} is missing ({count - found} words missing)";
        }
        return problem;
    }

    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>n for an element named exactly "WORD_" + n with 0 &lt;= n &lt; count; null for any other element.</summary>
    static int? WordNumber(XmlReader reader, int count)
    {
        var name = reader.Name;
        if (!name.StartsWith("WORD_", StringComparison.Ordinal) || reader.NamespaceURI.Length != 0) return null;
        var digits = name.AsSpan(5);
        // No sign, no leading zeros: WORD_07 is not word 7.
        if (digits.Length == 0 || digits.Length > 9 || (digits[0] == '0' && digits.Length > 1)) return null;
        foreach (var c in digits) if (c is < '0' or > '9') return null;
        int n = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        return n < count ? n : null;
    }

    static string MissingAttribute(XmlReader reader, string study, string definition) =>
        reader.GetAttribute(study) == null ? study : reader.GetAttribute("Pronunciation") == null ? "Pronunciation" : definition;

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
