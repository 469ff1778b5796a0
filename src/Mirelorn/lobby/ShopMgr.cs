using System.Collections;
using Mirelorn.Core;
using Mirelorn.Online;
using Mirelorn.Platform;

namespace Mirelorn.Lobby;

/// <summary>
/// The shop: rubies for energy or gold, and two videos that pay free rubies or a free energy point.
/// Each offer's button operation tests and charges the price, then its grant pays the goods.
/// </summary>
public sealed class ShopMgr : Behaviour
{
    public static ShopMgr? _shopMgr => Instance<ShopMgr>.Current;

    /// <summary>The question asked before rubies are spent, handed over by the scene.</summary>
    public ShopView view = null!;

    protected internal override void Awake() => Instance<ShopMgr>.Set(this);

    protected internal override void OnDestroy()
    {
        Instance<ShopMgr>.Clear(this);
    }

    static IntroMgr? Lobby => IntroMgr._introMgr;

    public void CallBuyApByRuby() => Offer(10, Purse.Energy, 10, BuyApByRuby);

    public void CallBuyGoldA() => Offer(30, Purse.Gold, 10000, BuyGoldA);

    public void CallBuyGoldB() => Offer(300, Purse.Gold, 150000, BuyGoldB);

    /// <summary>
    /// A ruby offer: too few rubies are told with the price and the balance; otherwise the player is
    /// asked first, and the rubies go only on yes.
    /// </summary>
    void Offer(int price, Purse goods, int amount, Action grant)
    {
        if (Wallet.Rubies < price)
        {
            Notices.Warn(Amounts.Short(Purse.Rubies, price));
            return;
        }
        var question = LanguageDataLoad.Format(TextId.Spend0For1, Amounts.Of(Purse.Rubies, price), Amounts.Of(goods, amount));
        view.Question.Ask(question, LanguageDataLoad.Text(TextId.Buy), () =>
        {
            if (Charge(price)) grant();
        });
    }

    /// <summary>Charges the price in rubies, or warns and charges nothing.</summary>
    static bool Charge(int price)
    {
        if (Wallet.SpendRubies(price)) return true;
        Notices.Warn(Amounts.Short(Purse.Rubies, price));
        return false;
    }

    public void BuyApByRuby()
    {
        Wallet.AddEnergy(10);
        Granted(Amounts.Bought(Purse.Energy, 10));
    }

    public void BuyGoldA()
    {
        Wallet.AddGold(10000);
        Granted(LanguageDataLoad.Text(TextId.YouBought10000Gold));
    }

    public void BuyGoldB()
    {
        Wallet.AddGold(150000);
        Granted(LanguageDataLoad.Text(TextId.YouBought150000Gold));
    }

    public void CallGetFreeRuby() => AdMobManager._adMobManager?.ShowRewardAd();

    /// <summary>
    /// A rewarded video paid out in the lobby: the rubies are paid at once, so leaving the lobby at
    /// once loses nothing; the message follows a moment after the video closes.
    /// </summary>
    public void GetRewardRuby()
    {
        Wallet.AddRubies(3);
        StartCoroutine(TellRewardRuby());
    }

    IEnumerator TellRewardRuby()
    {
        yield return Wait.Seconds(1f);
        Granted(LanguageDataLoad.Text(TextId.YouGot3FreeRubies));
    }

    public void GetFreeRuby()
    {
        Wallet.AddRubies(3);
        Granted(LanguageDataLoad.Text(TextId.YouGot3FreeRubies));
    }

    public void CallGetFreeAp() => AdsGetGold._adsGetGold?.ShowAdStart();

    public void GetFreeAp()
    {
        Wallet.AddEnergy(1);
        Granted(Amounts.Got(Purse.Energy, 1));
    }

    static void Granted(string text)
    {
        Notices.Info(text);
        Notices.Sound(SoundId.Reward);
    }
}
