using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Platform;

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
    public SceneObject GaugeHp = null!, GaugeAtk = null!, GaugeDef = null!;
    public SceneObject HeroSlot = null!;
    public ObjectLink HeroObjLink = null!;
    public SceneObject WarningMessage = null!, InfoMessage = null!, InfoMessageLvUp = null!;
    public Label WarningText = null!, InfoText = null!, InfoLvUpText = null!;
    public PreLoading Loader = null!;
    public AudioSource ButtonSound = null!;
}
