using System.Reflection;
using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>
/// Reaches another subsystem's manager ("_systemMgr" of SystemMgr ...) by its class name: the static
/// slot when that class has one, else the live component of that name in the scene. A manager that
/// is not there costs one log line, like any named message without a receiver.
/// </summary>
public static class ManagerSlot
{
    static readonly Dictionary<(string, string), FieldInfo?> Slots = new();

    /// <summary>The live manager of that class, or null.</summary>
    public static Behaviour? Get(string className, string slotName)
    {
        if (!Slots.TryGetValue((className, slotName), out var field))
        {
            var type = typeof(ManagerSlot).Assembly.GetTypes().FirstOrDefault(t => t.Name == className && typeof(Behaviour).IsAssignableFrom(t));
            field = type?.GetField(slotName, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
            Slots[(className, slotName)] = field;
        }
        if (field?.GetValue(null) is Behaviour { IsAlive: true } b) return b;
        foreach (var o in Engine.Current.AllObjects())
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.components)
                if (c.GetType().Name == className && c.IsAlive) return c;
        }
        return null;
    }

    /// <summary>Sends a named message to the manager's scene object.</summary>
    public static void Send(string className, string slotName, string method, object? arg = null)
    {
        var mgr = Get(className, slotName);
        if (mgr == null)
        {
            Log.Error($"SendMessage {method} has no receiver: there is no {className} ({slotName})");
            return;
        }
        mgr.gameObject.SendMessage(method, arg);
    }
}
