using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// A viewport onto a larger <see cref="content"/> object, its child. The content is scrolled by the
/// mouse wheel over the view (a notch moves it a row, gliding there), by dragging anywhere in it (a
/// drag that starts on a button does not press it), and by the arrow, page and Home/End keys; a
/// released drag glides on and slows down.
/// The viewport clips what it shows, and taps outside it miss the rows it hides. Runs on unscaled
/// time, so a paused game still scrolls.
/// </summary>
public sealed class ScrollView : Behaviour
{
    public SceneObject? content;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units per wheel notch (0: one row of the content), and per arrow key press.</summary>
    public float wheelStep, keyStep = 60;

    /// <summary>A notch's distance when the content has no rows to go by.</summary>
    public const float DefaultRow = 90;
    /// <summary>How long after a wheel reading another one still belongs to the same turn of the wheel.</summary>
    const float WheelBurst = 0.15f;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Glide speed, canvas units per second along the scrolled distance.</summary>
    public Vector2 velocity;

    Vector2 _offset;
    /// <summary>Where the wheel sends the content; it glides there. Null when the wheel is not scrolling.</summary>
    Vector2? _wheelTarget;
    float _lastWheelAt = float.MinValue;
    bool _maybeDrag, _dragging;
    Vector2 _pressAt, _last;

    // The view keys go to: the one last touched, else the one under the pointer, else the first shown.
    static List<ScrollView> Shown => HostState.Current.Ui.ShownScrollViews;
    static ScrollView? _keyTarget
    {
        get => HostState.Current.Ui.ScrollKeyTarget;
        set => HostState.Current.Ui.ScrollKeyTarget = value;
    }

    /// <summary>How far the content is scrolled from its start: x to the right, y downwards.</summary>
    public Vector2 scrollOffset
    {
        get => _offset;
        set
        {
            _offset = Vector2.Clamp(value, Vector2.Zero, MaxOffset);
            _wheelTarget = null;
            Place();
        }
    }

    public Vector2 MaxOffset =>
        content == null ? Vector2.Zero : Vector2.Max(Vector2.Zero, content.size - gameObject.size) * new Vector2(horizontal ? 1 : 0, vertical ? 1 : 0);

