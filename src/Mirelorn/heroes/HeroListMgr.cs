using Mirelorn.Platform;

namespace Mirelorn.Heroes;

/// <summary>The hero roster: buying, selecting and levelling up the nine heroes.</summary>
public sealed class HeroListMgr : Behaviour
{
    public static HeroListMgr? _heroListMgr;

    protected internal override void Awake() => _heroListMgr = this;

    protected internal override void OnDestroy()
    {
        if (_heroListMgr == this) _heroListMgr = null;
    }

    public void HeroLevelUp() { }
}
