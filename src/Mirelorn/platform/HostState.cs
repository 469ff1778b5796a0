namespace Mirelorn.Platform;

/// <summary>
/// Everything one running game keeps between frames: its clock, input, interface state, log, device
/// services, settings, profile, routes, sound and the game's own managers. A <see cref="GameHost"/>
/// owns one and makes it current; the engine's static entry points (Time, Input, Device, Log,
/// Profile, Settings, Routes, Audio, Ui) read the current one, so several games can run side by side
/// in one process, each on its own flow of execution.
/// </summary>
public sealed class HostState
{
    static readonly AsyncLocal<HostState?> _current = new();
    /// <summary>The state of code that runs with no game: tools, checks of plain types.</summary>
    static readonly HostState Outside = new();

    public static HostState Current => _current.Value ?? Outside;

    /// <summary>Makes this the state of the calling flow (and of the work it starts).</summary>
    public void MakeCurrent()
    {
        if (_current.Value != this) _current.Value = this;
    }

    internal readonly FrameClock Clock = new();
    internal readonly InputState Input = new();
    internal readonly UiState Ui = new();
    internal readonly LogState Log = new();
    internal readonly DeviceServices Device = new();
    internal Engine? Engine;
    internal ProfileStore? Profile;
    internal Settings Settings = Settings.Empty;
    internal RouteTable Routes = new();
    internal IAudio Audio = new SilentAudio();
    internal IReminderScheduler? Reminders;
    internal Func<SceneObject, IHouseAdCards, IAdsClient> CreateAds = (host, cards) => new HouseAds(host, cards);
    internal FrameStats? FrameStats;

    // The values of PerHost<T>, by the slot number each T draws once.
    static int _slots;
    object?[] _values = new object?[16];

    /// <summary>
    /// A new game starts on this state: what the last one left (its managers, routes, profile) goes;
    /// the services a test set up (clock, dice, log, device, reminders, adverts) stay.
    /// </summary>
    internal void BeginRun()
    {
        Array.Clear(_values);
        Engine = null;
        Profile = null;
        Routes = new();
        Settings = Settings.Empty;
        FrameStats = null;
    }

    internal static int NewSlot() => Interlocked.Increment(ref _slots) - 1;

    internal object? GetSlot(int i) => i < _values.Length ? _values[i] : null;

    internal void SetSlot(int i, object? value)
    {
        if (i >= _values.Length) Array.Resize(ref _values, Math.Max(i + 1, _values.Length * 2));
        _values[i] = value;
    }
}
