using System.Xml;
using Mirelorn.Platform;

namespace Mirelorn.Core;

public delegate void LanguageChange();

/// <summary>The localized texts "TRANS_" + n of the interface language; lives for the whole run.</summary>
public sealed class LanguageDataLoad : Behaviour
{
    public string LanguageData = "";
    public string? font;
    public int _lastTextIdNum = 285;
    public string uiLanguage = "";
    public int uiLanguageId;
    public readonly Dictionary<string, string> _languageDb = new();
    public static LanguageDataLoad? _languageDataLoad => Instance<LanguageDataLoad>.Current;
    /// <summary>Told after the interface language changes, in the running game.</summary>
    public static event LanguageChange? _languageChange
    {
        add => PerHost<LanguageListeners>.Get(() => new()).Changed += value;
        remove => PerHost<LanguageListeners>.Get(() => new()).Changed -= value;
    }

    sealed class LanguageListeners
    {
        public LanguageChange? Changed;
    }
    public List<string> _languageKind = new(GameSetting.UiLanguage);

    /// <summary>The text of key "TRANS_" + n, or the key itself (with a log line) when it is missing.</summary>
    public static string Text(int n)
    {
        var key = "TRANS_" + n;
        if (_languageDataLoad != null && _languageDataLoad._languageDb.TryGetValue(key, out var t)) return t;
        Log.Error($"Localized text {key} is missing");
        return key;
    }

    /// <summary>Text n with its {0}, {1} ... filled in; a text that lacks them (another language's) keeps what it has.</summary>
    public static string Format(int n, params object[] args)
    {
        var text = Text(n);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Error($"Localized text TRANS_{n} \"{text}\" does not take {args.Length} values");
            return text;
        }
    }

    protected internal override void Awake()
    {
        if (!ClaimSingleInstance<LanguageDataLoad>()) return;
        ChooseLanguage();
        LoadTexts(uiLanguageId);
    }

    void ChooseLanguage()
    {
        if (Keys.UiLanguage.Exists)
        {
            int stored = Keys.UiLanguage.Get();
            if (stored >= 0 && stored < _languageKind.Count)
            {
                uiLanguageId = stored;
                uiLanguage = _languageKind[uiLanguageId];
                return;
            }
            // Out of the list (a restored or edited profile): choose again as on a first start.
            Log.Warn($"Stored UiLanguage {stored} is not one of the {_languageKind.Count} interface languages; choosing the default");
        }
        uiLanguage = Device.SystemLanguage;
        bool found = false;
        for (int i = 0; i < _languageKind.Count; i++)
            if (_languageKind[i] == uiLanguage) { uiLanguageId = i; found = true; }
        if (!found)
        {
            uiLanguage = _languageKind[0];
            uiLanguageId = 0;
        }
        Keys.UiLanguage.Set(uiLanguageId);
    }

    void LoadTexts(int i)
    {
        var lang = _languageKind[i];
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            doc.LoadXml(LanguageData);
        }
        catch (XmlException e)
        {
            Log.Error($"Localized-text document is not XML: {e.Message}");
            return;
        }
        if (doc.DocumentElement is not { Name: "rows" } root) return;
        // One walk over the elements picks the same entries as a path lookup per number.
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement e || !e.Name.StartsWith("TRANS_", StringComparison.Ordinal)) continue;
            if (!int.TryParse(e.Name.AsSpan(6), out int n) || n < 0 || n > _lastTextIdNum || e.Name != "TRANS_" + n) continue;
            if (!e.HasAttribute(lang))
            {
                Log.Warn($"{e.Name} has no {lang} text");
                continue;
            }
            if (!_languageDb.TryAdd(e.Name, e.GetAttribute(lang)))
                Log.Warn($"{e.Name} occurs twice in the localized-text document; the first one is kept");
        }
    }

    public void ChangeLanguage(int i)
    {
        if (i < 0 || i >= _languageKind.Count)
        {
            Log.Error($"ChangeLanguage {i}: there is no such interface language; keeping the current one");
            return;
        }
        Keys.UiLanguage.Set(i);
        _languageDb.Clear();
        LoadTexts(i);
        PerHost<LanguageListeners>.Value?.Changed?.Invoke();
    }
}

/// <summary>A fixed caption: shows one localized text and follows language changes.</summary>
public sealed class LanguageState : Behaviour
{
    public int _textId;
    public Label? _uiLabel;

    protected internal override void Start()
    {
        _uiLabel = GetComponent<Label>();
        LanguageDataLoad._languageChange += ChangeLanguage;
        ChangeLanguage();
    }

    public void ChangeLanguage()
    {
        if (_uiLabel != null) _uiLabel.text = LanguageDataLoad.Text(_textId);
    }

    protected internal override void OnDestroy() => LanguageDataLoad._languageChange -= ChangeLanguage;
}
