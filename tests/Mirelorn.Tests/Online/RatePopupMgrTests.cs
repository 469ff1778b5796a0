/*
 * Checks that the rating popup asks only once, by following the RateIt key from 0 to 1 and into a
 * second start on the same data. Start builds a small Main scene with the shared managers and the
 * popup. Device.OpenUrl is static, so the constructor swaps in a list that records addresses and
 * Dispose puts the real opener back.
 */
using System.Numerics;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;

namespace Mirelorn.Tests.Online;

public sealed class RatePopupMgrTests : IDisposable
{
    const string StorePage = "http://store.test/store/apps/details?id=com.mirelorn.vocab";
    readonly TestGame _game = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener from before the
    /// swap.
    /// </summary>
    readonly Action<string> _openUrl = Device.OpenUrl;
    readonly List<string> _opened = new();

    public RatePopupMgrTests() => Device.OpenUrl = _opened.Add;

    GameHost Start()
    {
        var settings = TestGame.NoWeb;
        settings["Store:GamePageUrl"] = StorePage;
        var host = _game.Start("Main", settings, e => e.RegisterScene("Main", () =>
        {
            Build.SharedManagers();
            RatePopupPanel.Create();
        }));
        host.Step();
        host.Step();
        return host;
    }

    static Vector3 PopupAt(GameHost h) => h.Engine.FindAny("Panel_RatePopup")!.localPosition;

    [Theory]
    [InlineData("Bn_RateNow", true)]
    [InlineData("Bn_NoThanks", false)]
    public void The_popup_is_shown_once_in_the_game_s_life(string button, bool opensStore)
    {
        var host = Start();
        Assert.Equal(0, host.Profile.GetInt("RateIt"));
        // GetInt also gives 0 here for a missing key in practice, so HasKey is what proves that
        // startup wrote it.
        Assert.True(host.Profile.HasKey("RateIt"));

        host.Engine.Find("RatePopupMgr")!.SendMessage("OpenRatePopup");
        host.StepFor(0.5f);
        Assert.Equal(Vector3.Zero, PopupAt(host));
        Assert.Equal(1, host.Profile.GetInt("RateIt"));
        Assert.Equal("Enjoying Mirelorn?\nA quick rating helps us a lot!", host.LabelText("Label_RateText"));

        Assert.True(host.Tap(button));
        host.StepFor(0.5f);
        // Closed means moved 2000 units to the left; the popup object itself remains.
        Assert.Equal(new Vector3(-2000, 0, 0), PopupAt(host));
        Assert.Equal(opensStore ? [StorePage] : [], _opened);

        // Rated or declined, it stays asked (the battle's rating test shows the next battle then keeps quiet).
        var again = Start();
        Assert.Equal(1, again.Profile.GetInt("RateIt"));
    }

    public void Dispose()
    {
        Device.OpenUrl = _openUrl;
        _game.Dispose();
    }
}
