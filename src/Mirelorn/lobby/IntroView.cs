using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Lobby;

/// <summary>
/// The lobby's objects that its manager works with, filled in by the scene as it builds them and
/// handed over before the manager wakes. The objects keep their names for drive scripts and tests.
/// </summary>
public sealed class IntroView
{
    public Label MyGold = null!, MyRuby = null!, UserId = null!;
    /// <summary>The quality switch's caption: the quality in use.</summary>
    public Label QualityLabel = null!;
    public Label HeroSkill = null!, HeroLv = null!, HeroName = null!, HeroBuyCost = null!;
    /// <summary>The skill as the player reads it; "Label_HeroSkill" keeps its code for scripts.</summary>
    public Label HeroSkillWords = null!;
    /// <summary>Hit points, attack and defence at the hero's level, and the rise of each after a level-up.</summary>
    public Label[] StatNumbers = new Label[3];
    public Rise[] StatUps = new Rise[3];
    /// <summary>The balances counting to a new figure, and what came in or went out.</summary>
    public CountingLabel GoldCount = null!, RubyCount = null!;
    public Rise GoldRise = null!, RubyRise = null!, EnergyRise = null!;
    /// <summary>The question a battle start without energy opens: when the next point comes, and the shop's two offers.</summary>
    public SlidePanel NoEnergy = null!;
    public Label NoEnergyText = null!;
    public Button NoEnergyFreeAp = null!;
    public SceneObject GaugeHp = null!, GaugeAtk = null!, GaugeDef = null!;
    public SceneObject HeroSlot = null!;
    public ObjectLink HeroObjLink = null!;
    public SceneObject WarningMessage = null!, InfoMessage = null!, InfoMessageLvUp = null!;
    public Label WarningText = null!, InfoText = null!, InfoLvUpText = null!;
    public PreLoading Loader = null!;
    public AudioSource ButtonSound = null!;
}
