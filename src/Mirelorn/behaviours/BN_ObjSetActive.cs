using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>A tap shows the target (when <see cref="_isOn"/>) or hides it.</summary>
public sealed class BN_ObjSetActive : Behaviour
{
    public SceneObject? _targetObj;
    public bool _isOn;

    protected internal override void Awake() => ButtonHook.Bind(this, Act);

    public void Act() => _targetObj?.SetActive(_isOn);
}
