/*
 * Compares the names that Keys builds with literal strings, so a changed prefix, separator or
 * number format fails here.
 */
using Mirelorn.Core;
using Xunit;

namespace Mirelorn.Tests.Core;

/// <summary>Stored profiles and backups carry these names: a renamed key would lose the player's progress.</summary>
public sealed class ProfileKeysTests
{
    /// <summary>
    /// The literals pin irregular forms too: DailyAchieve4 has no underscore before its number, a
    /// score puts its suffix after the stage number, and a study record's date has no leading
    /// zeros, so 5 January 2026 gives 2026_1_5.
    /// </summary>
    public static TheoryData<string, string> Names() => new()
    {
        { Keys.Stage(0).Name, "Stage_0" },
        { Keys.Stage(100000 + 3).Name, "Stage_100003" },
        { Keys.StageScore(100000 + 1).Name, "Stage_100001_Score" },
        { Keys.StageGroupLock(2).Name, "StageGroupLock_2" },
        { Keys.Hero(8).Name, "Hero_8" },
        { Keys.DailyAchieve(4).Name, "DailyAchieve4" },
        { Keys.GetClearReward(3).Name, "GetClearReward_3" },
        { Keys.MiniGame(0).Name, "MiniGame_0" },
        { Keys.Post(1234).Name, "Post_1234" },
        { Keys.WordMemory(654).Name, "WordMemory_654" },
        { Keys.StudyRecord(new DateTime(2026, 1, 5)).Name, "2026_1_5" },
        { Keys.MyGold.Name, "MyGold" },
        { Keys.UserAp.Name, "UserAp" },
        { Keys.LastPlayTime.Name, "LastPlayTime" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_key_keeps_the_name_stored_profiles_use(string name, string stored) => Assert.Equal(stored, name);
}
