/*
 * Gathers the layout faults that DrawCheck finds while the screens are running and fails with the
 * whole list, so one run names them together. The panels are opened and closed one after another
 * in the same lobby, and the mini game comes last because it is played to its reward.
 */
using Mirelorn.Features;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Features;

/// <summary>The three panels and the backup placeholder, laid out as the window would: every text inside its box.</summary>
public sealed class PanelTextTests : IDisposable
{
    readonly PanelsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_options_calendar_and_mini_game_texts_fit()
    {
        // The date key matches the fixture's clock, and 99999 is the score to beat below.
        _f.Start(p => { p.SetInt("2026_12_23", 123); p.SetInt("MiniGame_0", 99999); });
        var found = new List<string>();
        foreach (var (open, close) in new[] { ("Bn_Open_Option", "Bn_Close_Option"), ("Bn_Open_Calender", "Bn_CloseCalender") })
        {
            _f.Open(open);
            found.AddRange(DrawCheck.Watch(_f.Host, 1.2f));
            _f.Tap(close);
            _f.Host.StepFor(0.4f);
        }
        _f.Open("Bn_Open_MiniGame");
        _f.Tap("Bn_MiniGameStart");
        var game = _f.Obj("MiniGame").GetComponent<MiniGame>()!;
        // One more kill makes 100,000, which beats the stored 99,999, so the wide reward text and
        // the high-score effect are on screen together.
        game._monDeathCount = 99999;
        game.MonsterDeath();
        game.HeroDeath();
        found.AddRange(DrawCheck.Watch(_f.Host, 2f));
        Assert.Equal("+100,000", _f.Label("Label_MiniGameReward"));
        Assert.True(_f.Shown("Panel_MiniGameReward") && _f.Shown("fx_MiniGameHighScore"));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void The_backup_placeholder_fits()
    {
        // Starts the backup scene directly, so the fixture's Host stays null here and its helpers
        // cannot be used.
        var host = _f.Game.Start(GameDataSaveScene.Name);
        var found = DrawCheck.Watch(host, 1);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
