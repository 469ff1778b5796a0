using Mirelorn.Platform;

namespace Mirelorn.Lobby;

/// <summary>The five daily goals on the lobby's quests panel: each goal's button and count.</summary>
public sealed class DailyAchieveView
{
    public SceneObject?[] Buttons = new SceneObject?[5];
    public Label?[] Counts = new Label?[5];
    /// <summary>Each goal's reward badge, which goes once the reward is collected.</summary>
    public SceneObject?[] Backgrounds = new SceneObject?[5];
    /// <summary>When the quests start again: the time left until midnight.</summary>
    public Label? Reset;
}
