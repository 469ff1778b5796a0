using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Moves its object once from a start to an end position, then sends a message and/or removes it.</summary>
public sealed class AutoMove : Behaviour
{
    public Vector3 _startPos, _endPos;
    /// <summary>Fraction of the way per second.</summary>
    public float _speed = 1f;
    public bool _isStartPosSpawnPos;
    public bool _isEndNamedMessage;
    public SceneObject? _sendTarget;
    public string _sendMessage = "";
    public bool _isEndDestory;
    public SceneObject? _hero;
    public float i;
    public bool _isMove;

    protected internal override void Awake() => _hero = gameObject;

    protected internal override void Start()
    {
        // A copy is placed after it is made, so its spawn point is read when it first runs.
        if (_isStartPosSpawnPos) _startPos = gameObject.localPosition;
        _isMove = true;
    }

    protected internal override void FixedUpdate()
    {
        if (!_isMove) return;
        i += Time.fixedDeltaTime * _speed;
        (_hero ?? gameObject).localPosition = Vector3.Lerp(_startPos, _endPos, Math.Clamp(i, 0f, 1f));
        if (i < 1) return;
        _isMove = false;
        if (_isEndNamedMessage)
        {
            if (_sendTarget != null) _sendTarget.SendMessage(_sendMessage);
            else Log.Error($"AutoMove on \"{name}\" has no target for {_sendMessage}");
        }
        if (_isEndDestory) Destroy(gameObject);
    }

    /// <summary>Stops where it stands; no end action follows.</summary>
    public void StopMove() => _isMove = false;
}
