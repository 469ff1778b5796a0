using Mirelorn.Platform;

namespace Mirelorn.Battle;

/// <summary>On an answer button: sends the word number the button stands for.</summary>
public sealed class AnswerBnNum : Behaviour
{
    public SceneObject? _sendMessageTarget;
    public string _message = "GetAnswer";
    public int _value;

    public void GoNamedMessage() => _sendMessageTarget?.SendMessage(_message, _value);
}
