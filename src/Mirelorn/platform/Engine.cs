using System.Reflection;

namespace Mirelorn.Platform;

/// <summary>A pending background scene load.</summary>
public sealed class SceneLoad : IWait
{
    public string sceneName { get; }
    public bool isDone { get; internal set; }
    public bool KeepWaiting => !isDone;
    internal SceneLoad(string name) => sceneName = name;
}

/// <summary>
/// The main loop and the object world: scenes by name, surviving objects, lifecycle calls, timed
/// sequences, physics steps. One thread; one live engine at a time.
/// </summary>
public sealed class Engine
{
    /// <summary>The engine of the game running on this flow.</summary>
    public static Engine Current => HostState.Current.Engine!;

    readonly List<SceneObject> _sceneRoots = new();
    readonly List<SceneObject> _survivingRoots = new();
    readonly List<Behaviour> _all = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Behaviour> _destroyComponentQueue = new();
    readonly Dictionary<string, Action> _scenes = new();
    List<Behaviour>? _deferredAwake;
    SceneLoad? _pendingLoad;
    float _physicsAccumulator;

    public string? activeSceneName { get; private set; }
    /// <summary>Counts loaded scenes, so a caller can tell a reload of the same scene.</summary>
    public int sceneLoadCount { get; private set; }
    public IBackend Backend { get; }
    /// <summary>The trigger contacts, checked after every physics step.</summary>
    public TriggerContacts Physics { get; } = TriggerContacts.Flat();
    public TriggerContacts Physics3D { get; } = TriggerContacts.Space();

    /// <summary>Runs at the end of every frame, after all game code; the profile makes its writes durable here.</summary>
    public event Action? FrameEnded;
    /// <summary>Runs after a scene has been built and its objects woken.</summary>
    public event Action<string>? SceneLoaded;
    /// <summary>
    /// Asks the player whether to quit although the last changes are not saved, and answers through
    /// its argument (true: quit anyway). The game sets it with its scenes; without it the game quits.
    /// </summary>
    public Action<Action<bool>>? AskQuitUnsaved { get; set; }

    public Engine(IBackend backend)
    {
        Backend = backend;
        HostState.Current.Engine = this;
        Time.Reset();
    }

    public void RegisterScene(string name, Action build) => _scenes[name] = build;
    public bool HasScene(string name) => _scenes.ContainsKey(name);

    // ---------- objects ----------

    internal SceneObject CreateObject(string name, SceneObject? parent)
    {
        var o = new SceneObject(this, name);
        if (parent != null) o.SetParent(parent);
        else _sceneRoots.Add(o);
        return o;
    }

    internal void AddRoot(SceneObject o)
    {
        if (o.IsSurviving) _survivingRoots.Add(o); else _sceneRoots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        _sceneRoots.Remove(o);
        _survivingRoots.Remove(o);
        _onTop.Remove(o);
    }

    internal void MarkSurviving(SceneObject obj)
    {
        var root = obj;
        while (root.parent != null) root = root.parent;
        if (root.IsSurviving) return;
        _sceneRoots.Remove(root);
        foreach (var d in root.SelfAndDescendants()) d.IsSurviving = true;
        _survivingRoots.Add(root);
    }

    /// <summary>
    /// The roots in drawing order: the scene's, then the surviving ones, then those kept on top (the
    /// full-screen adverts), which are drawn, seen and tapped above everything else.
    /// </summary>
    public IEnumerable<SceneObject> Roots => _onTop.Count == 0 ? _sceneRoots.Concat(_survivingRoots) : Layered();

    IEnumerable<SceneObject> Layered()
    {
        foreach (var r in _sceneRoots) if (!_onTop.Contains(r)) yield return r;
        foreach (var r in _survivingRoots) if (!_onTop.Contains(r)) yield return r;
        foreach (var r in _sceneRoots) if (_onTop.Contains(r)) yield return r;
        foreach (var r in _survivingRoots) if (_onTop.Contains(r)) yield return r;
    }

    readonly HashSet<SceneObject> _onTop = new();

    /// <summary>Keeps a root object above every other, whatever is made after it.</summary>
    public void KeepOnTop(SceneObject root)
    {
        if (root.parent != null) throw new ArgumentException($"{root.name} is not a root object", nameof(root));
        _onTop.Add(root);
    }

    public List<SceneObject> AllObjects()
    {
        var all = new List<SceneObject>();
        foreach (var r in _sceneRoots) r.CollectTree(all);
        foreach (var r in _survivingRoots) r.CollectTree(all);
        return all;
    }

    /// <summary>The components as they stand at the start of a phase, in a buffer kept between frames.</summary>
    readonly List<Behaviour> _phase = new();