    public bool CanScroll => MaxOffset.X > 0.5f || MaxOffset.Y > 0.5f;
    public bool isDragging => _dragging;

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<ClipRect>() == null) gameObject.AddComponent<ClipRect>();
        Place();
    }

    protected internal override void OnEnable() => Shown.Add(this);

    protected internal override void OnDisable()
    {
        Shown.Remove(this);
        if (_keyTarget == this) _keyTarget = null;
        _maybeDrag = _dragging = false;
        _wheelTarget = null;
        velocity = Vector2.Zero;
    }

    bool Over(Vector2 p)
    {
        var (c, s) = gameObject.WorldRect();
        if (!CanvasRect.Around(c, s).Contains(p)) return false;
        // A popup above the view takes the pointer for itself; the panel that holds the view, seen
        // between its rows, does not.
        var top = Ui.TopmostAt(gameObject.Engine, p);
        if (top == null) return true;
        for (var o = top; o != null; o = o.parent)
            if (o == gameObject) return true;
        for (var o = gameObject.parent; o != null; o = o.parent)
            if (o == top) return true;
        return false;
    }

    protected internal override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        var p = Input.pointerPosition;
        var before = _offset;

        if (Input.pointerPressed && p is { } down && Over(down))
        {
            _maybeDrag = true;
            _pressAt = _last = down;
            velocity = Vector2.Zero;
            _keyTarget = this;
        }
        if (_maybeDrag && Input.pointerHeld && p is { } at)
        {
            if (!_dragging && Vector2.Distance(at, _pressAt) > Ui.DragThreshold && CanScroll) _dragging = true;
            if (_dragging)
            {
                // The content follows the pointer: up scrolls on down the content, right goes back.
                var delta = at - _last;
                var step = new Vector2(-delta.X, delta.Y);
                _offset += step;
                if (dt > 0) velocity = Vector2.Lerp(velocity, step / dt, MathF.Min(1, dt * 10));
            }
            _last = at;
        }
        if (Input.pointerReleased || !Input.pointerHeld)
        {
            _maybeDrag = false;
            _dragging = false;
        }

        if (!_dragging && velocity != Vector2.Zero)
        {
            _offset += velocity * dt;
            velocity *= MathF.Pow(decelerationRate, dt);
            if (velocity.Length() < 5) velocity = Vector2.Zero;
        }

        if (Input.wheel != 0 && p is { } wp && Over(wp))
        {
            var axis = vertical ? new Vector2(0, 1) : new Vector2(1, 0);
            float notches = Input.wheel;
            // Some wheels report a notch as a fraction: the first reading of a turn is a whole notch,
            // while the small steps of a touchpad's stream that follows it move as far as they say.
            float now = Time.unscaledTime;
            if (MathF.Abs(notches) < 1 && now - _lastWheelAt > WheelBurst) notches = MathF.Sign(notches);
            _lastWheelAt = now;
            var from = _wheelTarget ?? _offset;
            _wheelTarget = Vector2.Clamp(from - axis * notches * Row(), Vector2.Zero, MaxOffset);
            velocity = Vector2.Zero;
            _keyTarget = this;
        }
        if (_wheelTarget is { } goal)
        {
            if (_dragging) _wheelTarget = null;
            else
            {
                _offset += (goal - _offset) * MathF.Min(1, dt * 20);
                if (Vector2.Distance(_offset, goal) < 0.5f)
                {
                    _offset = goal;
                    _wheelTarget = null;
                }
            }
        }

        if (TakesKeys(p) && Keys()) _wheelTarget = null;

        var clamped = Vector2.Clamp(_offset, Vector2.Zero, MaxOffset);
        // Gliding into an end stops there.
        if (clamped.X != _offset.X) velocity.X = 0;
        if (clamped.Y != _offset.Y) velocity.Y = 0;
        _offset = clamped;
        if (_offset != before || content != null) Place();
    }

    bool TakesKeys(Vector2? p)
    {
        if (_keyTarget is { isActiveAndEnabled: true } target) return target == this;
        if (p is { } at) foreach (var v in Shown) if (v.Over(at)) return v == this;
        return Shown.Count > 0 && Shown[0] == this;
    }

    /// <summary>Canvas units of a wheel notch: <see cref="wheelStep"/>, else the content's row, the least gap between its items.</summary>
    public float Row()
    {
        if (wheelStep > 0) return wheelStep;
        if (content == null) return DefaultRow;
        // Read when the wheel turns, so rows laid out late or added since count as they stand.
        var at = content.children.Where(c => c.activeSelf).Select(c => vertical ? c.localPosition.Y : c.localPosition.X).Distinct().Order().ToArray();
        // Items side by side in a grid share a row; a gap under this is no row apart.
        const float least = 24;
        float row = float.MaxValue;
        for (int i = 1; i < at.Length; i++)
            if (at[i] - at[i - 1] >= least) row = MathF.Min(row, at[i] - at[i - 1]);
        return row == float.MaxValue ? DefaultRow : row;
    }

    /// <summary>Scrolls by the keys pressed this frame; whether any did.</summary>
    bool Keys()
    {
        bool editing = InputField.Focused != null;
        var page = gameObject.size * 0.9f;
        float along = 0;
        if (Input.GetKeyDown(Key.Down)) along += keyStep;
        if (Input.GetKeyDown(Key.Up)) along -= keyStep;
        if (Input.GetKeyDown(Key.PageDown)) along += vertical ? page.Y : page.X;
        if (Input.GetKeyDown(Key.PageUp)) along -= vertical ? page.Y : page.X;
        // Home and End belong to a text being edited.
        if (!editing && Input.GetKeyDown(Key.Home)) along = -1e9f;
        if (!editing && Input.GetKeyDown(Key.End)) along = 1e9f;
        if (along == 0) return false;
        _offset += vertical ? new Vector2(0, along) : new Vector2(along, 0);
        velocity = Vector2.Zero;
        return true;
    }

    /// <summary>Puts the content's top-left corner at the view's, moved by the scrolled distance.</summary>
    void Place()
    {
        if (content == null) return;
        var view = gameObject.size;
        var z = content.localPosition.Z;
        content.localPosition = new Vector3(
            -view.X / 2 + content.size.X / 2 - _offset.X,
            view.Y / 2 - content.size.Y / 2 + _offset.Y, z);
    }
}
