using System.Numerics;

namespace Mirelorn.Platform;

public enum Key
{
    None, Escape, Enter, Backspace, Space, Tab, Alpha1, Alpha2, Alpha3, Alpha4, F11, Up, Down, Left, Right,
    // Text editing and scrolling; Control is held for either control key.
    Delete, Home, End, PageUp, PageDown, Control, V,
}

/// <summary>What the back end read from the devices for one frame.</summary>
public sealed class InputFrame
{
    public readonly HashSet<Key> Held = new();
    public readonly HashSet<Key> Pressed = new();
    public readonly HashSet<Key> Released = new();
    public Vector2? Pointer;            // canvas coordinates; null when outside the canvas
    public bool PointerHeld, PointerPressed, PointerReleased;
    public string Typed = "";
    public float Wheel;
}

/// <summary>Keys and the pointer for this frame, in canvas coordinates.</summary>
public static class Input
{
    static InputFrame _frame = new();
    static readonly List<Key> _injectedKeys = new();
    static readonly List<Key> _injectedReleases = new();
    static string _injectedText = "";
    static int _holds;
    static bool _heldThisFrame;

    public static Vector2? pointerPosition => _frame.Pointer;
    public static bool pointerHeld => _frame.PointerHeld;
    public static bool pointerPressed => _frame.PointerPressed;
    public static bool pointerReleased => _frame.PointerReleased;
    public static string typedText => _frame.Typed;
    public static float wheel => _frame.Wheel;

    /// <summary>Pressed this frame; held Backspace, Delete and the arrows repeat in the window.</summary>
    public static bool GetKeyDown(Key k) => !keysHeld && Overlay.GetKeyDown(k);
    public static bool GetKey(Key k) => !keysHeld && Overlay.GetKey(k);
    /// <summary>The key was let go in this frame (the back key acts on its release).</summary>
    public static bool GetKeyUp(Key k) => !keysHeld && Overlay.GetKeyUp(k);

    /// <summary>
    /// True while something holds the keys (a full-screen advert): the reads above then see nothing.
    /// A hold let go mid-frame lasts to the end of that frame, so the key that closed an advert does
    /// not reach the game beneath too.
    /// </summary>
    public static bool keysHeld => _holds > 0 || _heldThisFrame;

    internal static void HoldKeys()
    {
        _holds++;
        _heldThisFrame = true;
    }

    internal static void ReleaseKeys()
    {
        if (_holds > 0) _holds--;
    }

    /// <summary>Key reads for whatever holds the keys; they always see the devices.</summary>
    public static class Overlay
    {
        public static bool GetKeyDown(Key k) => _frame.Pressed.Contains(k);
        public static bool GetKey(Key k) => _frame.Held.Contains(k) || _frame.Pressed.Contains(k);
        public static bool GetKeyUp(Key k) => _frame.Released.Contains(k);
    }

    /// <summary>A scripted key press, seen by the next frame, and its release on the frame after.</summary>
    public static void InjectKey(Key k) => _injectedKeys.Add(k);
    public static void InjectText(string text) => _injectedText += text;

    /// <summary>The clipboard of a run without a window.</summary>
    public static string clipboard = "";
    /// <summary>Reads the system clipboard; the window sets it, headless it reads <see cref="clipboard"/>.</summary>
    public static Func<string> ReadClipboard { get; set; } = () => clipboard;

    internal static void BeginFrame(InputFrame frame)
    {
        _heldThisFrame = _holds > 0;
        foreach (var k in _injectedReleases) frame.Released.Add(k);
        _injectedReleases.Clear();
        foreach (var k in _injectedKeys)
        {
            frame.Pressed.Add(k);
            _injectedReleases.Add(k);
        }
        _injectedKeys.Clear();
        if (_injectedText.Length > 0) { frame.Typed += _injectedText; _injectedText = ""; }
        _frame = frame;
    }

    internal static void Reset()
    {
        _frame = new InputFrame();
        _injectedKeys.Clear();
        _injectedReleases.Clear();
        _injectedText = "";
        _holds = 0;
        _heldThisFrame = false;
    }

    public static bool TryParseKey(string name, out Key key)
    {
        key = name.ToLowerInvariant() switch
        {
            "escape" or "esc" or "back" => Key.Escape,
            "enter" or "return" => Key.Enter,
            "backspace" => Key.Backspace,
            "space" => Key.Space,
            "tab" => Key.Tab,
            "1" => Key.Alpha1,
            "2" => Key.Alpha2,
            "3" => Key.Alpha3,
            "4" => Key.Alpha4,
            "f11" => Key.F11,
            "up" => Key.Up,
            "down" => Key.Down,
            "left" => Key.Left,
            "right" => Key.Right,
            "delete" or "del" => Key.Delete,
            "home" => Key.Home,
            "end" => Key.End,
            "pageup" => Key.PageUp,
            "pagedown" => Key.PageDown,
            _ => Key.None,
        };
        return key != Key.None;
    }
}
