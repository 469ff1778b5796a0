// Made by tools/text/text_ids.py from assets/data/LanguageData.xml; run it again after changing a text.
namespace Mirelorn.Core;

/// <summary>The localized texts by name: the number of each key "TRANS_" + n.</summary>
public static class TextId
{
    /// <summary>A digest of the keys and texts this list was made from.</summary>
    public const string Source = "48447c6c2a435afc3146e0c7a4f1c008f9f3a477e666ecdae7a5d95dbcb36091";

    /// <summary>Fencer</summary>
    public const int Fencer = 0;
    /// <summary>Ninja</summary>
    public const int Ninja = 1;
    /// <summary>Castle Guard</summary>
    public const int CastleGuard = 2;
    /// <summary>Time Mage</summary>
    public const int TimeMage = 3;
    /// <summary>Superhero</summary>
    public const int Superhero = 4;
    /// <summary>Elf Ranger</summary>
    public const int ElfRanger = 5;
    /// <summary>Prince</summary>
    public const int Prince = 6;
    /// <summary>Fairy</summary>
    public const int Fairy = 7;
    /// <summary>Genie</summary>
    public const int Genie = 8;
    /// <summary>Goblin</summary>
    public const int Goblin = 9;
    /// <summary>Ogre</summary>
    public const int Ogre = 10;
    /// <summary>Ghost</summary>
    public const int Ghost = 11;
    /// <summary>Troll</summary>
    public const int Troll = 12;
    /// <summary>Dragon</summary>
    public const int Dragon = 13;
    /// <summary>Alien</summary>
    public const int Alien = 14;
    /// <summary>Heroes</summary>
    public const int Heroes = 15;
    /// <summary>Shop</summary>
    public const int Shop = 16;
    /// <summary>Options</summary>
    public const int Options = 17;
    /// <summary>Daily Quests</summary>
    public const int DailyQuests = 18;
    /// <summary>Calendar</summary>
    public const int Calendar = 19;
    /// <summary>Posts</summary>
    public const int Posts = 20;
    /// <summary>Mini Game</summary>
    public const int MiniGame = 21;
    /// <summary>Kana</summary>
    public const int Kana = 22;
    /// <summary>Level Up</summary>
    public const int LevelUp = 23;
    /// <summary>Start</summary>
    public const int Start = 24;
    /// <summary>Close</summary>
    public const int Close = 25;
    /// <summary>OK</summary>
    public const int OK = 26;
    /// <summary>Cancel</summary>
    public const int Cancel = 27;
    /// <summary>Buy</summary>
    public const int Buy = 28;
    /// <summary>Lobby</summary>
    public const int Lobby = 29;
    /// <summary>Energy</summary>
    public const int Energy = 30;
    /// <summary>Gold</summary>
    public const int Gold = 31;
    /// <summary>Rubies</summary>
    public const int Rubies = 32;
    /// <summary>HP</summary>
    public const int HP = 33;
    /// <summary>ATK</summary>
    public const int ATK = 34;
    /// <summary>DEF</summary>
    public const int DEF = 35;
    /// <summary>Skill</summary>
    public const int Skill = 36;
    /// <summary>Warm-up</summary>
    public const int WarmUp = 37;
    /// <summary>All Words</summary>
    public const int AllWords = 38;
    /// <summary>Sunrise Meadow</summary>
    public const int SunriseMeadow = 39;
    /// <summary>Misty Mountains</summary>
    public const int MistyMountains = 40;
    /// <summary>Dusk Castle</summary>
    public const int DuskCastle = 41;
    /// <summary>Volcano Night</summary>
    public const int VolcanoNight = 42;
    /// <summary>Infinite Dungeons</summary>
    public const int InfiniteDungeons = 43;
    /// <summary>Clear Rate</summary>
    public const int ClearRate = 44;
    /// <summary>Unlock</summary>
    public const int Unlock = 45;
    /// <summary>Unlock this area for 30 rubies.</summary>
    public const int UnlockThisAreaFor30 = 46;
    /// <summary>Best Score</summary>
    public const int BestScore = 47;
    /// <summary>Stage Words</summary>
    public const int StageWords = 48;
    /// <summary>One right answer defeats a monster.↵One wrong answer or time-out ends the run...</summary>
    public const int OneRightAnswerDefeatsA = 49;
    /// <summary>Recruit Hero</summary>
    public const int RecruitHero = 50;
    /// <summary>A new hero joins your party!</summary>
    public const int ANewHeroJoinsYour = 51;
    /// <summary>10 Energy</summary>
    public const int N10Energy = 52;
    /// <summary>10,000 Gold</summary>
    public const int N10000Gold = 53;
    /// <summary>150,000 Gold</summary>
    public const int N150000Gold = 54;
    /// <summary>3 Free Rubies</summary>
    public const int N3FreeRubies = 55;
    /// <summary>1 Free Energy</summary>
    public const int N1FreeEnergy = 56;
    /// <summary>Watch Video</summary>
    public const int WatchVideo = 57;
    /// <summary>Daily Reward</summary>
    public const int DailyReward = 58;
    /// <summary>Win 10 stage battles</summary>
    public const int Win10StageBattles = 59;
    /// <summary>Win 3 stages with 3 stars</summary>
    public const int Win3StagesWith3 = 60;
    /// <summary>Level up a hero twice</summary>
    public const int LevelUpAHeroTwice = 61;
    /// <summary>A new version of Mirelorn is out! Please update the game.</summary>
    public const int ANewVersionOfMirelorn = 62;
    /// <summary>Land 5 critical hits</summary>
    public const int Land5CriticalHits = 63;
    /// <summary>Complete the 4 quests above</summary>
    public const int CompleteThe4QuestsAbove = 64;
    /// <summary>+2 Rubies</summary>
    public const int N2Rubies = 65;
    /// <summary>Claim</summary>
    public const int Claim = 66;
    /// <summary>No new posts right now.</summary>
    public const int NoNewPostsRightNow = 67;
    /// <summary>A Letter from the Princess</summary>
    public const int ALetterFromThePrincess = 68;
    /// <summary>New Letter!</summary>
    public const int NewLetter = 69;
    /// <summary>Study Calendar</summary>
    public const int StudyCalendar = 70;
    /// <summary>Days Studied</summary>
    public const int DaysStudied = 71;
    /// <summary>Questions Answered</summary>
    public const int QuestionsAnswered = 72;
    /// <summary>Study every day this month to win the trophy!</summary>
    public const int StudyEveryDayThisMonth = 73;
    /// <summary>Quit</summary>
    public const int Quit = 74;
    /// <summary>Leave Mirelorn for now?</summary>
    public const int LeaveMirelornForNow = 75;
    /// <summary>Dear Hero,↵The Sunrise Meadow is safe again, and the flowers remember their n...</summary>
    public const int DearHeroTheSunriseMeadow = 76;
    /// <summary>Dear Hero,↵The mountains echo with words again instead of roars. I practised ...</summary>
    public const int DearHeroTheMountainsEcho = 77;
    /// <summary>Dear Hero,↵My castle is home again! The ghosts are gone, and Father even said...</summary>
    public const int DearHeroMyCastleIs = 78;
    /// <summary>The last monster of the volcano fell, and the night sky over Mirelorn grew calm.</summary>
    public const int TheLastMonsterOfThe = 79;
    /// <summary>We did it! Every scattered word has come home to the kingdom.</summary>
    public const int WeDidItEveryScattered = 80;
    /// <summary>Wait, Princess. Someone is still hiding behind that rock.</summary>
    public const int WaitPrincessSomeoneIsStill = 81;
    /// <summary>A tiny alien peeked out, trembling. Its cracked spaceship lay in the volcano'...</summary>
    public const int ATinyAlienPeekedOut = 82;
    /// <summary>So the falling star was your ship! You were lost and frightened, weren't you?</summary>
    public const int SoTheFallingStarWas = 83;
    /// <summary>The aliens we fought were its crew, lost without our words. They never meant ...</summary>
    public const int TheAliensWeFoughtWere = 84;
    /// <summary>The alien bowed low and said its very first Japanese word: "Arigatō!"</summary>
    public const int TheAlienBowedLowAnd = 85;
    /// <summary>It learned Japanese by watching you fight! "Arigatō" means "thank you".</summary>
    public const int ItLearnedJapaneseByWatching = 86;
    /// <summary>Dō itashimashite, little friend! Now let's mend your ship together.</summary>
    public const int DItashimashiteLittleFriendNow = 87;
    /// <summary>By sunrise the little ship shone like a star again and rose into the sky.</summary>
    public const int BySunriseTheLittleShip = 88;
    /// <summary>Thank you, my hero. There are always more words to learn. Will you keep study...</summary>
    public const int ThankYouMyHeroThere = 89;
    /// <summary>Of course, Princess! Ganbarimasu: I'll do my best, every single day!</summary>
    public const int OfCoursePrincessGanbarimasuIll = 90;
    /// <summary>Sun</summary>
    public const int Sun = 91;
    /// <summary>Mon</summary>
    public const int Mon = 92;
    /// <summary>Tue</summary>
    public const int Tue = 93;
    /// <summary>Wed</summary>
    public const int Wed = 94;
    /// <summary>Thu</summary>
    public const int Thu = 95;
    /// <summary>Fri</summary>
    public const int Fri = 96;
    /// <summary>Sat</summary>
    public const int Sat = 97;
    /// <summary>Consonants</summary>
    public const int Consonants = 98;
    /// <summary>Vowels</summary>
    public const int Vowels = 99;
    /// <summary>Backup complete! Your progress is safe.</summary>
    public const int BackupCompleteYourProgressIs = 100;
    /// <summary>The two passwords do not match.</summary>
    public const int TheTwoPasswordsDoNot = 101;
    /// <summary>Use 2 or more letters, digits or _ only.</summary>
    public const int Use2OrMoreLetters = 102;
    /// <summary>Backup found!↵Saved on </summary>
    public const int BackupFoundSavedOn = 103;
    /// <summary>Your progress has been restored!</summary>
    public const int YourProgressHasBeenRestored = 104;
    /// <summary>Sound</summary>
    public const int Sound = 105;
    /// <summary>Music</summary>
    public const int Music = 106;
    /// <summary>Word Voice</summary>
    public const int WordVoice = 107;
    /// <summary>A new area is open!</summary>
    public const int ANewAreaIsOpen = 108;
    /// <summary>You need 30 rubies to unlock this area.</summary>
    public const int YouNeed30RubiesTo = 109;
    /// <summary>Dungeon A: Meadow Crypt↵Endless ghosts test you on all 155 words of the Sunri...</summary>
    public const int DungeonAMeadowCryptEndless = 110;
    /// <summary>Dungeon B: Troll Caves↵Endless trolls test you on all 160 words of the Misty ...</summary>
    public const int DungeonBTrollCavesEndless = 111;
    /// <summary>Dungeon C: Dragon Keep↵Endless dragons test you on all 140 words of the Dusk ...</summary>
    public const int DungeonCDragonKeepEndless = 112;
    /// <summary>Dungeon D: Star Crater↵Endless aliens test you on all 200 words of the Volcan...</summary>
    public const int DungeonDStarCraterEndless = 113;
    /// <summary>Voice A</summary>
    public const int VoiceA = 114;
    /// <summary>Voice B</summary>
    public const int VoiceB = 115;
    /// <summary>Correct!</summary>
    public const int Correct = 116;
    /// <summary>Wrong!</summary>
    public const int Wrong = 117;
    /// <summary>Time's Up!</summary>
    public const int TimesUp = 118;
    /// <summary>Romanization</summary>
    public const int Romanization = 119;
    /// <summary>Daily Reminder</summary>
    public const int DailyReminder = 120;
    /// <summary>Word Language</summary>
    public const int WordLanguage = 121;
    /// <summary>Menu Language</summary>
    public const int MenuLanguage = 122;
    /// <summary>Data Backup</summary>
    public const int DataBackup = 123;
    /// <summary>Credits</summary>
    public const int Credits = 124;
    /// <summary>More Games</summary>
    public const int MoreGames = 125;
    /// <summary>Checking for new words...</summary>
    public const int CheckingForNewWords = 126;
    /// <summary>Downloading new words...</summary>
    public const int DownloadingNewWords = 127;
    /// <summary>Creating your profile...</summary>
    public const int CreatingYourProfile = 128;
    /// <summary>In the kingdom of Mirelorn, every word holds a little magic.</summary>
    public const int InTheKingdomOfMirelorn = 129;
    /// <summary>One night a shooting star fell into the volcano. Words scattered, and monster...</summary>
    public const int OneNightAShootingStar = 130;
    /// <summary>Excuse me! Are you the traveller who came to learn Japanese words?</summary>
    public const int ExcuseMeAreYouThe = 131;
    /// <summary>That's me. But it looks like the kingdom has bigger problems right now...</summary>
    public const int ThatsMeButItLooks = 132;
    /// <summary>Monsters can only be beaten with words. Every word you know is a spell!</summary>
    public const int MonstersCanOnlyBeBeaten = 133;
    /// <summary>So if I pick the right meaning, my blade strikes true?</summary>
    public const int SoIfIPickThe = 134;
    /// <summary>Yes! Answer quickly for a critical hit, and I'll strike right after you.</summary>
    public const int YesAnswerQuicklyForA = 135;
    /// <summary>And if I get it wrong, or run out of time?</summary>
    public const int AndIfIGetIt = 136;
    /// <summary>Then the monster hits back. But don't worry: every mistake helps you remember!</summary>
    public const int ThenTheMonsterHitsBack = 137;
    /// <summary>All right, Princess. Let's win back Mirelorn's words, one word at a time!</summary>
    public const int AllRightPrincessLetsWin = 138;
    /// <summary>Next</summary>
    public const int Next = 139;
    /// <summary>Collected</summary>
    public const int Collected = 140;
    /// <summary>Collect!</summary>
    public const int Collect = 141;
    /// <summary>Not enough gold or rubies.</summary>
    public const int NotEnoughGoldOrRubies = 142;
    /// <summary>Pause</summary>
    public const int Pause = 143;
    /// <summary>Resume</summary>
    public const int Resume = 144;
    /// <summary>Retry</summary>
    public const int Retry = 145;
    /// <summary>This backup belongs to a different game.</summary>
    public const int ThisBackupBelongsToA = 146;
    /// <summary>Dungeon A is locked. Clear stage 31 first!</summary>
    public const int DungeonAIsLockedClear = 147;
    /// <summary>Dungeon B is locked. Clear stage 63 first!</summary>
    public const int DungeonBIsLockedClear = 148;
    /// <summary>Dungeon C is locked. Clear stage 91 first!</summary>
    public const int DungeonCIsLockedClear = 149;
    /// <summary>Dungeon D is locked. Clear stage 131 first!</summary>
    public const int DungeonDIsLockedClear = 150;
    /// <summary>Upload failed. Please try again.</summary>
    public const int UploadFailedPleaseTryAgain = 151;
    /// <summary>Upload complete!</summary>
    public const int UploadComplete = 152;
    /// <summary>This ID is already taken.</summary>
    public const int ThisIDIsAlreadyTaken = 153;
    /// <summary>This backup has already been restored.</summary>
    public const int ThisBackupHasAlreadyBeen = 154;
    /// <summary>Wrong password.</summary>
    public const int WrongPassword = 155;
    /// <summary>No backup found for this ID.</summary>
    public const int NoBackupFoundForThis = 156;
    /// <summary>Download failed. Please try again.</summary>
    public const int DownloadFailedPleaseTryAgain = 157;
    /// <summary>Mirelorn misses you!</summary>
    public const int MirelornMissesYou = 158;
    /// <summary>The Princess is waiting. A few words a day keep the monsters away!</summary>
    public const int ThePrincessIsWaitingA = 159;
    /// <summary>You got 3 free rubies!</summary>
    public const int YouGot3FreeRubies = 160;
    /// <summary>Next Stage</summary>
    public const int NextStage = 161;
    /// <summary>Continue?</summary>
    public const int Continue = 162;
    /// <summary>You bought 10,000 gold!</summary>
    public const int YouBought10000Gold = 163;
    /// <summary>You bought 150,000 gold!</summary>
    public const int YouBought150000Gold = 164;
    /// <summary>Paused</summary>
    public const int Paused = 165;
    /// <summary>Victory!</summary>
    public const int Victory = 166;
    /// <summary>Defeat...</summary>
    public const int Defeat = 167;
    /// <summary>Dungeon Run</summary>
    public const int DungeonRun = 168;
    /// <summary>Questions↵Correct↵Hit Rate</summary>
    public const int QuestionsCorrectHitRate = 169;
    /// <summary>Score</summary>
    public const int Score = 170;
    /// <summary>Reward</summary>
    public const int Reward = 171;
    /// <summary>Double Gold</summary>
    public const int DoubleGold = 172;
    /// <summary>Give Up</summary>
    public const int GiveUp = 173;
    /// <summary>Revive: 1 Ruby</summary>
    public const int Revive1Ruby = 174;
    /// <summary>Free Revive</summary>
    public const int FreeRevive = 175;
    /// <summary>Your Rubies</summary>
    public const int YourRubies = 176;
    /// <summary>New Record!</summary>
    public const int NewRecord = 177;
    /// <summary>Critical!</summary>
    public const int Critical = 178;
    /// <summary>Blocked!</summary>
    public const int Blocked = 179;
    /// <summary>Revived!</summary>
    public const int Revived = 180;
    /// <summary>Stage Clear!</summary>
    public const int StageClear = 181;
    /// <summary>Game Over</summary>
    public const int GameOver = 182;
    /// <summary>3-Star Bonus</summary>
    public const int N3StarBonus = 183;
    /// <summary>Enjoying Mirelorn?↵A quick rating helps us a lot!</summary>
    public const int EnjoyingMirelornAQuickRating = 184;
    /// <summary>Rate Now</summary>
    public const int RateNow = 185;
    /// <summary>No Thanks</summary>
    public const int NoThanks = 186;
    /// <summary>Save</summary>
    public const int Save = 187;
    /// <summary>Load</summary>
    public const int Load = 188;
    /// <summary>ID</summary>
    public const int ID = 189;
    /// <summary>Password</summary>
    public const int Password = 190;
    /// <summary>Confirm Password</summary>
    public const int ConfirmPassword = 191;
    /// <summary>Upload</summary>
    public const int Upload = 192;
    /// <summary>Download</summary>
    public const int Download = 193;
    /// <summary>ID and password: 2 or more letters, digits or _</summary>
    public const int IDAndPassword2Or = 194;
    /// <summary>Restore this backup?↵Your current progress will be replaced.</summary>
    public const int RestoreThisBackupYourCurrent = 195;
    /// <summary>Please wait...</summary>
    public const int PleaseWait = 196;
    /// <summary>Turn left or right to stop the monsters!</summary>
    public const int TurnLeftOrRightTo = 197;
    /// <summary>Gold Earned</summary>
    public const int GoldEarned = 198;
    /// <summary>Defeated</summary>
    public const int Defeated = 199;
    /// <summary>Bookmark</summary>
    public const int Bookmark = 200;
    /// <summary>Not in your review.</summary>
    public const int NotInYourReview = 201;
    /// <summary>Graphics</summary>
    public const int Graphics = 202;
    /// <summary>Smooth</summary>
    public const int Smooth = 203;
    /// <summary>Battery Saver</summary>
    public const int BatterySaver = 204;
    /// <summary>Leaderboards</summary>
    public const int Leaderboards = 205;
    /// <summary>Achievements</summary>
    public const int Achievements = 206;
    /// <summary>Sign In</summary>
    public const int SignIn = 207;
    /// <summary>Sign Out</summary>
    public const int SignOut = 208;
    /// <summary>Cloud Save</summary>
    public const int CloudSave = 209;
    /// <summary>Cloud Load</summary>
    public const int CloudLoad = 210;
    /// <summary>The End</summary>
    public const int TheEnd = 211;
    /// <summary>Thank you for playing!</summary>
    public const int ThankYouForPlaying = 212;
    /// <summary>A Japanese word quest</summary>
    public const int AJapaneseWordQuest = 213;
    /// <summary>+{0} s to answer</summary>
    public const int N0SToAnswer = 214;
    /// <summary>Blocks one hit</summary>
    public const int BlocksOneHit = 215;
    /// <summary>Blocks {0} hits</summary>
    public const int Blocks0Hits = 216;
    /// <summary>Revives once</summary>
    public const int RevivesOnce = 217;
    /// <summary>Revives {0} times</summary>
    public const int Revives0Times = 218;
    /// <summary>Skip</summary>
    public const int Skip = 219;
    /// <summary>Back to the lobby?</summary>
    public const int BackToTheLobby = 220;
    /// <summary>The energy spent on this battle is not given back.</summary>
    public const int TheEnergySpentOnThis = 221;
    /// <summary>Right</summary>
    public const int Right = 222;
    /// <summary>Missed</summary>
    public const int Missed = 223;
    /// <summary>Answer before this bar runs out, or the monster strikes!</summary>
    public const int AnswerBeforeThisBarRuns = 224;
    /// <summary>Answer fast, while the bar is green: a critical hit does double damage.</summary>
    public const int AnswerFastWhileTheBar = 225;
    /// <summary>Tap the right meaning, or press its key 1 to 4.</summary>
    public const int TapTheRightMeaningOr = 226;
    /// <summary>Let's go!</summary>
    public const int LetsGo = 227;
    /// <summary>Tap to start</summary>
    public const int TapToStart = 228;
    /// <summary>Your last changes are not saved yet: quit anyway?</summary>
    public const int YourLastChangesAreNot = 229;
    /// <summary>Your saved progress could not be read, so a new game begins. The damaged file...</summary>
    public const int YourSavedProgressCouldNot = 230;
    /// <summary>Kana Reading</summary>
    public const int KanaReading = 231;
    /// <summary>Review</summary>
    public const int Review = 232;
    /// <summary>Word List</summary>
    public const int WordList = 233;
    /// <summary>Nothing to review now: the next word comes {0}.</summary>
    public const int NothingToReviewNowThe = 234;
    /// <summary>today at {0}</summary>
    public const int TodayAt0 = 235;
    /// <summary>tomorrow</summary>
    public const int Tomorrow = 236;
    /// <summary>on {0}</summary>
    public const int On0 = 237;
    /// <summary>No words to review yet: the words you answer in battles come back here.</summary>
    public const int NoWordsToReviewYet = 238;
    /// <summary>Missed words: tap one to review it</summary>
    public const int MissedWordsTapOneTo = 239;
    /// <summary>{0} comes up in your next review.</summary>
    public const int N0ComesUpInYour = 240;
    /// <summary>Every word right!</summary>
    public const int EveryWordRight = 241;
    /// <summary>Review Clear!</summary>
    public const int ReviewClear = 242;
    /// <summary>Words reviewed: {0}</summary>
    public const int WordsReviewed0 = 243;
    /// <summary>Add to Review</summary>
    public const int AddToReview = 244;
    /// <summary>Stop Reviewing</summary>
    public const int StopReviewing = 245;
    /// <summary>In your review, due {0}.</summary>
    public const int InYourReviewDue0 = 246;
    /// <summary>now</summary>
    public const int Now = 247;
    /// <summary>Added: it comes up in your next review.</summary>
    public const int AddedItComesUpIn = 248;
    /// <summary>Taken out of your review.</summary>
    public const int TakenOutOfYourReview = 249;
    /// <summary>New</summary>
    public const int New = 250;
    /// <summary>Learning</summary>
    public const int Learning = 251;
    /// <summary>Familiar</summary>
    public const int Familiar = 252;
    /// <summary>Strong</summary>
    public const int Strong = 253;
    /// <summary>Next: {0}</summary>
    public const int Next0 = 254;
    /// <summary>How well you know each word, and when it comes back</summary>
    public const int HowWellYouKnowEach = 255;
    /// <summary>Theme: {0}</summary>
    public const int Theme0 = 256;
    /// <summary>{0} gold</summary>
    public const int N0Gold = 257;
    /// <summary>1 ruby</summary>
    public const int N1Ruby = 258;
    /// <summary>{0} rubies</summary>
    public const int N0Rubies = 259;
    /// <summary>{0} energy</summary>
    public const int N0Energy = 260;
    /// <summary>You got {0}!</summary>
    public const int YouGot0 = 261;
    /// <summary>You bought {0}!</summary>
    public const int YouBought0 = 262;
    /// <summary>You need {0}; you have {1}.</summary>
    public const int YouNeed0YouHave = 263;
    /// <summary>Spend {0} for {1}?</summary>
    public const int Spend0For1 = 264;
    /// <summary>Spend {0} to unlock {1}?</summary>
    public const int Spend0ToUnlock1 = 265;
    /// <summary>Out of Energy</summary>
    public const int OutOfEnergy = 266;
    /// <summary>A battle takes 1 energy. The next one comes in {0}.</summary>
    public const int ABattleTakes1Energy = 267;
    /// <summary>Clear stage {0} first.</summary>
    public const int ClearStage0First = 268;
    /// <summary>Win {0} stage battles today: {1} so far.</summary>
    public const int Win0StageBattlesToday = 269;
    /// <summary>Win {0} stages with 3 stars today: {1} so far.</summary>
    public const int Win0StagesWith3 = 270;
    /// <summary>Level up a hero {0} times today: {1} so far.</summary>
    public const int LevelUpAHero0 = 271;
    /// <summary>Land {0} critical hits today: {1} so far.</summary>
    public const int Land0CriticalHitsToday = 272;
    /// <summary>Complete all {0} quests above today: {1} so far.</summary>
    public const int CompleteAll0QuestsAbove = 273;
    /// <summary>New quests in {0}</summary>
    public const int NewQuestsIn0 = 274;
    /// <summary>Selected</summary>
    public const int Selected = 275;
    /// <summary>Claimed</summary>
    public const int Claimed = 276;
    /// <summary>News</summary>
    public const int News = 277;
    /// <summary>Sign in to see the leaderboards.</summary>
    public const int SignInToSeeThe = 278;
    /// <summary>Sign in to see your achievements.</summary>
    public const int SignInToSeeYour = 279;
    /// <summary>Sign in to use saved games.</summary>
    public const int SignInToUseSaved = 280;
    /// <summary>New names (up to 16 letters) make a new account.</summary>
    public const int NewNamesUpTo16 = 281;
    /// <summary>Welcome, {0}! Your new account is ready.</summary>
    public const int Welcome0YourNewAccount = 282;
    /// <summary>Signed in as {0}.</summary>
    public const int SignedInAs0 = 283;
    /// <summary>Saved Games</summary>
    public const int SavedGames = 284;
    /// <summary>Stage {0}</summary>
    public const int Stage0 = 285;
}
