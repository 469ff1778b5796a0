using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// Plays named states, each a short <see cref="AnimationClip"/>, on its object. A clip's motion is laid
/// on top of where the object stands, so movers and layouts keep working underneath; when a clip ends
/// the object is back at rest and the default state (if any) plays. Runs on scaled time: a time scale
/// of 0 holds the pose.
/// </summary>
public sealed class Animator : Behaviour
{
    Dictionary<string, AnimationClip> _states = new();

    /// <summary>The state played when the animator is switched on and after every other state ends.</summary>
    public string? defaultState;
    public float speed = 1f;

    public string? currentState { get; private set; }
    /// <summary>Seconds into the current state.</summary>
    public float stateTime { get; private set; }

    AnimationClip? _clip;
    Vector3 _appliedOffset;
    float _appliedRotation;
    Vector3 _restScale;
    List<(Graphic g, Rgba colour, float alpha)> _restGraphics = new();

    public Animator AddState(string stateName, AnimationClip clip)
    {
        _states[stateName] = clip;
        return this;
    }

    public bool HasState(string stateName) => _states.ContainsKey(stateName);

    protected internal override void Awake()
    {
        // Copies of an animated object get their own state table and their own rest pose.
        _states = new Dictionary<string, AnimationClip>(_states);
        _restGraphics = new List<(Graphic g, Rgba colour, float alpha)>();
        _clip = null;
        currentState = null;
        _appliedOffset = Vector3.Zero;
        _appliedRotation = 0;
    }

    protected internal override void OnEnable()
    {
        if (_clip == null && defaultState != null && HasState(defaultState)) Play(defaultState);
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Starts the state from its beginning; the pose of a state still playing is taken off first.</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var clip))
        {
            Log.Warn($"Animator on \"{name}\" has no state \"{stateName}\"");
            return;
        }
        Rest();
        _clip = clip;
        currentState = stateName;
        stateTime = 0;
        if (clip.changesScale) _restScale = gameObject.localScale;
        if (clip.changesColour)
            foreach (var d in gameObject.SelfAndDescendants())
                foreach (var c in d.components)
                    if (c is Graphic g) _restGraphics.Add((g, g.color, g.alpha));
        Apply(0);
    }

    /// <summary>Back to rest with no state playing.</summary>
    public void Stop()
    {
        Rest();
        _clip = null;
        currentState = null;
    }

    protected internal override void Update()
    {
        if (_clip == null) return;
        stateTime += Time.deltaTime * speed;
        float length = _clip.length;
        if (stateTime < length || length <= 0 && _clip.loop)
        {
            Apply(stateTime);
            return;
        }
        if (_clip.loop)
        {
            stateTime %= length;
            Apply(stateTime);
            return;
        }
        if (_clip.hold)
        {
            stateTime = length;
            Apply(length);
            return;
        }
        var finished = currentState;
        Stop();
        if (defaultState != null && defaultState != finished && HasState(defaultState)) Play(defaultState);
    }

    void Apply(float t)
    {
        var clip = _clip!;
        var o = gameObject;
        if (clip.movesPosition)
        {
            var off = clip.OffsetAt(t);
            o.localPosition += off - _appliedOffset;
            _appliedOffset = off;
        }
        if (clip.rotates)
        {
            float r = clip.RotationAt(t);
            o.localRotation += r - _appliedRotation;
            _appliedRotation = r;
        }
        if (clip.changesScale)
        {
            var s = clip.ScaleAt(t);
            o.localScale = _restScale * new Vector3(s.X, s.Y, 1);
        }
        if (clip.changesColour)
        {
            float a = clip.AlphaAt(t);
            var tint = clip.TintAt(t);
            foreach (var (g, colour, alpha) in _restGraphics)
            {
                g.alpha = alpha * a;
                g.color = new Rgba(Mul(colour.R, tint.X), Mul(colour.G, tint.Y), Mul(colour.B, tint.Z), Mul(colour.A, tint.W));
            }
        }
    }

    static byte Mul(byte c, float k) => (byte)Math.Clamp(MathF.Round(c * k), 0, 255);

    void Rest()
    {
        if (_clip == null) return;
        var o = gameObject;
        o.localPosition -= _appliedOffset;
        o.localRotation -= _appliedRotation;
        if (_clip.changesScale) o.localScale = _restScale;
        foreach (var (g, colour, alpha) in _restGraphics)
        {
            g.color = colour;
            g.alpha = alpha;
        }
        _restGraphics.Clear();
        _appliedOffset = Vector3.Zero;
        _appliedRotation = 0;
    }
}
