using Mirelorn.Platform;
using Mirelorn.Words;

namespace Mirelorn.Lobby;

/// <summary>The stage popup's objects: the word columns and rows of a stage, the description of a dungeon.</summary>
public sealed class StagePopupView
{
    public Label WordJp = null!, WordKr = null!, WordPr = null!, Infinite = null!;
    public SceneObject InfiniteRule = null!;
    public SceneObject StageTitle = null!, DungeonTitle = null!, WordBands = null!;
    /// <summary>The badge with the stage's number beside the title.</summary>
    public SceneObject? StageNumber;
    public Label? StageNumberLabel;
    public Image DungeonMonster = null!;
    public string[] DungeonMonsters = [];
    /// <summary>The five word rows, each with its speaker and bookmark buttons.</summary>
    public WordStats[] WordRows = [];
    /// <summary>Per row: the word's kana, after the word, and its meaning, beside its romanization.</summary>
    public Label[] RowKana = [], RowMeaning = [];
    /// <summary>The stage's theme, under the title.</summary>
    public Label Theme = null!;
}
