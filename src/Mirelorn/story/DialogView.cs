using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Story;

/// <summary>A dialogue scene's objects, filled in by the scene and handed to its manager before it wakes.</summary>
public sealed class DialogView
{
    public PreLoading Loader = null!;
    public string EventData = "";
    public SceneObject? UiEnding;
    public AudioSource Audios = null!;
    /// <summary>One balloon, its text label and its "next" button per speaker slot.</summary>
    public SceneObject[] MessageGroup = [];
    public Label[] LabelDialogText = [];
    public SceneObject[] DialogNextBn = [];
    /// <summary>The "Skip" button, and the tap target that covers the scene under the balloons.</summary>
    public SceneObject Skip = null!;
    public Button TapAnywhere = null!;
}
