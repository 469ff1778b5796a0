namespace Mirelorn.Online;

/// <summary>The games services' ids for this game.</summary>
public static class GPGSIds
{
    public const string leaderboard_infinitedungeon_a_high_score = "leaderboard_infinitedungeon_a_high_score";
    public const string leaderboard_infinitedungeon_b_high_score = "leaderboard_infinitedungeon_b_high_score";
    public const string leaderboard_infinitedungeon_c_high_score = "leaderboard_infinitedungeon_c_high_score";
    public const string leaderboard_infinitedungeon_d_high_score = "leaderboard_infinitedungeon_d_high_score";
    public const string achievement_dungeon_clear_1_time = "achievement_dungeon_clear_1_time";
    public const string achievement_dungeon_clear_5_time = "achievement_dungeon_clear_5_time";
    public const string achievement_dungeon_clear_10_time = "achievement_dungeon_clear_10_time";
    public const string achievement_dungeon_clear_50_time = "achievement_dungeon_clear_50_time";
    public const string achievement_dungeon_clear_100_time = "achievement_dungeon_clear_100_time";

    /// <summary>Leaderboards of infinite dungeons A to D.</summary>
    public static readonly string[] Leaderboards =
    [
        leaderboard_infinitedungeon_a_high_score, leaderboard_infinitedungeon_b_high_score,
        leaderboard_infinitedungeon_c_high_score, leaderboard_infinitedungeon_d_high_score,
    ];

    public static readonly string[] Achievements =
    [
        achievement_dungeon_clear_1_time, achievement_dungeon_clear_5_time, achievement_dungeon_clear_10_time,
        achievement_dungeon_clear_50_time, achievement_dungeon_clear_100_time,
    ];
}

/// <summary>What a games-services report from the game can hold.</summary>
public static class GamesProtocol
{
    /// <summary>Steps to unlock each achievement, in the order of <see cref="GPGSIds.Achievements"/>.</summary>
    public static readonly int[] AchievementSteps = [1, 5, 10, 50, 100];

    /// <summary>
    /// The highest dungeon score a battle can reach: it counts correct answers in a 32-bit float, and
    /// adding 1 to one stops changing it at 2^24.
    /// </summary>
    public const int MaxDungeonScore = 16_777_216;

    /// <summary>One report is one dungeon run cleared.</summary>
    public const int StepsPerReport = 1;
}
