using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>State that crosses scenes but is not saved: whether the next battle is an infinite dungeon.</summary>
public sealed class SystemStateMgr : Behaviour
{
    public static SystemStateMgr? _systemStateMgr => Instance<SystemStateMgr>.Current;
    public bool _isInfiniteDungeon;

    protected internal override void Awake()
    {
        if (!ClaimSingleInstance<SystemStateMgr>()) return;
    }
}
