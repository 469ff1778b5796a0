using System.Collections;

namespace Mirelorn.Platform;

/// <summary>Something a timed sequence can yield to pause until it is satisfied.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

public static class Wait
{
    /// <summary>Waits this many seconds of scaled time.</summary>
    public static IWait Seconds(float seconds) => new SecondsWait(Time.time + seconds, scaled: true);

    /// <summary>Waits real seconds, also while the game is paused.</summary>
    public static IWait Realtime(float seconds) => new SecondsWait(Time.unscaledTime + seconds, scaled: false);

    public static IWait Until(Func<bool> condition) => new UntilWait(condition);

    sealed class SecondsWait(float until, bool scaled) : IWait
    {
        public bool KeepWaiting => (scaled ? Time.time : Time.unscaledTime) < until;
    }

    sealed class UntilWait(Func<bool> condition) : IWait
    {
        public bool KeepWaiting => !condition();
    }
}

/// <summary>A running timed sequence: an iterator that yields null (next frame), an <see cref="IWait"/> or a nested iterator.</summary>
public sealed class Coroutine
{
    readonly Stack<IEnumerator> _stack = new();
    IWait? _wait;

    internal Coroutine(IEnumerator routine, bool unscaled)
    {
        _stack.Push(routine);
        Unscaled = unscaled;
    }

    /// <summary>Runs while the time scale is 0 too.</summary>
    public bool Unscaled { get; }
    public bool Finished => _stack.Count == 0;

    internal void Stop() { _stack.Clear(); _wait = null; }

    /// <summary>Advances the sequence by one frame.</summary>
    internal void Tick()
    {
        if (_wait != null)
        {
            if (_wait.KeepWaiting) return;
            _wait = null;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more = top.MoveNext();
            // The step may have stopped its own sequence (hiding its object does): nothing is left to run.
            if (_stack.Count == 0) return;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IWait w:
                    if (!w.KeepWaiting) continue;
                    _wait = w;
                    return;
                default:
                    return;
            }
        }
    }
}
