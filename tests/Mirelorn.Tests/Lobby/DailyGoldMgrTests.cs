/*
 * Checks the daily gold icon: how much it pays, that it pays once, and on which dates it returns.
 * The lobby decides on loading whether to show the icon, so each visit sets the clock first and
 * then opens or reloads the scene. Payment is tried both through the icon and by calling
 * GetDailyGold directly, because a hidden icon alone would not prove that a second payment is
 * refused.
 */
using Mirelorn.Lobby;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Lobby;

public sealed class DailyGoldMgrTests : IDisposable
{
    readonly LobbyFixture _lobby = new();

    /// <summary>
    /// With stages cleared, the rows fit 10 + 50 × (cleared - 1): 5 stages give 210 and 31 give
    /// 1,510. With none cleared the amount is 10.
    /// </summary>
    [Theory]
    [InlineData(0, 10, "10")]
    [InlineData(5, 210, "210")]
    [InlineData(31, 1510, "1,510")]
    public void The_daily_gold_grows_with_the_stages_cleared_in_a_row_and_is_paid_once(int cleared, int amount, string shown)
    {
        var host = _lobby.Start(p =>
        {
            // The stored values cycle through 1, 2 and 3, so the amount must depend on how many
            // stages are cleared and not on these values.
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
        // Stores only the month and day, without the dated key. The year is then unknown, and 23
        // December 2027 still counts as already paid.
        _lobby.Start(p => p.SetString("RecDateDailyGold", "12/23"));
        Assert.Equal(shown, _lobby.Shown("iconDailyGold"));
    }

    /// <summary>Lobby visits with the clock set back and forth, and whether each one pays the daily gold.</summary>
    [Fact]
    public void Only_a_later_date_than_the_last_paid_one_pays_again()
    {
        var today = new DateTime(2026, 12, 23, 8, 0, 0);
        _lobby.Now = today;
        var host = _lobby.Start();
        (int days, bool pays)[] visits =
        [
            (0, true), (-1, false), (0, false), (1, true), (0, false), (-1, false), (1, false),
            // The same month and day a year on is a later date; an earlier year is not.
            (366, true), (366, false), (-365, false),
        ];
        foreach (var (days, pays) in visits)
        {
            _lobby.Now = today.AddDays(days);
            host.Engine.LoadScene(Mirelorn.Scenes.IntroScene.Name);
            // Lets the reloaded lobby run a few frames before the icon is checked.
            for (int i = 0; i < 3; i++) host.Step();
            int gold = host.Profile.GetInt("MyGold");
            Assert.Equal(pays, _lobby.Shown("iconDailyGold"));
            // Called on visits without an icon too, so the method itself has to refuse them.
            DailyGoldMgr.instance!.GetDailyGold();
            Assert.True((host.Profile.GetInt("MyGold") > gold) == pays, $"{days} days: paid {host.Profile.GetInt("MyGold") - gold}");
        }
        // Day 366 is 2027-12-24, with the same month and day as the payment on day 1, so only the
        // full date tells them apart. The visit a year back must leave both keys as they were.
        Assert.Equal(("12/24", "2027-12-24"), (host.Profile.GetString("RecDateDailyGold"), host.Profile.GetString("RecDateDailyGold_Ymd")));
    }

    public void Dispose() => _lobby.Dispose();
}
