using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Words;

namespace Mirelorn.Battle;

/// <summary>One answer button as the battle scene builds it, with the face and top edge that a judgment colours.</summary>
public sealed record AnswerSlot(SceneObject Button, Label Label, SceneObject Stroke, SceneObject Sign, AnswerBnNum Number, Image Face, Image Edge);

/// <summary>One row of the results' missed words: its word's player, its labels, and its mark, a bookmark that turns to a check once the word is put in review.</summary>
public sealed record MissedRow(SceneObject Row, WordStats Word, Label Text, Label Kana, Label Romaji, Label Meaning, Image Mark);

/// <summary>
/// The objects of the battle scene that its manager works with, filled in by the scene as it builds
/// them and handed over before the manager wakes. The objects keep their names, so drive scripts and
/// tests still find them by name.
/// </summary>
public sealed class BattleView
{
    public Label Score = null!, Question = null!, PronunciationWord = null!, Judgment = null!, AbilityInfo = null!, HeroName = null!, MonsterName = null!;
    /// <summary>The question word's kana, above it.</summary>
    public Label Kana = null!;
    /// <summary>Shown in place of the word when a question asks by ear; a tap says the word again.</summary>
    public Button Listen = null!;
    public SceneObject[] SkillChips = null!;
    /// <summary>The score caption a dungeon shows; a stage shows its counts and the stars in reach instead.</summary>
    public SceneObject ScoreCaption = null!, StageCounts = null!;
    public Image[] ReachStars = null!;
    public Label RightCount = null!, MissedCount = null!;
    public AnswerSlot[] Answers = null!;
    /// <summary>The answer buttons, the timer and the key hints: shown only while a question round runs.</summary>
    public SceneObject Round = null!;
    public Timer_NamedMessage Timer = null!;
    public UiGauge HpHero = null!, HpMonster = null!;
    public Image HeroPic = null!;
    public SpriteLink HeroPics = null!;
    public SceneObject PausePanel = null!;
    public Button PauseButton = null!, PauseClose = null!;

    // The stage: boxes, the princess, the model templates and the grave.
    public SceneObject HeroBox = null!, MonsterBox = null!, Princess = null!, Grave = null!;
    public SceneObject[] HeroModels = null!, MonsterModels = null!;

    /// <summary>The eight effects in their fixed order: damage left, damage right, clear, game over, critical, critical damage, shield, rebirth.</summary>
    public SceneObject[] Effects = null!;

    // Results.
    public SceneObject ResultPanel = null!, ResultDim = null!, Win = null!, Lose = null!, Infinity = null!, Reward = null!, RewardLines = null!, WinButtons = null!, NewRecord = null!, RubyReward = null!;
    public SceneObject[] Stars = null!;
    public Label RewardGold = null!, RubyRewardLabel = null!, QuestionResult = null!, QuestionResultTitle = null!, QuestionResultInfinity = null!, LvUpInfo = null!;
    public SceneObject DoubleGold = null!, GoNext = null!, Retry = null!, GoIntro = null!;
    /// <summary>The stars' empty slots; a review earns no stars and says what it went over instead.</summary>
    public SceneObject StarSlots = null!;
    public Label ReviewDone = null!;

    // The words missed in this battle, one row each in a scroll view; the scene builds row i when asked.
    public SceneObject MissedContent = null!;
    public Label MissedTitle = null!;
    public Func<int, MissedRow> AddMissedRow = null!;

    // The continue panel, the next-stage panel and the warning box.
    public SceneObject PreResult = null!;
    public Label RubyCount = null!;
    public SceneObject NextStage = null!;
    public Label QuestWordJp = null!, QuestWordKr = null!, QuestWordPr = null!;
    public WordStats[] QuestWordRows = null!;
    /// <summary>The next stage's words' kana, one a row after the word, and the stage's theme.</summary>
    public Label[] QuestWordKana = null!;
    public Label NextStageTheme = null!;
    public SceneObject WarningBox = null!;

    /// <summary>The question before leaving from the pause panel, with one way out shown: to the lobby or out of the game.</summary>
    public UiKit.SlidePanel LeaveQuestion = null!;
    public Image LeaveIcon = null!;
    public Label LeaveTitle = null!;
    public SceneObject LeaveToLobby = null!, LeaveQuit = null!;

    /// <summary>The first battle's guide: a dimmed cover, a frame round what a step tells of, and its card.</summary>
    public SceneObject Guide = null!, GuideFrame = null!, GuideCard = null!;
    public SceneObject[] GuideDim = null!;
    public Image GuideIcon = null!;
    public Label GuideText = null!, GuideStep = null!;
    public UiKit.KitButton GuideNext = null!;
    public Label WarningText = null!;

    public PreLoading LoadBattle = null!, LoadLobby = null!;
    /// <summary>The store-rating prompt, offered once after an early stage.</summary>
    public Mirelorn.Online.RatePopupMgr? RatePopup;
    public AudioSource VoiceAudio = null!, ButtonSound = null!;
}
