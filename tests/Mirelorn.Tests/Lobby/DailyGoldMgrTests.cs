using Mirelorn.Lobby;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Lobby;

public sealed class DailyGoldMgrTests : IDisposable
{
    readonly LobbyFixture _lobby = new();

    [Theory]
    [InlineData(0, 10, "10")]
    [InlineData(5, 210, "210")]
    [InlineData(31, 1510, "1,510")]
    public void The_daily_gold_grows_with_the_stages_cleared_in_a_row_and_is_paid_once(int cleared, int amount, string shown)
    {
        var host = _lobby.Start(p =>
        {
            for (int n = 0; n < cleared; n++) p.SetInt("Stage_" + n, 1 + n % 3);
            // A cleared stage after the first open one does not count.
            p.SetInt("Stage_" + (cleared + 1), 3);
        });
        Assert.True(_lobby.Shown("iconDailyGold"));
        Assert.Equal(shown, _lobby.Label("txGold"));
        Assert.True(_lobby.Tap("iconDailyGold"));
        Assert.Equal(amount, host.Profile.GetInt("MyGold"));
        Assert.Equal("You got " + shown + " gold!", _lobby.Label("LabelInfoMessage"));
        Assert.Equal("12/23", host.Profile.GetString("RecDateDailyGold"));
        Assert.False(_lobby.Shown("iconDailyGold"));
        // However fast the icon is pressed again, it pays once.
        DailyGoldMgr.instance!.GetDailyGold();
        Assert.Equal(amount, host.Profile.GetInt("MyGold"));
    }

    [Theory]
    [InlineData(2026, 12, 23, false)]
    [InlineData(2027, 12, 23, false)]
    [InlineData(2026, 12, 24, true)]
    public void The_icon_comes_back_on_a_new_month_and_day(int y, int m, int d, bool shown)
    {
        _lobby.Now = new DateTime(y, m, d, 8, 0, 0);
        _lobby.Start(p => p.SetString("RecDateDailyGold", "12/23"));
        Assert.Equal(shown, _lobby.Shown("iconDailyGold"));
    }

    public void Dispose() => _lobby.Dispose();
}
