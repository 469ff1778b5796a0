using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>The start-up scene's objects, handed to its manager by the scene.</summary>
public sealed class InstallView
{
    public Label LoadingInfo = null!;
    public LoadDataFromWebB Downloader = null!;
    public PreLoading GoIntro = null!, GoStory = null!;
}
