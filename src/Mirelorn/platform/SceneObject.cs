using System.Numerics;
using System.Reflection;

namespace Mirelorn.Platform;

/// <summary>
/// A node of a scene: name, tag, shown state, parent and children, a local placement on the
/// design canvas (origin at the centre, y up) and its components.
/// </summary>
public sealed class SceneObject
{
    internal readonly Engine Engine;
    readonly List<SceneObject> _children = new();
    internal readonly List<Behaviour> _components = new();
    bool _activeSelf = true;

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public SceneObject? parent { get; private set; }
    public IReadOnlyList<SceneObject> children => _children;
    public IReadOnlyList<Behaviour> components => _components;

    public Vector3 localPosition { get; set; }
    public Vector3 localScale { get; set; } = Vector3.One;
    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float localRotation { get; set; }
    /// <summary>Size of the object's rectangle for UI drawing and taps, in canvas units before scaling.</summary>
    public Vector2 size { get; set; }

    /// <summary>Extra drawing offset and brightness that buttons use for hover and press feedback.</summary>
    internal Vector2 DrawOffset;
    internal float DrawShade = 1f;

    internal bool IsSurviving;
    public bool IsDestroyed { get; internal set; }

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        this.name = name;
    }

    public static SceneObject Create(string name, SceneObject? parent = null) => Engine.Current.CreateObject(name, parent);

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeSelf && !IsDestroyed && (parent?.activeInHierarchy ?? true);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        bool now = activeInHierarchy;
        if (was != now) Engine.OnHierarchyActiveChanged(this, now);
    }

    public void SetParent(SceneObject? newParent)
    {
        if (newParent == parent) return;
        bool was = activeInHierarchy;
        if (parent != null) parent._children.Remove(this);
        else Engine.RemoveRoot(this);
        parent = newParent;
        if (parent != null) parent._children.Add(this);
        else Engine.AddRoot(this);
        bool now = activeInHierarchy;
        if (was != now) Engine.OnHierarchyActiveChanged(this, now);
    }

    public Vector3 position
    {
        get
        {
            if (parent == null) return localPosition;
            var ps = parent.lossyScale;
            return parent.position + localPosition * ps;
        }
    }

    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    /// <summary>The object's rectangle on the canvas: centre and size after scaling.</summary>
    public (Vector2 centre, Vector2 size) WorldRect()
    {
        var p = position;
        var s = lossyScale;
        return (new Vector2(p.X, p.Y), new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)));
    }

    public T AddComponent<T>(Action<T>? init = null) where T : Behaviour, new()
    {
        var c = new T { gameObject = this };
        init?.Invoke(c);
        _components.Add(c);
        Engine.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object and everything under it, depth first, as a list taken now.</summary>
    public List<SceneObject> SelfAndDescendants()
    {
        var all = new List<SceneObject>();
        CollectTree(all);
        return all;
    }

    internal void CollectTree(List<SceneObject> into)
    {
        into.Add(this);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectTree(into);
    }

    /// <summary>A direct or deeper child by name, shown or not; "a/b" walks a path.</summary>
    public SceneObject? FindChild(string pathOrName)
    {
        if (pathOrName.Contains('/'))
        {
            SceneObject? cur = this;
            foreach (var part in pathOrName.Split('/'))
            {
                cur = cur?._children.FirstOrDefault(c => c.name == part);
                if (cur == null) return null;
            }
            return cur;
        }
        foreach (var d in SelfAndDescendants())
            if (d != this && d.name == pathOrName) return d;
        return null;
    }

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    /// <summary>
    /// Calls the method of that name on every component of this object. A method with one parameter
    /// gets <paramref name="arg"/>; no receiver writes one error line and nothing else.
    /// </summary>
    public void SendMessage(string method, object? arg = null)
    {
        bool received = false;
        foreach (var c in _components.ToArray())
        {
            if (c._destroyed) continue;
            var m = MessageCache.Find(c.GetType(), method, arg);
            if (m == null) continue;
            received = true;
            var ps = m.GetParameters();
            try
            {
                m.Invoke(c, ps.Length == 0 ? null : [arg ?? (ps[0].HasDefaultValue ? ps[0].DefaultValue : null)]);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Log.Error($"{method} on \"{name}\" failed: {e.InnerException}");
            }
        }
        if (!received)
            Log.Error($"SendMessage {method} has no receiver on \"{name}\"");
    }

    public void Destroy() => Engine.DestroyObject(this);

    /// <summary>Copies this object and its children, with copies of their components, under a parent.</summary>
    public SceneObject Instantiate(SceneObject? under) => Engine.Copy(this, under);

    public override string ToString() => $"SceneObject({name})";
}

static class MessageCache
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static MethodInfo? Find(Type type, string method, object? arg)
    {
        if (!Cache.TryGetValue((type, method), out var found))
        {
            found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == method && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                .OrderBy(m => m.GetParameters().Length)
                .ToArray();
            Cache[(type, method)] = found;
        }
        if (found.Length == 0) return null;
        if (arg != null)
        {
            foreach (var m in found)
            {
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(arg)) return m;
            }
        }
        return found.FirstOrDefault(m => m.GetParameters().Length == 0)
               ?? (arg == null ? found.FirstOrDefault(m => !m.GetParameters()[0].ParameterType.IsValueType || m.GetParameters()[0].HasDefaultValue) : null);
    }
}
