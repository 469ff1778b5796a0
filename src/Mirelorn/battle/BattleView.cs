using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Words;

namespace Mirelorn.Battle;

/// <summary>One answer button as the battle scene builds it.</summary>
public sealed record AnswerSlot(SceneObject Button, Label Label, SceneObject Stroke, SceneObject Sign, AnswerBnNum Number);

/// <summary>
/// The objects of the battle scene that its manager works with, filled in by the scene as it builds
/// them and handed over before the manager wakes. The objects keep their names, so drive scripts and
/// tests still find them by name.
/// </summary>
public sealed class BattleView
{
    public Label Score = null!, Question = null!, PronunciationWord = null!, Judgment = null!, AbilityInfo = null!, HeroName = null!, MonsterName = null!;
    public SceneObject[] SkillChips = null!;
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
    public SceneObject DoubleGold = null!, GoNext = null!;

    // The continue panel, the next-stage panel and the warning box.
    public SceneObject PreResult = null!;
    public Label RubyCount = null!;
    public SceneObject NextStage = null!;
    public Label QuestWordJp = null!, QuestWordKr = null!, QuestWordPr = null!;
    public WordStats[] QuestWordRows = null!;
    public SceneObject WarningBox = null!;
    public Label WarningText = null!;

    public PreLoading LoadBattle = null!, LoadLobby = null!;
    /// <summary>The store-rating prompt, offered once after an early stage.</summary>
    public Mirelorn.Online.RatePopupMgr? RatePopup;
    public AudioSource VoiceAudio = null!, ButtonSound = null!;
}
