using Mirelorn.Platform;

namespace Mirelorn.Lobby;

/// <summary>The energy's labels on the lobby's top bar.</summary>
public sealed class ApView
{
    public Label Count = null!, ChargeTime = null!;
}
