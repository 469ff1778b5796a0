using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// A contact zone on the canvas plane. Every collider is a trigger: overlaps are reported, nothing
/// pushes anything. Shapes follow the object's position and scale; rotation is not taken into account.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Centre of the shape relative to the object, in its local units.</summary>
    public Vector2 offset;

    internal Vector2 WorldCentre()
    {
        var p = gameObject.position;
        var s = gameObject.lossyScale;
        return new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
    }

    protected internal override void OnEnable() => gameObject.Engine.Physics.Add(this);
    protected internal override void OnDisable() => gameObject.Engine.Physics.Remove(this);
}

/// <summary>
/// A contact zone in space, for the 3D contacts (<c>OnTriggerEnter</c> and the rest). It touches
/// only other 3D colliders; like the 2D ones it is always a trigger and ignores rotation.
/// </summary>
public abstract class Collider3D : Behaviour
{
    /// <summary>Centre of the shape relative to the object, in its local units.</summary>
    public Vector3 center;

    internal Vector3 WorldCentre() => gameObject.position + center * gameObject.lossyScale;

    protected internal override void OnEnable() => gameObject.Engine.Physics3D.Add(this);
    protected internal override void OnDisable() => gameObject.Engine.Physics3D.Remove(this);
}

/// <summary>An axis-aligned box; a size of zero takes the object's rectangle and a depth of 1.</summary>
public sealed class BoxCollider : Collider3D
{
    public Vector3 size;

    internal Vector3 WorldHalfSize()
    {
        var local = size == Vector3.Zero ? new Vector3(gameObject.size, 1) : size;
        return Vector3.Abs(local * gameObject.lossyScale) / 2;
    }
}

/// <summary>A sphere; its radius grows with the largest of the object's scales.</summary>
public sealed class SphereCollider : Collider3D
{
    public float radius = 0.5f;

    internal float WorldRadius()
    {
        var s = Vector3.Abs(gameObject.lossyScale);
        return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}

/// <summary>An axis-aligned box; a size of zero takes the object's own rectangle.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size;

    internal Vector2 WorldHalfSize()
    {
        var s = gameObject.lossyScale;
        var local = size == Vector2.Zero ? gameObject.size : size;
        return new Vector2(local.X * MathF.Abs(s.X), local.Y * MathF.Abs(s.Y)) / 2;
    }
}

/// <summary>A circle; its radius grows with the larger of the object's two scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 50;

    internal float WorldRadius()
    {
        var s = gameObject.lossyScale;
        return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}

/// <summary>
/// The contact pass that follows every physics step, one for the 2D and one for the 3D colliders.
/// Each pair of overlapping colliders sends <c>OnTriggerEnter2D</c> (<c>OnTriggerEnter</c> in 3D) on
/// the first step it overlaps, <c>OnTriggerStay2D</c> on every later one and <c>OnTriggerExit2D</c> once
/// it parts, to the components of both objects, each getting the other side's object. A collider
/// that is disabled, hidden or destroyed ends its contacts at once. Colliders on one object, or on
/// an object and its own children, are parts of one body and never touch each other.
/// </summary>
public sealed class TriggerContacts
{
    readonly List<Behaviour> _colliders = new();
    readonly HashSet<Behaviour> _live = new();
    // Contacts by pair, the older collider first, so a pair is one contact however it is found.
    readonly HashSet<(Behaviour a, Behaviour b)> _touching = new();
    /// <summary>What a contact tells a component: its start, each step it lasts, its end.</summary>
    enum Phase { Enter, Stay, Exit }
    readonly string _kind;
    readonly Action<Behaviour, Phase, SceneObject> _tell;
    readonly Func<Behaviour, Behaviour, bool> _overlaps;

    TriggerContacts(string kind, Func<Behaviour, Behaviour, bool> overlaps, Action<Behaviour, Phase, SceneObject> tell)
    {
        _kind = kind;
        _overlaps = overlaps;
        _tell = tell;
    }

    internal static TriggerContacts Flat() => new("2D", (a, b) => Overlaps((Collider2D)a, (Collider2D)b), (c, phase, other) =>
    {
        if (c is not IFlatContacts r) return;
        if (phase == Phase.Enter) r.OnTriggerEnter2D(other);
        else if (phase == Phase.Stay) r.OnTriggerStay2D(other);
        else r.OnTriggerExit2D(other);
    });

    internal static TriggerContacts Space() => new("3D", (a, b) => Overlaps((Collider3D)a, (Collider3D)b), (c, phase, other) =>
    {
        if (c is not ISpaceContacts r) return;
        if (phase == Phase.Enter) r.OnTriggerEnter(other);
        else if (phase == Phase.Stay) r.OnTriggerStay(other);
        else r.OnTriggerExit(other);
    });

    internal void Add(Behaviour c)
    {
        if (_live.Add(c)) _colliders.Add(c);
    }

    internal void Remove(Behaviour c)
    {
        if (!_live.Remove(c)) return;
        _colliders.Remove(c);
        var ended = _touching.Where(p => p.a == c || p.b == c).ToList();
        foreach (var pair in ended)
        {
            _touching.Remove(pair);
            SendBoth(pair, Phase.Exit);
        }
    }

