/*
 * Checks which stage the lobby's quick battle button selects and which range of word numbers goes
 * with it, by storing stage results, tapping the button and reading back the selection.
 */
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Core;

public sealed class LobbyEntryTests : IDisposable
{
    readonly TestGame _game = new();

    [Theory]
    [InlineData(-1, -1, 0, 0, 4)]  // nothing cleared: stage 1
    [InlineData(3, 0, 1, 5, 9)]    // stage 1 cleared, stage 2 open
    [InlineData(3, 2, 1, 5, 9)]    // everything open cleared: replay the last one
    public void Start_opens_the_battle_of_the_next_open_stage_with_its_words(int stage0, int stage1, int expected, int min, int max)
    {
        var host = _game.Start(IntroScene.Name);
        host.Profile.SetInt("Stage_0", stage0 < 0 ? 0 : stage0);
        host.Profile.SetInt("Stage_1", stage1);
        // Stages 2 to 30 are locked with -1, leaving stages 0 and 1 to choose from: 3 and 0 select
        // stage 1, words 5 to 9.
        for (int n = 2; n <= 30; n++) host.Profile.SetInt("Stage_" + n, -1);
        host.Step();
        Assert.True(host.Tap("Bn_QuickBattle"));
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == MainScene.Name, 3));
        Assert.Equal((expected, min, max), (host.Profile.GetInt("SelectStageNum"), host.Profile.GetInt("MinWordNum"), host.Profile.GetInt("MaxWordNum")));
    }

    public void Dispose() => _game.Dispose();
}
