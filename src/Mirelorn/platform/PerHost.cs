namespace Mirelorn.Platform;

/// <summary>
/// One value of <typeparamref name="T"/> for each running game, kept in its <see cref="HostState"/>:
/// a subsystem's small piece of run-long state without a process-wide static.
/// </summary>
public static class PerHost<T> where T : class
{
    static readonly int Slot = HostState.NewSlot();

    public static T? Value
    {
        get => (T?)HostState.Current.GetSlot(Slot);
        set => HostState.Current.SetSlot(Slot, value);
    }

    /// <summary>The value, made by <paramref name="create"/> the first time this game asks.</summary>
    public static T Get(Func<T> create) => Value ?? (T)(Value = create());
}

/// <summary>
/// A manager's instance slot in the running game: set when the manager wakes, read by the managers
/// that call it; a destroyed manager reads as none.
/// </summary>
public static class Instance<T> where T : Behaviour
{
    public static T? Current => PerHost<T>.Value is { IsAlive: true } v ? v : null;

    public static void Set(T value) => PerHost<T>.Value = value;

    /// <summary>Empties the slot if it still holds <paramref name="value"/>.</summary>
    public static void Clear(T value)
    {
        if (PerHost<T>.Value == value) PerHost<T>.Value = null;
    }
}
