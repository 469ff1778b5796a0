using Mirelorn.Platform;

namespace Mirelorn.Lobby;

/// <summary>
/// The stage map's objects that its manager works with, filled in by the scene as it builds them
/// and handed over before the manager wakes. The objects keep their names for drive scripts and tests.
/// </summary>
public sealed class StageMapView
{
    /// <summary>Pages A to D and the dungeon page, each parked out of view until opened.</summary>
    public SceneObject[] Pages = [];
    /// <summary>The hidden template stage button of pages A to D; copies are made beside it.</summary>
    public SceneObject[] StageTemplates = [];
    public SceneObject[] DungeonButtons = [];
    /// <summary>"Icon_LockStageB".."D" and "Icon_LockStageE".</summary>
    public SceneObject?[] LockIcons = [];
    /// <summary>"Box_StageLockB".."D".</summary>
    public SceneObject[] LockBoxes = [];
    /// <summary>"LabelStageClearRateA".."D"; the parents of B to D are shown only when the group is open.</summary>
    public Label[] ClearRates = [];
    /// <summary>Each page's arrows to the page before and after it (none before A, none after the dungeons).</summary>
    public Button?[] PrevButtons = [], NextButtons = [];
    /// <summary>The first-run hints toward stage 1: on the lobby's page button, and over the stage on its page.</summary>
    public SceneObject?[] FirstStageHints = [];
    /// <summary>The question asked before a group is bought open with rubies.</summary>
    public UiKit.QuestionPanel Question = null!;
}
