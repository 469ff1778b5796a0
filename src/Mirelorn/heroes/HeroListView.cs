using Mirelorn.Behaviours;
using Mirelorn.Platform;

namespace Mirelorn.Heroes;

/// <summary>The hero roster's objects: its panel, the button copied for each hero, the popups and the level-up effects.</summary>
public sealed class HeroListView
{
    public SceneObject Panel = null!, Template = null!, NewHero = null!, BuyPopup = null!;
    public Image NewHeroPic = null!;
    public SceneObject[] Effects = [];
    public SpriteLink Portraits = null!;
}
