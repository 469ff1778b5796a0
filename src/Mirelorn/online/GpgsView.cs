using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>The games-services screens that the game draws itself, filled in by the scene and handed to the manager before it wakes.</summary>
public sealed class GpgsView
{
    public SceneObject SignInPanel = null!, LeaderboardPanel = null!, AchievementPanel = null!, SavedGamePanel = null!;
    public InputField SignInPlayer = null!, SignInPassword = null!;
    public Label SignInStatus = null!, SignInButton = null!, SavedGameStatus = null!;
    /// <summary>The sign-in button's tooltip, which names what a tap does now: sign in or out.</summary>
    public UiKit.Tooltip? SignInTooltip;
    /// <summary>Per dungeon A to D: the five rank lines of its board.</summary>
    public Label[][] BoardLines = null!;
    public Label[] AchievementLines = null!, AchievementSteps = null!;
    public SceneObject[] AchievementDone = null!;
    public Image[] AchievementMedals = null!;
    public SceneObject[] SavedGameRows = null!;
    public Label[] SavedGameLines = null!;
    /// <summary>Asks before a loaded saved game replaces the profile.</summary>
    public SceneObject LoadConfirmPanel = null!;
    public Label LoadConfirmText = null!;
}
