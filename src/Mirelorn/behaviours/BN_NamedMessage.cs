using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>A tap sends the named message <see cref="_message"/> to the target with no argument.</summary>
public sealed class BN_NamedMessage : Behaviour
{
    public SceneObject? _sendMessageTarget;
    public string _message = "";

    protected internal override void Awake() => ButtonHook.Bind(this, Act);

    public void Act()
    {
        if (_sendMessageTarget != null) _sendMessageTarget.SendMessage(_message);
        else Log.Error($"{GetType().Name} on \"{name}\" has no target for {_message}");
    }
}
