/*
 * Supplies shared study constants; WordDocument.Problem uses StudyLanguage as an XML attribute
 * name, so its spelling must match the document exactly.
 */
namespace Mirelorn.Core;

/// <summary>Fixed configuration of what is studied and in which languages.</summary>
public static class GameSetting
{
    public const string StudyLanguage = "Japanese";
    public static readonly IReadOnlyList<string> DefinitionLanguage = ["English"];
    public static readonly IReadOnlyList<string> UiLanguage = ["English"];
    public const int Dungeon_A_LastWordNum = 154;
    public const int Dungeon_B_LastWordNum = 314;
    public const int Dungeon_C_LastWordNum = 454;
    /// <summary>
    /// Word numbers start at 0, so 654 is the last of WordDocument.WordCount's 655.
    /// </summary>
    public const int Dungeon_D_LastWordNum = 654;
}
