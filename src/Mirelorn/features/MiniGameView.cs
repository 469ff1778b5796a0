using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Features;

/// <summary>The mini game's objects, filled in by the scene and handed to <see cref="MiniGame"/> before it wakes.</summary>
public sealed class MiniGameView
{
    public SceneObject HeroBox = null!, MonsterBox = null!, BnStart = null!, BnClose = null!;
    public Label RewardGroup = null!;
    public SceneObject FxPosition = null!, FxHighScore = null!, FxHitLabel = null!, FxHeroDeth = null!;
    public Animator HeroAni = null!;
    public Label LabelMonDeathCount = null!, LabelBestScore = null!;
    public Button TurnLeft = null!, TurnRight = null!;
    /// <summary>The panel the game runs on; while a run is under way it stands for the running game.</summary>
    public SlidePanel? Panel;
    /// <summary>The result of a run (its panel is the reward panel, the parent of <see cref="RewardGroup"/>): kills and best score beside the gold.</summary>
    public SlidePanel Result = null!;
    public Label ResultDefeated = null!, ResultBest = null!;
}
