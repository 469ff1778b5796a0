using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>State that crosses scenes but is not saved: whether the next battle is an infinite dungeon, a review or a random-word battle.</summary>
public sealed class SystemStateMgr : Behaviour
{
    public static SystemStateMgr? _systemStateMgr => Instance<SystemStateMgr>.Current;
    public bool _isInfiniteDungeon;
    /// <summary>The title text of a random-word battle the lobby opened (Warm-up, All Words); 0 for a stage or a dungeon.</summary>
    public int _randomWordsTitle;
    /// <summary>The next battle asks the words due for review instead of a stage's.</summary>
    public bool _isReview;

    /// <summary>What the next battle is, set by the way into it; every way in sets all three.</summary>
    public static void NextBattle(bool dungeon, bool review, int randomWordsTitle = 0)
    {
        if (_systemStateMgr is not { } state) return;
        state._isInfiniteDungeon = dungeon;
        state._isReview = review;
        state._randomWordsTitle = randomWordsTitle;
    }

    protected internal override void Awake()
    {
        if (!ClaimSingleInstance<SystemStateMgr>()) return;
    }
}
