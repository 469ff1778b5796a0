using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>Curves that shape a motion between its two ends.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic, OutBack }

/// <summary>What a tween does at its end: stop, start over, or turn round.</summary>
public enum TweenStyle { Once, Loop, PingPong }

public static class Easing
{
    /// <summary>The curve's value at t (0..1); OutBack overshoots a little before it settles.</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.OutBack:
                {
                    const float c = 1.70158f;
                    float u = t - 1;
                    return 1 + (c + 1) * u * u * u + c * u * u;
                }
            default: return t;
        }
    }
}

/// <summary>
/// Moves, scales and/or fades its object between two ends over <see cref="duration"/> seconds.
/// The factor runs from 0 (the start) to 1 (the end): playing forward goes towards 1, backward towards
/// 0, from wherever the tween stands. Alpha multiplies the alpha of every picture and label of the
/// object and its children. Runs on scaled time unless <see cref="ignoreTimeScale"/>.
/// </summary>
public sealed class Tween : Behaviour
{
    public bool animatePosition;
    public Vector3 fromPosition, toPosition;
    public bool animateScale;
    public Vector3 fromScale = Vector3.One, toScale = Vector3.One;
    public bool animateAlpha;
    public float fromAlpha = 1f, toAlpha = 1f;

    public float duration = 0.25f;
    /// <summary>Seconds to wait each time it starts playing.</summary>
    public float delay;
    public Ease ease = Ease.OutCubic;
    public TweenStyle style = TweenStyle.Once;
    public bool ignoreTimeScale;
    /// <summary>Plays forward from the start when the scene starts.</summary>
    public bool playOnStart;

    /// <summary>Runs when a Once tween reaches the end it was played towards.</summary>
    public event Action? onFinished;

    public float factor { get; private set; }
    public bool isPlaying { get; private set; }
    public bool isForward { get; private set; } = true;

    float _delayLeft;
    Dictionary<Graphic, float> _baseAlpha = new();

    /// <summary>Sets the position ends; chainable after AddComponent.</summary>
    public Tween Move(Vector3 from, Vector3 to)
    {
        animatePosition = true; fromPosition = from; toPosition = to;
        return this;
    }

    public Tween Scale(Vector3 from, Vector3 to)
    {
        animateScale = true; fromScale = from; toScale = to;
        return this;
    }

    public Tween Fade(float from, float to)
    {
        animateAlpha = true; fromAlpha = from; toAlpha = to;
        return this;
    }

    protected internal override void Awake()
    {
        // A copy must not share the original's remembered alphas.
        _baseAlpha = new Dictionary<Graphic, float>();
    }

    protected internal override void Start()
    {
        if (playOnStart) PlayForwardFromStart();
    }

    /// <summary>Back to the start, stopped, with the start applied to the object.</summary>
    public void ResetToBeginning()
    {
        isPlaying = false;
        factor = 0;
        Sample(0);
    }

    public void Rewind() => ResetToBeginning();

    public void PlayForward() => Play(true);

    public void PlayBackward() => Play(false);

    public void PlayForwardFromStart()
    {
        ResetToBeginning();
        PlayForward();
    }

    public void Play(bool forward)
    {
        isForward = forward;
        isPlaying = true;
        _delayLeft = delay;
    }

    /// <summary>Stops where it stands.</summary>
    public void Stop() => isPlaying = false;

    protected internal override void Update()
    {
        if (!isPlaying) return;
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        float step = duration > 0 ? dt / duration : 1f;
        float f = factor + (isForward ? step : -step);
        bool finished = false;
        if (f >= 1 && isForward || f <= 0 && !isForward)
        {
            switch (style)
            {
                case TweenStyle.Loop:
                    f -= MathF.Floor(f);
                    break;
                case TweenStyle.PingPong:
                    f = isForward ? 2 - f : -f;
                    isForward = !isForward;
                    f = Math.Clamp(f, 0, 1);
                    break;
                default:
                    f = isForward ? 1 : 0;
                    isPlaying = false;
                    finished = true;
                    break;
            }
        }
        factor = f;
        Sample(f);
        if (finished) onFinished?.Invoke();
    }

    /// <summary>Applies the pose at factor f (0..1) without changing the play state.</summary>
    public void Sample(float f)
    {
        float e = Easing.Apply(ease, f);
        var o = gameObject;
        if (animatePosition) o.localPosition = Vector3.Lerp(fromPosition, toPosition, e);
        if (animateScale) o.localScale = Vector3.Lerp(fromScale, toScale, e);
        if (animateAlpha)
        {
            float a = fromAlpha + (toAlpha - fromAlpha) * e;
            foreach (var d in o.SelfAndDescendants())
                foreach (var c in d.components)
                {
                    if (c is not Graphic g) continue;
                    if (!_baseAlpha.TryGetValue(g, out var baseAlpha)) _baseAlpha[g] = baseAlpha = g.alpha;
                    g.alpha = baseAlpha * a;
                }
        }
    }
}
