using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Core;

/// <summary>The start-up scene's objects, handed to its manager by the scene.</summary>
public sealed class InstallView
{
    public Label LoadingInfo = null!;
    public LoadDataFromWebB Downloader = null!;
    public PreLoading GoIntro = null!, GoStory = null!;
    /// <summary>The note that a damaged profile was moved aside, and its text.</summary>
    public SlidePanel? ProfileMoved;
    public Label? ProfileMovedText;
}
