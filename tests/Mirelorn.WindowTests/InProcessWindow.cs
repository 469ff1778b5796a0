using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Mirelorn.Platform;

namespace Mirelorn.WindowTests;

/// <summary>
/// The one window the in-process checks draw in, opened once for the process on a thread of its
/// own, as the game does: a second window opened after the first has closed can find the graphics
/// driver's functions missing under Xvfb and take the whole test process down. Every check runs
/// its body on the window's thread, where its drawing context lives.
/// </summary>
public sealed class InProcessWindow : IDisposable
{
    readonly BlockingCollection<Action> _work = new();
    readonly Thread _thread;
    RaylibBackend? _window;

    public InProcessWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("needs a display: run the tests under xvfb-run");
        _thread = new Thread(() =>
        {
            foreach (var job in _work.GetConsumingEnumerable()) job();
        })
        { IsBackground = true, Name = "window" };
        _thread.Start();
        Run(() => _window = new RaylibBackend("in-process", 270, 480));
    }

    /// <summary>The window's own glyph metrics, as its text is laid out with.</summary>
    public GlyphMetrics Metrics => _window!.FontMetrics;

    /// <summary>Runs a check on the window's thread and rethrows what it threw.</summary>
    public void Run(Action check)
    {
        ExceptionDispatchInfo? failed = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { check(); }
            catch (Exception e) { failed = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failed?.Throw();
    }

    public void Dispose()
    {
        Run(() => _window?.Dispose());
        _work.CompleteAdding();
        _thread.Join();
    }
}

[CollectionDefinition(nameof(InProcessWindow))]
public sealed class InProcessWindowCollection : ICollectionFixture<InProcessWindow>;
