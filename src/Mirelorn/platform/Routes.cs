namespace Mirelorn.Platform;

/// <summary>
/// Where a subsystem's results go. A result ("a rewarded video paid out") leads, in a given active
/// scene or in any, to a named message on a receiver. The game wires the whole table once, where every
/// subsystem is known, so a manager sends its result without knowing who takes it.
/// </summary>
public sealed class RouteTable
{
    readonly record struct Route(string Result, string? Scene, string ReceiverName, Func<SceneObject?> Receiver, string Message);

    readonly List<Route> _routes = new();

    /// <summary>
    /// Sends <paramref name="message"/> to the receiver when <paramref name="result"/> is sent while
    /// <paramref name="scene"/> is active (any scene when null).
    /// </summary>
    public RouteTable Add(string result, string? scene, string receiverName, Func<SceneObject?> receiver, string message)
    {
        _routes.Add(new Route(result, scene, receiverName, receiver, message));
        return this;
    }

    /// <summary>A receiver held in a manager's static slot; a destroyed one counts as not there.</summary>
    public static Func<SceneObject?> Slot(Func<Behaviour?> slot) => () => slot() is { IsAlive: true } b ? b.gameObject : null;

    /// <summary>A receiver found by its scene object's name.</summary>
    public static Func<SceneObject?> Named(string objectName) => () => Engine.Current.FindAny(objectName) is { IsDestroyed: false } o ? o : null;

    /// <summary>Delivers a result; true when a route took it. A route whose receiver is missing logs one line.</summary>
    public bool Send(string result, object? arg = null)
    {
        var scene = Engine.Current.activeSceneName;
        foreach (var r in _routes)
        {
            if (r.Result != result || (r.Scene != null && r.Scene != scene)) continue;
            if (r.Receiver() is { } to) to.SendMessage(r.Message, arg);
            else Log.Error($"SendMessage {r.Message} has no receiver: {r.ReceiverName} is not in scene \"{scene}\"");
            return true;
        }
        return false;
    }
}

/// <summary>The game's one table of routes, set up with the scenes.</summary>
public static class Routes
{
    public static RouteTable Current
    {
        get => HostState.Current.Routes;
        set => HostState.Current.Routes = value;
    }

    public static bool Send(string result, object? arg = null) => Current.Send(result, arg);
}
