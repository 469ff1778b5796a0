using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

public sealed class DriveScriptTests : IDisposable
{
    readonly TestGame _game = new();

    int Run(params string[] lines)
    {
        var file = Path.Combine(_game.DataDir, "test.drive");
        File.WriteAllLines(file, lines);
        using var host = new GameHost(new HostOptions
        {
            DataDir = _game.DataDir, Headless = true, RegisterScenes = GameScenes.Register, FirstScene = GameScenes.First,
            DriveFile = file, SettingOverrides = TestGame.NoWeb,
        });
        return host.Run();
    }

    [Fact]
    public void A_script_that_ends_or_quits_exits_0()
    {
        Assert.Equal(0, Run(
            "# first run",
            "wait-scene Story 5",
            "expect-key Install 1",
            "set-key MyGold int 250",
            "expect-key MyGold 250",
            "set-key Note text two words",
            "expect-key Note two words",
            "tap Bn_DialogNext",
            "wait-scene Intro 5",
            "expect-label Label_MyGold 250"));
        Assert.Equal(0, Run("wait 0.1", "quit", "expect-key Nothing 1"));
    }

    [Theory]
    [InlineData(2, "expect-key MyGold 5", "holds \"0\", expected \"5\"")]
    [InlineData(2, "wait-scene Nowhere 1", "timed out waiting for scene Nowhere")]
    [InlineData(2, "tap Bn_Missing", "no shown button named Bn_Missing")]
    [InlineData(2, "expect-label Label_LoadingInfo Nope", "expected \"Nope\"")]
    [InlineData(2, "jump high", "unknown or incomplete command")]
    public void A_failed_step_exits_1_and_names_its_line(int line, string command, string why)
    {
        Log.ClearRecent();
        Assert.Equal(1, Run("wait 0.5", command, "quit"));
        Assert.True(Log.Contains($"drive line {line}: "), string.Join("\n", Log.Recent));
        Assert.True(Log.Contains(why), string.Join("\n", Log.Recent));
    }

    public void Dispose() => _game.Dispose();
}
