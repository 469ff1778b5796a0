namespace Mirelorn.Platform;

/// <summary>An outcome one subsystem announces without knowing who takes it ("a rewarded video paid out").</summary>
public sealed class Result(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>
/// Where a subsystem's results go. A result leads, in a given active scene or in any, to a call on a
/// receiver. The game wires the whole table once, where every subsystem is known, so a manager sends
/// its result without knowing who takes it.
/// </summary>
public sealed class RouteTable
{
    readonly record struct Route(Result Result, string? Scene, string ReceiverName, Func<Behaviour?> Receiver, Action<Behaviour> Take);

    readonly List<Route> _routes = new();

    /// <summary>
    /// Calls <paramref name="take"/> on the receiver when <paramref name="result"/> is sent while
    /// <paramref name="scene"/> is active (any scene when null).
    /// </summary>
    public RouteTable Add<T>(Result result, string? scene, string receiverName, Func<T?> receiver, Action<T> take) where T : Behaviour
    {
        _routes.Add(new Route(result, scene, receiverName, () => receiver() is { IsAlive: true } r ? r : null, b => take((T)b)));
        return this;
    }

    /// <summary>Delivers a result; true when a route took it. A route whose receiver is missing logs one line.</summary>
    public bool Send(Result result)
    {
        var scene = Engine.Current.activeSceneName;
        foreach (var r in _routes)
        {
            if (r.Result != result || (r.Scene != null && r.Scene != scene)) continue;
            if (r.Receiver() is { } to) r.Take(to);
            else Log.Error($"{result.Name} has no receiver: {r.ReceiverName} is not in scene \"{scene}\"");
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

    public static bool Send(Result result) => Current.Send(result);
}
