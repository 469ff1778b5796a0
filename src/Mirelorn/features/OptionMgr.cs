using System.Net;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>The options: languages, the word voice, the daily reminder switch, the build version, credits and the way to the backup.</summary>
public sealed class OptionMgr : Behaviour
{
    public static OptionMgr? _optionMgr => Instance<OptionMgr>.Current;

    /// <summary>The scene's objects, handed over before the manager wakes.</summary>
    public OptionsView view = null!;

    public string _publisherUrlAndroid = "https://play.google.com/store/apps/developer?id=Mirelorn+Games";
    public string _publisherUrlIos = "https://apps.apple.com/developer/mirelorn-games/id0000000000";
    public SceneObject? _checkMarkNoti;
    public bool noti;
    public SceneObject[] _checkMarkVoice = [];
    public int voice;
    public Dropdown? dropdownDLang, dropdownUiLang;

    public const string SupportMail = "support@mirelorn.example";
    public const string CreditsSubject = "[To Mirelorn Games_MRL-JA]..";
    public const string GameDataSaveScene = "GameDataSave";

    protected internal override void Awake()
    {
        Instance<OptionMgr>.Set(this);
        _checkMarkNoti = view.CheckMarkNoti;
        _checkMarkVoice = view.CheckMarkVoice;
        dropdownDLang = view.DefinitionLanguage;
        dropdownUiLang = view.UiLanguage;
        if (!Keys.Notification.Exists) Keys.Notification.Set("True");
        // Read (and an unreadable value put right) now: the reminder reads it when the scene starts.
        noti = ReadNotification();
        dropdownDLang.OnValueChanged(i => Keys.DefinitionLanguage.Set(dropdownDLang.options[i]));
        dropdownUiLang.OnValueChanged(i => LanguageDataLoad._languageDataLoad?.ChangeLanguage(i));
    }

    protected internal override void OnDestroy()
    {
        Instance<OptionMgr>.Clear(this);
    }

    protected internal override void Start()
    {
        view.BuildVersions.text = "Build Versions : " + Device.AppVersion;
        _checkMarkNoti?.SetActive(noti);
        if (!Keys.VoiceSet.Exists) Keys.VoiceSet.Set(1);
        voice = Keys.VoiceSet.Get();
        if (voice is not (0 or 1))
        {
            // Any other set has no recordings, so every word would stay silent.
            Log.Warn($"VoiceSet {voice} is not a voice set; using voice set 1");
            voice = 1;
            Keys.VoiceSet.Set(voice);
        }
        ShowVoiceMarks();
        SettingLanguage();
    }

    /// <summary>"True" or "False" in any letter case; anything else counts as on, the first-start value, with a log line.</summary>
    static bool ReadNotification()
    {
        var text = Keys.Notification.Get();
        if (bool.TryParse(text, out bool on)) return on;
        Log.Warn($"Notification \"{text}\" is neither True nor False; the reminder stays on");
        Keys.Notification.Set("True");
        return true;
    }

    public void NotificationChange()
    {
        noti = !noti;
        var text = noti ? "True" : "False";
        Keys.Notification.Set(text);
        Log.Info(text);
        _checkMarkNoti?.SetActive(noti);
        view.NotificationMgr.SetNotification();
    }

    public void VoiceChange()
    {
        voice = voice + 1 > 1 ? 0 : voice + 1;
        Keys.VoiceSet.Set(voice);
        ShowVoiceMarks();
    }

    void ShowVoiceMarks()
    {
        if (_checkMarkVoice.Length < 2) return;
        _checkMarkVoice[0].SetActive(voice == 0);
        _checkMarkVoice[1].SetActive(voice != 0);
    }

    public void SettingLanguage()
    {
        if (dropdownDLang == null || dropdownUiLang == null) return;
        dropdownDLang.ClearOptions();
        dropdownDLang.AddOptions(GameSetting.DefinitionLanguage);
        var chosen = Keys.DefinitionLanguage.Get();
        int d = 0;
        for (int i = 0; i < GameSetting.DefinitionLanguage.Count; i++)
            if (GameSetting.DefinitionLanguage[i] == chosen) d = i;
        dropdownDLang.SetValueWithoutNotify(d);
        dropdownUiLang.ClearOptions();
        dropdownUiLang.AddOptions(GameSetting.UiLanguage);
        dropdownUiLang.SetValueWithoutNotify(Keys.UiLanguage.Get());
        ShowChoice(dropdownDLang, view.DefinitionLanguageText);
        ShowChoice(dropdownUiLang, view.UiLanguageText);
    }

    /// <summary>A list of one is no choice: its entry shows as plain text and the drop-down is hidden.</summary>
    static void ShowChoice(Dropdown dropdown, Label? plain)
    {
        if (plain == null) return;
        bool choice = dropdown.options.Count > 1;
        dropdown.gameObject.SetActive(choice);
        plain.gameObject.SetActive(!choice);
        plain.text = dropdown.options.Count > 0 ? dropdown.options[Math.Clamp(dropdown.value, 0, dropdown.options.Count - 1)] : "";
    }

    /// <summary>The credits mail's address with its subject and empty body escaped.</summary>
    public static string CreditsAddress() =>
        "mailto:" + SupportMail + "?subject=" + MyEscapeURL(CreditsSubject) + "&body=" + MyEscapeURL("");

    /// <summary>Form-encoding, then "%20" for the "+" of every space, which mail programs would show as a plus.</summary>
    public static string MyEscapeURL(string url) => (WebUtility.UrlEncode(url) ?? "").Replace("+", "%20");

    public void CreditsMailto() => Device.OpenUrl(CreditsAddress());

    /// <summary>The store pages exist only on the phones; the desktop has none to open.</summary>
    public void GoMoreGame()
    {
        if (OperatingSystem.IsAndroid()) Device.OpenUrl(_publisherUrlAndroid);
        else if (OperatingSystem.IsIOS()) Device.OpenUrl(_publisherUrlIos);
        else Log.Info("More games: there is no store page for this platform");
    }

    public void GoGameDataSave() => Engine.Current.LoadScene(GameDataSaveScene);
}
