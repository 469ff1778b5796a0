using System.Collections;

namespace Mirelorn.Platform;

[Flags]
enum FrameCalls : byte { Update = 1, FixedUpdate = 2 }

/// <summary>
/// Base of every component. Call points, in the order the engine makes them:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active (after a scene's objects are all built, for scene objects).</item>
/// <item><c>OnEnable</c> each time the component becomes enabled on an active object.</item>
/// <item><c>Start</c> once, at the beginning of the first frame in which the component is enabled and active.</item>
/// <item><c>FixedUpdate</c> every physics step (0.02 s of scaled time; none while the time scale is 0).</item>
/// <item><c>Update</c> every frame, after the physics steps and after button taps of that frame.</item>
/// <item>Timed sequences resume after all <c>Update</c> calls of the frame.</item>
/// <item><c>OnDisable</c> when disabled, when its object is hidden, and before it is destroyed.</item>
/// <item><c>OnDestroy</c> once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// Hiding an object stops its timed sequences; disabling a component does not.
/// </summary>
public abstract class Behaviour
{
    public SceneObject gameObject { get; internal set; } = null!;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    bool _enabled = true;
    internal bool _awoken, _started, _destroyed, _enabledCalled;
    /// <summary>The frame calls its type has code for: pictures, texts and buttons have none, so a frame passes them by.</summary>
    internal readonly FrameCalls _calls;

    protected Behaviour() => _calls = FrameCallsOf(GetType());

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameCalls> Kinds = new();

    static FrameCalls FrameCallsOf(Type t) => Kinds.GetOrAdd(t, type =>
    {
        bool Overrides(string method) =>
            type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        return (Overrides(nameof(Update)) ? FrameCalls.Update : 0) | (Overrides(nameof(FixedUpdate)) ? FrameCalls.FixedUpdate : 0);
    });
    internal List<Coroutine> _coroutines = new();

    internal Behaviour CloneShallow()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.OnCloned();
        return copy;
    }

    /// <summary>Lets a copy take its own instances of what a shallow copy would share.</summary>
    internal virtual void OnCloned() { }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject.Engine.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool isActiveAndEnabled => _enabled && !_destroyed && gameObject.activeInHierarchy;
    public bool IsAlive => !_destroyed && !gameObject.IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed sequence; it runs its first step at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine, bool unscaled = false)
    {
        var c = new Coroutine(routine, unscaled);
        if (!gameObject.activeInHierarchy || _destroyed)
        {
            Log.Error($"Timed sequence not started: object \"{name}\" is inactive");
            return c;
        }
        _coroutines.Add(c);
        c.Tick();
        return c;
    }

    public void StopCoroutine(Coroutine c) { c.Stop(); _coroutines.Remove(c); }

    public void StopAllCoroutines()
    {
        foreach (var c in _coroutines) c.Stop();
        _coroutines.Clear();
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();
    public SceneObject transform => gameObject;

    public void SendMessage(string method, object? arg = null) => gameObject.SendMessage(method, arg);

    /// <summary>
    /// The rule of the scene-surviving managers: the first instance keeps its object across scene
    /// changes and takes the slot; a later duplicate removes its own object. False for a duplicate.
    /// </summary>
    protected bool ClaimSingleInstance<T>() where T : Behaviour
    {
        if (Instance<T>.Current is { } first && first != this)
        {
            Destroy(gameObject);
            return false;
        }
        DontDestroyOnLoad(gameObject);
        Instance<T>.Set((T)this);
        return true;
    }

    public static void Destroy(SceneObject obj) => obj.Destroy();
    public static void Destroy(Behaviour b) => b.gameObject.Engine.DestroyComponent(b);
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Engine.MarkSurviving(obj);
}