    List<Behaviour> Snapshot()
    {
        _phase.Clear();
        _phase.AddRange(_all);
        return _phase;
    }

    internal IReadOnlyList<Behaviour> Components => _all;

    /// <summary>The first shown object of that name; hidden objects are not found.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in AllObjects())
            if (o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>Any object of that name, shown or hidden.</summary>
    public SceneObject? FindAny(string name) => AllObjects().FirstOrDefault(o => o.name == name && !o.IsDestroyed);

    public SceneObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(o => o.tag == tag && o.activeInHierarchy);
    public IEnumerable<SceneObject> FindAllWithTag(string tag) => AllObjects().Where(o => o.tag == tag && o.activeInHierarchy);

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---------- lifecycle ----------

    internal void OnComponentAdded(Behaviour c)
    {
        _all.Add(c);
        if (_deferredAwake != null) { _deferredAwake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    void Wake(Behaviour c)
    {
        if (!c._awoken)
        {
            c._awoken = true;
            Guard(c, "Awake", c.Awake);
        }
        if (c.enabled && !c._destroyed && c.gameObject.activeInHierarchy) Enable(c);
    }

    void Enable(Behaviour c)
    {
        if (c._enabledCalled) return;
        c._enabledCalled = true;
        Guard(c, "OnEnable", c.OnEnable);
        if (!c._started) _pendingStart.Add(c);
    }

    void Disable(Behaviour c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        Guard(c, "OnDisable", c.OnDisable);
    }

    internal void RefreshEnabled(Behaviour c)
    {
        if (!c._awoken || c._destroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled) Enable(c); else Disable(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject obj, bool nowActive)
    {
        foreach (var o in obj.SelfAndDescendants())
        {
            if (o != obj && !o.activeInHierarchy && nowActive) continue;
            if (o != obj && !o.activeSelf) continue;
            foreach (var c in o._components.ToArray())
            {
                if (c._destroyed) continue;
                if (nowActive)
                {
                    if (_deferredAwake != null && _deferredAwake.Contains(c)) continue;
                    Wake(c);
                }
                else
                {
                    Disable(c);
                    c.StopAllCoroutines();
                }
            }
        }
    }

    internal void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var c in obj.SelfAndDescendants().SelectMany(o => o._components).ToArray())
            Disable(c);
        foreach (var d in obj.SelfAndDescendants()) d.IsDestroyed = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Behaviour c)
    {
        if (c._destroyed) return;
        Disable(c);
        c._destroyed = true;
        _destroyComponentQueue.Add(c);
    }

    void FinishDestroy(SceneObject obj)
    {
        foreach (var o in obj.SelfAndDescendants().ToArray())
            foreach (var c in o._components.ToArray())
            {
                c._destroyed = true;
                c.StopAllCoroutines();
                if (c._awoken) Guard(c, "OnDestroy", c.OnDestroy);
                _all.Remove(c);
            }
        if (obj.parent != null) obj.parent.RemoveChildInternal(obj);
        else RemoveRoot(obj);
    }

    static void Guard(Behaviour c, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{what} on \"{c.name}\" failed: {e}"); }
    }

    /// <summary>Copies an object tree with its components; references inside the tree point at the copies.</summary>
    internal SceneObject Copy(SceneObject original, SceneObject? under)
    {
        var map = new Dictionary<object, object>();
        var clones = new List<Behaviour>();
        SceneObject CopyTree(SceneObject src, SceneObject? parent)
        {
            var o = CreateObject(src.name, parent);
            o.tag = src.tag;
            o.localPosition = src.localPosition;
            o.localScale = src.localScale;
            o.localRotation = src.localRotation;
            o.size = src.size;
            if (!src.activeSelf) o.SetActive(false);
            map[src] = o;
            foreach (var c in src._components)
            {
                if (c._destroyed) continue;
                var k = c.CloneShallow();
                k.gameObject = o;
                k._awoken = k._started = k._destroyed = k._enabledCalled = false;
                k._coroutines = new();
                map[c] = k;
                clones.Add(k);
            }
            foreach (var ch in src.children) CopyTree(ch, o);
            return o;
        }
        var previous = _deferredAwake;
        _deferredAwake = new List<Behaviour>();
        var root = CopyTree(original, under);
        foreach (var k in clones)
        {
            foreach (var f in FieldsOf(k.GetType()))
            {
                var v = f.GetValue(k);
                if (v is Array list)
                {
                    // Lists of objects (an ObjectLink in a copied cell) point into the copy too.
                    var copy = (Array)list.Clone();
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    f.SetValue(k, copy);
                }
                else if (v != null && map.TryGetValue(v, out var mapped)) f.SetValue(k, mapped);
            }
            k.gameObject._components.Add(k);
            OnComponentAdded(k);
        }
        var toWake = _deferredAwake;
        _deferredAwake = previous;
        foreach (var k in toWake)
            if (k.gameObject.activeInHierarchy) Wake(k);
        return root;
    }

