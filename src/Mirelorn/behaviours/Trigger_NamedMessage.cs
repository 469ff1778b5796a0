using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>A 3D contact zone: a contact by an object with the tag <see cref="_triggerTag"/> sends it with <see cref="_message"/>.</summary>
public sealed class Trigger_NamedMessage : Behaviour, ISpaceContacts
{
    public SceneObject? _sendMessageTarget;
    public string _message = "";
    public string _triggerTag = "";

    public void OnTriggerEnter(SceneObject other)
    {
        if (other.tag != _triggerTag) return;
        if (_sendMessageTarget != null) _sendMessageTarget.SendMessage(_message, other);
        else Log.Error($"Trigger_NamedMessage on \"{name}\" has no target for {_message}");
    }
}
