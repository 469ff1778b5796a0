/*
 * Checks how Wallet changes the gold, ruby and energy balances kept in the profile and what its
 * static events report. Open starts a host with an empty scene and stores the balance; the test
 * then calls Wallet and reads the profile back.
 */
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Core;

public sealed class WalletTests : IDisposable
{
    readonly TestGame _game = new();

    GameHost Open(Action<ProfileStore> profile)
    {
        // An empty scene has no objects of its own that could change a balance during the test.
        var host = _game.Start("Blank", extraScenes: e => e.RegisterScene("Blank", () => { }));
        host.Step();
        profile(host.Profile);
        return host;
    }

    [Theory]
    // Sums stop at the largest balance instead of wrapping round to a negative one.
    [InlineData(2_147_483_600, 60, 2_147_483_647)]
    [InlineData(100, 50, 150)]
    // A negative stored balance (a damaged restore) counts as 0.
    [InlineData(-400, 10, 10)]
    public void A_payment_adds_to_the_stored_balance_and_stops_at_the_largest(int stored, int paid, int after)
    {
        var host = Open(p => p.SetInt("MyGold", stored));
        var moved = new List<(Purse, int)>();
        Action<Purse, int> hear = (p, by) => moved.Add((p, by));
        Wallet.Moved += hear;
        // In the first row the event reports 47 rather than 60, since 2,147,483,600 + 47 is
        // already the largest int.
        Wallet.AddGold(paid);
        Assert.Equal(after, host.Profile.GetInt("MyGold"));
        // Listeners hear what the balance really moved by: a sum cut at the largest balance moves it less.
        Assert.Equal([(Purse.Gold, after - Math.Max(0, stored))], moved);
        Wallet.SpendGold(after);
        Assert.Equal((Purse.Gold, -after), moved[^1]);
        // The event is static and would otherwise keep calling this handler in later tests.
        Wallet.Moved -= hear;
    }

    [Theory]
    [InlineData(Purse.Gold, "MyGold", 30, 30, true, 0)]
    [InlineData(Purse.Rubies, "MyRuby", 29, 30, false, 29)]
    [InlineData(Purse.Energy, "UserAp", 0, 1, false, 0)]
    [InlineData(Purse.Energy, "UserAp", 3, -1, false, 3)]
    public void A_charge_takes_only_what_the_balance_holds(Purse purse, string key, int stored, int price, bool taken, int after)
    {
        var host = Open(p => p.SetInt(key, stored));
        var told = new List<Purse>();
        Wallet.Changed += told.Add;
        // A price equal to the balance is taken; one above it, or a negative one, is refused and
        // raises no event.
        Assert.Equal(taken, Wallet.Spend(purse, price));
        Assert.Equal(after, host.Profile.GetInt(key));
        Assert.Equal(taken ? [purse] : [], told);
        Wallet.Changed -= told.Add;
    }

    [Fact]
    public void A_negative_payment_is_refused()
    {
        var host = Open(p => p.SetInt("MyRuby", 5));
        Wallet.AddRubies(-3);
        Assert.Equal(5, host.Profile.GetInt("MyRuby"));
        Assert.True(Log.Contains("A payment of -3 into MyRuby is refused"));
    }

    public void Dispose() => _game.Dispose();
}