    /// <summary>Pairs of colliders touching now, for checks.</summary>
    public int ContactCount => _touching.Count;

    internal void Step()
    {
        if (_colliders.Count == 0 && _touching.Count == 0) return;
        var snapshot = _colliders.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
            for (int j = i + 1; j < snapshot.Length; j++)
            {
                var a = snapshot[i];
                var b = snapshot[j];
                // A receiver may have switched either side off during this pass.
                if (!_live.Contains(a) || !_live.Contains(b)) continue;
                if (SameBody(a.gameObject, b.gameObject)) continue;
                bool overlap = _overlaps(a, b);
                var pair = (a, b);
                if (overlap)
                {
                    if (_touching.Add(pair)) SendBoth(pair, Phase.Enter);
                    else SendBoth(pair, Phase.Stay);
                }
                else if (_touching.Remove(pair)) SendBoth(pair, Phase.Exit);
            }
    }

    static bool SameBody(SceneObject x, SceneObject y)
    {
        for (var p = x; p != null; p = p.parent) if (p == y) return true;
        for (var p = y; p != null; p = p.parent) if (p == x) return true;
        return false;
    }

    public static bool Overlaps(Collider2D a, Collider2D b) => (a, b) switch
    {
        (BoxCollider2D x, BoxCollider2D y) => BoxBox(x.WorldCentre(), x.WorldHalfSize(), y.WorldCentre(), y.WorldHalfSize()),
        (CircleCollider2D x, CircleCollider2D y) =>
            Vector2.DistanceSquared(x.WorldCentre(), y.WorldCentre()) < (x.WorldRadius() + y.WorldRadius()) * (x.WorldRadius() + y.WorldRadius()),
        (BoxCollider2D x, CircleCollider2D y) => BoxCircle(x.WorldCentre(), x.WorldHalfSize(), y.WorldCentre(), y.WorldRadius()),
        (CircleCollider2D x, BoxCollider2D y) => BoxCircle(y.WorldCentre(), y.WorldHalfSize(), x.WorldCentre(), x.WorldRadius()),
        _ => false,
    };

    public static bool Overlaps(Collider3D a, Collider3D b) => (a, b) switch
    {
        (BoxCollider x, BoxCollider y) => BoxBox(x, y),
        (SphereCollider x, SphereCollider y) =>
            Vector3.DistanceSquared(x.WorldCentre(), y.WorldCentre()) < (x.WorldRadius() + y.WorldRadius()) * (x.WorldRadius() + y.WorldRadius()),
        (BoxCollider x, SphereCollider y) => BoxSphere(x, y),
        (SphereCollider x, BoxCollider y) => BoxSphere(y, x),
        _ => false,
    };

    static bool BoxBox(BoxCollider x, BoxCollider y)
    {
        var d = Vector3.Abs(x.WorldCentre() - y.WorldCentre());
        var reach = x.WorldHalfSize() + y.WorldHalfSize();
        return d.X < reach.X && d.Y < reach.Y && d.Z < reach.Z;
    }

    static bool BoxSphere(BoxCollider box, SphereCollider sphere)
    {
        var c = box.WorldCentre();
        var h = box.WorldHalfSize();
        var centre = sphere.WorldCentre();
        float r = sphere.WorldRadius();
        return Vector3.DistanceSquared(Vector3.Clamp(centre, c - h, c + h), centre) < r * r;
    }

    static bool BoxBox(Vector2 c1, Vector2 h1, Vector2 c2, Vector2 h2) =>
        MathF.Abs(c1.X - c2.X) < h1.X + h2.X && MathF.Abs(c1.Y - c2.Y) < h1.Y + h2.Y;

    static bool BoxCircle(Vector2 c, Vector2 h, Vector2 centre, float r)
    {
        var nearest = Vector2.Clamp(centre, c - h, c + h);
        return Vector2.DistanceSquared(nearest, centre) < r * r;
    }

    void SendBoth((Behaviour a, Behaviour b) pair, Phase phase)
    {
        Send(pair.a.gameObject, phase, pair.b.gameObject);
        Send(pair.b.gameObject, phase, pair.a.gameObject);
    }

    /// <summary>Tells the live components of an object that listen for contacts; having none is fine.</summary>
    void Send(SceneObject target, Phase phase, SceneObject other)
    {
        // A hidden object's components hear nothing; the side still shown gets its call.
        if (!target.activeInHierarchy) return;
        foreach (var c in target._components.ToArray())
        {
            if (c._destroyed || !c.enabled || !c._awoken) continue;
            try { _tell(c, phase, other); }
            catch (Exception e) { Log.Error($"{phase} {_kind} contact on \"{target.name}\" failed: {e}"); }
        }
    }
}

/// <summary>A component that hears the 2D trigger contacts of its object; each call names the other object.</summary>
public interface IFlatContacts
{
    void OnTriggerEnter2D(SceneObject other) { }
    void OnTriggerStay2D(SceneObject other) { }
    void OnTriggerExit2D(SceneObject other) { }
}

/// <summary>A component that hears the 3D trigger contacts of its object; each call names the other object.</summary>
public interface ISpaceContacts
{
    void OnTriggerEnter(SceneObject other) { }
    void OnTriggerStay(SceneObject other) { }
    void OnTriggerExit(SceneObject other) { }
}
