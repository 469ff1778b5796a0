using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// An on/off switch on a button object: each press flips it. Shows <see cref="graphic"/> (a check
/// mark) while on, and can slide a <see cref="knob"/> and colour a <see cref="track"/> like a switch.
/// </summary>
public sealed class Toggle : Behaviour, IPressReceiver
{
    public SceneObject? graphic;
    public SceneObject? knob;
    /// <summary>How far the knob sits from the centre: left when off, right when on.</summary>
    public float knobTravel;
    public Image? track;
    public Rgba onColor = Rgba.Hex("4CC38A"), offColor = Rgba.Hex("55607F");

    bool _isOn;
    List<Action<bool>> _onValueChanged = new();

    internal override void OnCloned() => _onValueChanged = new List<Action<bool>>();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            foreach (var h in _onValueChanged.ToArray())
            {
                try { h(value); }
                catch (Exception e) { Log.Error($"Toggle \"{name}\" handler failed: {e}"); }
            }
        }
    }

    public void OnValueChanged(Action<bool> handler) => _onValueChanged.Add(handler);

    /// <summary>Sets the state and its look without telling the handlers (a screen showing a stored choice).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    void IPressReceiver.OnButtonPressed() => isOn = !isOn;

    protected internal override void Awake() => Refresh();

    void Refresh()
    {
        graphic?.SetActive(_isOn);
        if (knob != null) knob.localPosition = new Vector3(_isOn ? knobTravel : -knobTravel, knob.localPosition.Y, knob.localPosition.Z);
        if (track != null) track.color = _isOn ? onColor : offColor;
    }
}
