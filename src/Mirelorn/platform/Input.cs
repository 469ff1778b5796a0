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

/// <summary>The keys and pointer of one game, and what scripts and adverts do to them.</summary>
sealed class InputState
{
    public InputFrame Frame = new();
    public readonly List<Key> InjectedKeys = new();
    public readonly List<Key> InjectedReleases = new();
    public string InjectedText = "";
    public int Holds;
    public bool HeldThisFrame;
    public string Clipboard = "";
    public Func<string>? ReadClipboard;
}

/// <summary>Keys and the pointer for this frame, in canvas coordinates.</summary>
public static class Input
{
    static InputState S => HostState.Current.Input;
    static InputFrame F => S.Frame;

    public static Vector2? pointerPosition => F.Pointer;
    public static bool pointerHeld => F.PointerHeld;
    public static bool pointerPressed => F.PointerPressed;
    public static bool pointerReleased => F.PointerReleased;
    public static string typedText => F.Typed;
    public static float wheel => F.Wheel;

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
    public static bool keysHeld => S.Holds > 0 || S.HeldThisFrame;

    internal static void HoldKeys()
    {
        var s = S;
        s.Holds++;
        s.HeldThisFrame = true;
    }

    internal static void ReleaseKeys()
    {
        var s = S;
        if (s.Holds > 0) s.Holds--;
    }

    /// <summary>Key reads for whatever holds the keys; they always see the devices.</summary>
    public static class Overlay
    {
        public static bool GetKeyDown(Key k) => F.Pressed.Contains(k);
        public static bool GetKey(Key k) => F.Held.Contains(k) || F.Pressed.Contains(k);
        public static bool GetKeyUp(Key k) => F.Released.Contains(k);
    }

    /// <summary>A scripted key press, seen by the next frame, and its release on the frame after.</summary>
    public static void InjectKey(Key k) => S.InjectedKeys.Add(k);
    public static void InjectText(string text) => S.InjectedText += text;

    /// <summary>The clipboard of a run without a window.</summary>
    public static string clipboard
    {
        get => S.Clipboard;
        set => S.Clipboard = value;
    }

    /// <summary>Reads the system clipboard; the window sets it, headless it reads <see cref="clipboard"/>.</summary>
    public static Func<string> ReadClipboard
    {
        get => S.ReadClipboard ?? (() => clipboard);
        set => S.ReadClipboard = value;
    }

    internal static void BeginFrame(InputFrame frame)
    {
        var s = S;
        s.HeldThisFrame = s.Holds > 0;
        foreach (var k in s.InjectedReleases) frame.Released.Add(k);
        s.InjectedReleases.Clear();
        foreach (var k in s.InjectedKeys)
        {
            frame.Pressed.Add(k);
            s.InjectedReleases.Add(k);
        }
        s.InjectedKeys.Clear();
        if (s.InjectedText.Length > 0) { frame.Typed += s.InjectedText; s.InjectedText = ""; }
        s.Frame = frame;
    }

    internal static void Reset()
    {
        var s = S;
        s.Frame = new InputFrame();
        s.InjectedKeys.Clear();
        s.InjectedReleases.Clear();
        s.InjectedText = "";
        s.Holds = 0;
        s.HeldThisFrame = false;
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
