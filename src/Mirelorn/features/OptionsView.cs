using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>The options panel's objects, filled in by the scene and handed to its managers before they wake.</summary>
public sealed class OptionsView
{
    public SceneObject Panel = null!;
    public Label BuildVersions = null!;
    public SceneObject CheckMarkNoti = null!, CheckMarkRomanization = null!;
    public SceneObject[] CheckMarkVoice = null!;
    public Dropdown DefinitionLanguage = null!, UiLanguage = null!;
    /// <summary>Each language as plain text, shown instead of its drop-down while the game has only one to choose.</summary>
    public Label DefinitionLanguageText = null!, UiLanguageText = null!;
    /// <summary>The reminder's manager, which the reminder switch asks to reschedule.</summary>
    public NotificationMgr NotificationMgr = null!;
}
