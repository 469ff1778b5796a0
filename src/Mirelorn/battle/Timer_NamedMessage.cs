using Mirelorn.Platform;

namespace Mirelorn.Battle;

/// <summary>
/// The answer timer: counts the answer time down on the physics step, shows it as a shrinking
/// coloured bar and sends its message once when the time is up. In the last second it sends
/// <see cref="_tickMessage"/> at each of <see cref="_tickTimes"/>, for the ticking that hurries the player.
/// </summary>
public sealed class Timer_NamedMessage : Behaviour
{
    public bool _onTimer;
    public float _setTime = 4.5f;
    public Image? _timerGauge;
    public List<Rgba> _gaugeColor = new();
    public SceneObject? _sendMessageTarget;
    public string _message = "TimeOver";
    public float _gaugeFillAmount = 1f;
    public float _leftTime;
    public string? _tickMessage;
    public float[] _tickTimes = [1f, 0.5f];

    public void SetTime(float seconds) => _setTime = seconds;

    public void ResetTimer()
    {
        _onTimer = false;
        _gaugeFillAmount = 1f;
        _leftTime = _setTime;
        if (_timerGauge != null) _timerGauge.fillAmount = 1f;
    }

    public void StartTimer() => _onTimer = true;
    public void StopTimer() => _onTimer = false;

    protected internal override void FixedUpdate()
    {
        _gaugeFillAmount = _setTime > 0 ? _leftTime / _setTime : 0f;
        if (_onTimer)
        {
            float before = _leftTime;
            _leftTime -= Time.fixedDeltaTime;
            if (_tickMessage != null && _sendMessageTarget != null && _leftTime > 0)
                foreach (var t in _tickTimes)
                    if (before > t && _leftTime <= t) _sendMessageTarget.SendMessage(_tickMessage);
            if (_timerGauge != null) _timerGauge.fillAmount = _gaugeFillAmount;
            if (_leftTime <= 0)
            {
                _onTimer = false;
                if (_sendMessageTarget != null) _sendMessageTarget.SendMessage(_message);
            }
        }
        if (_timerGauge == null || _gaugeColor.Count < 3) return;
        // At exactly 0.7 or 0.3 the bar keeps the colour it has.
        if (_gaugeFillAmount > 0.7f) _timerGauge.color = _gaugeColor[0];
        else if (_gaugeFillAmount < 0.7f && _gaugeFillAmount > 0.3f) _timerGauge.color = _gaugeColor[1];
        else if (_gaugeFillAmount < 0.3f) _timerGauge.color = _gaugeColor[2];
    }
}
