using Mirelorn.Platform;

namespace Mirelorn.Story;

/// <summary>The letter icon and popup, built by the lobby panel and handed to its manager before it wakes.</summary>
public sealed class PrincessPostView
{
    public SceneObject PostIcon = null!;
    public SceneObject UiPrincessMessage = null!;
    public Label Message = null!;
}
