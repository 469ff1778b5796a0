using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>The posts panel's objects: the panel, the row copied for each post, the red badge and the empty-list text.</summary>
public sealed class PostView
{
    public SceneObject Panel = null!, SlotTemplate = null!, Badge = null!;
    public SceneObject? EmptyText;
}
