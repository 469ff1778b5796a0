using System.Globalization;
using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>
/// Every key of the player profile the game keeps, with the type its value is stored in. Stored files
/// and backups use these names, so they never change.
/// </summary>
public static class Keys
{
    /// <summary>Set to "1" once a first start has seeded the profile.</summary>
    public static readonly TextKey Install = new("Install");
    /// <summary>The player's id, shown in the lobby and used for personal posts.</summary>
    public static readonly TextKey UserId = new("UserId");
    /// <summary>The stored word document the battles ask from.</summary>
    public static readonly TextKey WordData = new("WordData");
    /// <summary>The published version of the stored word document.</summary>
    public static readonly IntKey WordDataVersion = new("WordDataVersion");
    /// <summary>The gold balance (the wallet's).</summary>
    public static readonly IntKey MyGold = new("MyGold");
    /// <summary>The ruby balance (the wallet's).</summary>
    public static readonly IntKey MyRuby = new("MyRuby");
    /// <summary>The energy points left.</summary>
    public static readonly IntKey UserAp = new("UserAp");
    /// <summary>The energy points a full charge holds.</summary>
    public static readonly IntKey UserApMax = new("UserApMax");
    /// <summary>When the energy count last ran, as MM/dd/yyyy HH:mm:ss.</summary>
    public static readonly TextKey LastPlayTime = new("LastPlayTime");
    /// <summary>The seconds of the running energy count at that time.</summary>
    public static readonly TextKey LastChargeTime = new("LastChargeTime");
    /// <summary>The hero the player fights with.</summary>
    public static readonly IntKey SelectHero = new("SelectHero");
    /// <summary>The stage (or 100000 + k for dungeon k) the next battle plays.</summary>
    public static readonly IntKey SelectStageNum = new("SelectStageNum");
    /// <summary>The first word the next battle asks.</summary>
    public static readonly IntKey MinWordNum = new("MinWordNum");
    /// <summary>The last word the next battle asks.</summary>
    public static readonly IntKey MaxWordNum = new("MaxWordNum");
    /// <summary>The day (M/d) the daily quests were last counted.</summary>
    public static readonly TextKey RecDate = new("RecDate");
    /// <summary>The day the daily gold was last paid.</summary>
    public static readonly TextKey RecDateDailyGold = new("RecDateDailyGold");
    /// <summary>Battle exits, for the interstitial's cadence.</summary>
    public static readonly IntKey PlayCount = new("PlayCount");
    /// <summary>1 once the rating prompt has been shown.</summary>
    public static readonly IntKey RateIt = new("RateIt");
    /// <summary>1 once the kana lesson has been opened (its hint arrow goes).</summary>
    public static readonly IntKey ShowPreLesson = new("ShowPreLesson");
    /// <summary>1 once the study calendar has made its first record.</summary>
    public static readonly IntKey CalendarInstall = new("CalendarInstall");
    /// <summary>"True" or "False": whether the daily reminder is on.</summary>
    public static readonly TextKey Notification = new("Notification");
    /// <summary>Which of the two recorded voices speaks the words.</summary>
    public static readonly IntKey VoiceSet = new("VoiceSet");
    /// <summary>1 while the romanized pronunciation is shown.</summary>
    public static readonly IntKey Romanization = new("Romanization");
    /// <summary>1 while the kana reading is shown above a word (the default).</summary>
    public static readonly IntKey KanaReading = new("KanaReading");
    /// <summary>0 on a profile made by this version until the first battle's guide has been read, then 1.</summary>
    public static readonly IntKey BattleGuide = new("BattleGuide");
    /// <summary>The effects' volume: 1 on, 0 off.</summary>
    public static readonly FloatKey SoundVolume = new("SoundVolume");
    /// <summary>The music's volume; 0 is off.</summary>
    public static readonly FloatKey BgmVolume = new("BgmVolume");
    /// <summary>The interface language's place in the game's list.</summary>
    public static readonly IntKey UiLanguage = new("UiLanguage");
    /// <summary>The language of the words' definitions.</summary>
    public static readonly TextKey DefinitionLanguage = new("DefinitionLanguage");

    /// <summary>Stage n's state: -1 locked, 0 open, 1 to 3 its stars; 100000 + k for dungeon k (-1 locked).</summary>
    public static IntKey Stage(int n) => new("Stage_" + n);
    /// <summary>The best score of dungeon n (100000 + k).</summary>
    public static IntKey StageScore(int n) => new("Stage_" + n + "_Score");
    /// <summary>1 once stage group g (0 = B, 1 = C, 2 = D) has been bought open.</summary>
    public static IntKey StageGroupLock(int g) => new("StageGroupLock_" + g);
    /// <summary>Hero h's level; 0 while not owned.</summary>
    public static IntKey Hero(int h) => new("Hero_" + h);
    /// <summary>Daily quest i's count today; 99 once collected.</summary>
    public static IntKey DailyAchieve(int i) => new("DailyAchieve" + i);
    /// <summary>1 once princess letter i has been read and paid.</summary>
    public static IntKey GetClearReward(int i) => new("GetClearReward_" + i);
    /// <summary>The mini game's best score (k = 0).</summary>
    public static IntKey MiniGame(int k) => new("MiniGame_" + k);
    /// <summary>1 once remote post id has been claimed.</summary>
    public static IntKey Post(int id) => new("Post_" + id.ToString(CultureInfo.InvariantCulture));
    /// <summary>What the player showed of word number word: its memory and review mark.</summary>
    public static TextKey WordMemory(int word) => new("WordMemory_" + word.ToString(CultureInfo.InvariantCulture));

    /// <summary>The questions answered on a day, year_month_day of the local date.</summary>
    public static IntKey StudyRecord(DateTime day) => new(day.Year + "_" + day.Month + "_" + day.Day);
}
