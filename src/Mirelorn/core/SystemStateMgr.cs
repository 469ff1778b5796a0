using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>State that crosses scenes but is not saved: whether the next battle is an infinite dungeon or a review.</summary>
public sealed class SystemStateMgr : Behaviour
{
    public static SystemStateMgr? _systemStateMgr => Instance<SystemStateMgr>.Current;
    public bool _isInfiniteDungeon;
    /// <summary>The next battle asks the words due for review instead of a stage's.</summary>
    public bool _isReview;

    /// <summary>What the next battle is, set by the way into it; every way in sets both.</summary>
    public static void NextBattle(bool dungeon, bool review)
    {
        if (_systemStateMgr is not { } state) return;
        state._isInfiniteDungeon = dungeon;
        state._isReview = review;
    }

    protected internal override void Awake()
    {
        if (!ClaimSingleInstance<SystemStateMgr>()) return;
    }
}
