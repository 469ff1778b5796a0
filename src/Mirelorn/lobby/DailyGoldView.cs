using Mirelorn.Platform;

namespace Mirelorn.Lobby;

/// <summary>The daily gold's place on the lobby: its group, the icon to tap and the amount on it.</summary>
public sealed class DailyGoldView
{
    public SceneObject Ui = null!, Icon = null!;
    public Label Amount = null!;
}