    static IEnumerable<FieldInfo> FieldsOf(Type t)
    {
        for (var cur = t; cur != null && cur != typeof(Behaviour); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsReference(f.FieldType) || f.FieldType.IsArray && IsReference(f.FieldType.GetElementType()!))
                    yield return f;
    }

    static bool IsReference(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Behaviour).IsAssignableFrom(t) || t == typeof(object);

    // ---------- scenes ----------

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        _pendingLoad = new SceneLoad(name);
    }

    /// <summary>Builds the scene once this frame's game code has run; the returned load reports when it is done.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        _pendingLoad = new SceneLoad(name);
        return _pendingLoad;
    }

    void PerformLoad(SceneLoad load)
    {
        if (!_scenes.TryGetValue(load.sceneName, out var build))
        {
            Log.Error($"Scene \"{load.sceneName}\" is not registered");
            load.isDone = true;
            return;
        }
        foreach (var r in _sceneRoots.ToArray())
        {
            DestroyObject(r);
            FinishDestroy(r);
        }
        _destroyQueue.Clear();
        _pendingStart.RemoveAll(c => c._destroyed);
        activeSceneName = load.sceneName;
        sceneLoadCount++;
        _deferredAwake = new List<Behaviour>();
        try { build(); }
        catch (Exception e) { Log.Error($"Building scene \"{load.sceneName}\" failed: {e}"); }
        var toWake = _deferredAwake;
        _deferredAwake = null;
        foreach (var c in toWake)
            if (!c._destroyed && c.gameObject.activeInHierarchy) Wake(c);
        load.isDone = true;
        Log.Info($"Scene loaded: {load.sceneName}");
        SceneLoaded?.Invoke(load.sceneName);
    }

    // ---------- the frame ----------

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds: physics steps, updates, sequences, end of frame.</summary>
    public void Frame(float dt)
    {
        Time.Advance(dt);

        RunStarts();

        _physicsAccumulator += Time.deltaTime;
        int steps = 0;
        while (_physicsAccumulator >= Time.fixedDeltaTime && steps < 10)
        {
            _physicsAccumulator -= Time.fixedDeltaTime;
            steps++;
            foreach (var c in Snapshot())
                if (c._calls.HasFlag(FrameCalls.FixedUpdate) && c._started && c.isActiveAndEnabled) Guard(c, "FixedUpdate", c.FixedUpdate);
            Physics.Step();
            Physics3D.Step();
        }
        if (steps == 10) _physicsAccumulator = 0;

        Ui.ProcessPointer(this);

        foreach (var c in Snapshot())
            if (c._calls.HasFlag(FrameCalls.Update) && c._started && c.isActiveAndEnabled) Guard(c, "Update", c.Update);

        bool paused = Time.timeScale == 0;
        foreach (var c in Snapshot())
        {
            if (c._coroutines.Count == 0 || c._destroyed || !c.gameObject.activeInHierarchy) continue;
            foreach (var co in c._coroutines.ToArray())
            {
                if (paused && !co.Unscaled) continue;
                try { co.Tick(); }
                catch (Exception e)
                {
                    Log.Error($"Timed sequence of {c.GetType().Name} on \"{c.name}\" failed: {e}");
                    co.Stop();
                }
            }
            c._coroutines.RemoveAll(co => co.Finished);
        }

        EndOfFrame();
    }

    void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c._started || c._destroyed) continue;
            if (!c.isActiveAndEnabled) continue; // started when it is switched on
            c._started = true;
            Guard(c, "Start", c.Start);
        }
    }

    void EndOfFrame()
    {
        foreach (var c in _destroyComponentQueue)
        {
            c.StopAllCoroutines();
            if (c._awoken) Guard(c, "OnDestroy", c.OnDestroy);
            c.gameObject._components.Remove(c);
            _all.Remove(c);
        }
        _destroyComponentQueue.Clear();
        foreach (var o in _destroyQueue.ToArray()) FinishDestroy(o);
        _destroyQueue.Clear();

        if (_pendingLoad is { isDone: false })
        {
            var l = _pendingLoad;
            _pendingLoad = null;
            PerformLoad(l);
        }
        FrameEnded?.Invoke();
    }

    /// <summary>Ends every object, as at quit.</summary>
    public void Shutdown()
    {
        foreach (var r in Roots.ToArray())
        {
            DestroyObject(r);
            FinishDestroy(r);
        }
        _destroyQueue.Clear();
        FrameEnded?.Invoke();
    }
}
