using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>A tap sends the named message <see cref="_message"/> to the target with <see cref="_value"/>.</summary>
public sealed class BN_NamedMessageWithInt : Behaviour
{
    public SceneObject? _sendMessageTarget;
    public string _message = "";
    public int _value;

    protected internal override void Awake() => ButtonHook.Bind(this, Act);

    public void Act()
    {
        if (_sendMessageTarget != null) _sendMessageTarget.SendMessage(_message, _value);
        else Log.Error($"{GetType().Name} on \"{name}\" has no target for {_message}");
    }
}
