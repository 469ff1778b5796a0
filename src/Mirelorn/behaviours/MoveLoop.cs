/*
 * Steps its object along x each frame through MoveWorld and compares its local x with the two
 * limits. Start sets off towards the maximum. At a limit Turn swaps the direction flags and starts
 * a pause, which Update counts down before the next step.
 */
using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Walks left and right between two x positions, pausing at each end.</summary>
public sealed class MoveLoop : Behaviour
{
    public float _maxX, _minX;
    /// <summary>Units per second.</summary>
    public float _speed;
    public bool _isAnimation;
    public string _aniName = "";
    public float _pauseTime;
    public bool _moveUp, _moveDown, _movePause;
    public float _waitTime;

    protected internal override void Start()
    {
        _moveUp = true;
        if (_isAnimation)
        {
            var animator = gameObject.GetComponentInChildren<Animator>();
            if (animator != null) animator.Play(_aniName);
            else Log.Warn($"MoveLoop on \"{name}\" has no animator for {_aniName}");
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (_moveUp && !_movePause)
        {
            MoveWorld.By(gameObject, dt * _speed);
            if (gameObject.localPosition.X >= _maxX) Turn(up: false);
        }
        if (_moveDown && !_movePause)
        {
            MoveWorld.By(gameObject, -dt * _speed);
            if (gameObject.localPosition.X <= _minX) Turn(up: true);
        }
        // Also runs in the frame that turned, so with _pauseTime 0 the pause ends in that same
        // frame.
        if (_movePause)
        {
            _waitTime -= dt;
            if (_waitTime <= 0) _movePause = false;
        }
    }

    void Turn(bool up)
    {
        _moveUp = up;
        _moveDown = !up;
        // Without this, a turn at _maxX would let the _moveDown block step back in the same frame.
        _movePause = true;
        _waitTime = _pauseTime;
    }
}
