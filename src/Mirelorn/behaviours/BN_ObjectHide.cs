/*
 * Binds its action to the button on its own object; a tap without a target does nothing.
 */
using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>A tap hides the target.</summary>
public sealed class BN_ObjectHide : Behaviour
{
    public SceneObject? _targetObj;

    protected internal override void Awake() => ButtonHook.Bind(this, Act);

    public void Act() => _targetObj?.SetActive(false);
}
