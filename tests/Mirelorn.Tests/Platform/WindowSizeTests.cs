using Mirelorn.Platform;

namespace Mirelorn.Tests.Platform;

/// <summary>The window the game first opens: from the monitor, or the size the settings ask for.</summary>
public sealed class WindowSizeTests
{
    [Theory]
    // Portrait, 85 % of the monitor's height, in the canvas's proportions.
    [InlineData(1920, 1080, 0, 0, 516, 918)]
    [InlineData(2560, 1440, 0, 0, 688, 1224)]
    [InlineData(3840, 2160, 0, 0, 1033, 1836)]
    // A monitor on its side.
    [InlineData(1080, 1920, 0, 0, 918, 1632)]
    // So narrow a monitor that the width is what limits.
    [InlineData(600, 1200, 0, 0, 570, 1013)]
    [InlineData(800, 600, 0, 0, 287, 510)]
    // No monitor size known: the old fixed window.
    [InlineData(0, 0, 0, 0, 540, 960)]
    // A size from the settings, kept inside the smallest window and the monitor.
    [InlineData(1920, 1080, 1600, 900, 1600, 900)]
    [InlineData(1920, 1080, 100, 5000, 270, 1080)]
    [InlineData(1920, 1080, 1600, 0, 516, 918)]
    [InlineData(0, 0, 1600, 900, 1600, 900)]
    public void The_first_window_size(int monitorW, int monitorH, int setW, int setH, int w, int h) =>
        Assert.Equal((w, h), RaylibBackend.DefaultWindowSize(monitorW, monitorH, setW, setH));
}
