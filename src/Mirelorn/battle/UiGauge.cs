/*
 * Keeps the drawn value, _changeValue, apart from the target, _currentValue, and moves the first
 * toward the second each frame, so a caller such as SystemMgr.HpGaugeUpdate only writes the
 * maximum and the target.
 */
using Mirelorn.Platform;

namespace Mirelorn.Battle;

/// <summary>A hit-point bar that glides toward its value instead of jumping.</summary>
public sealed class UiGauge : Behaviour
{
    public float _maxValue;
    public float _currentValue;
    public float _changeSpeed;
    public float _changeValue;
    public bool _isChangDecrease;
    public bool _isChangIncrease;
    public Image? _gaugeMain;

    protected internal override void Start()
    {
        _gaugeMain = GetComponent<Image>();
        _changeValue = _currentValue;
        _changeSpeed = _maxValue / 3;
        if (_gaugeMain != null) _gaugeMain.fillAmount = 1f;
    }

    public void ResetGauge()
    {
        // Uses _maxValue as it stands, so the maximum must be set first; the target is overwritten
        // too.
        _currentValue = _changeValue = _maxValue;
        if (_gaugeMain != null) _gaugeMain.fillAmount = 1f;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        // Drawn before this frame's step; a maximum of 0 gives an empty bar instead of a division
        // by zero.
        if (_gaugeMain != null) _gaugeMain.fillAmount = _maxValue > 0 ? _changeValue / _maxValue : 0f;
        if (_currentValue < _changeValue)
        {
            _isChangDecrease = true;
            // Recomputed as the gap closes, so the glide slows: a gap of 30 gives 160 points a
            // second, a gap of 2 gives 20. The added 10 keeps it from stalling just short of the
            // target.
            _changeSpeed = (_changeValue - _currentValue) * 5 + 10;
        }
        if (_isChangDecrease)
        {
            _changeValue -= dt * _changeSpeed;
            if (_changeValue <= _currentValue) _isChangDecrease = false;
        }
        if (_currentValue > _changeValue)
        {
            _isChangIncrease = true;
            _changeSpeed = (_currentValue - _changeValue) * 5 + 10;
        }
        if (_isChangIncrease)
        {
            _changeValue += dt * _changeSpeed;
            if (_changeValue >= _currentValue) _isChangIncrease = false;
        }
    }
}
