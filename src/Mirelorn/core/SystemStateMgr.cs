using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>State that crosses scenes but is not saved: whether the next battle is an infinite dungeon, or a random-word battle.</summary>
public sealed class SystemStateMgr : Behaviour
{
    public static SystemStateMgr? _systemStateMgr => Instance<SystemStateMgr>.Current;
    public bool _isInfiniteDungeon;
    /// <summary>The title text of a random-word battle the lobby opened (Warm-up, All Words); 0 for a stage or a dungeon.</summary>
    public int _randomWordsTitle;

    protected internal override void Awake()
    {
        if (!ClaimSingleInstance<SystemStateMgr>()) return;
    }
}
