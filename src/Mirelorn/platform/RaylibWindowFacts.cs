using Raylib_cs;

namespace Mirelorn.Platform;

/// <summary>The window's focus and vertical sync, for the game to read and set through <see cref="Device"/>.</summary>
public static class RaylibWindowFacts
{
    public static void Install()
    {
        Device.IsFocused = () => Raylib.IsWindowFocused();
        Device.SetVSync = n =>
        {
            if (n > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        };
    }
}
