using Mirelorn.Platform;

namespace Mirelorn.Story;

/// <summary>The pre-lesson panel's objects, built by the lobby panel and handed to its manager before it wakes.</summary>
public sealed class PreLessonView
{
    public SceneObject FirstArrow = null!;
    /// <summary>The cell template: its ObjectLink lists the letter label, then the sound label.</summary>
    public SceneObject ItemBlock = null!;
    public SceneObject VowelTitleBox = null!;
    /// <summary>The letter grid's parent inside the scroll view.</summary>
    public SceneObject ScrollViewPreLesson = null!;
    /// <summary>The kana tables' parents and the template of a section title.</summary>
    public SceneObject Hiragana = null!, Katakana = null!;
    public SceneObject SectionTitle = null!;
    public AudioSource Voice = null!;
}
