using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>The rating prompt's panel.</summary>
public sealed class RatePopupView
{
    public SceneObject? Panel;
}
