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

    protected internal override void Awake() => Instance<ShopMgr>.Set(this);

    protected internal override void OnDestroy()
    {
        Instance<ShopMgr>.Clear(this);
    }

    static IntroMgr? Lobby => IntroMgr._introMgr;

    public void CallBuyApByRuby()
    {
        if (Charge(10)) BuyApByRuby();
    }

    public void CallBuyGoldA()
    {
        if (Charge(30)) BuyGoldA();
    }

    public void CallBuyGoldB()
    {
        if (Charge(300)) BuyGoldB();
    }

    /// <summary>Charges the price in rubies, or warns and charges nothing.</summary>
    static bool Charge(int price)
    {
        if (Wallet.SpendRubies(price)) return true;
        Notices.Warn(LanguageDataLoad.Text(142));
        return false;
    }

    public void BuyApByRuby()
    {
        Wallet.AddEnergy(10);
        Granted("Charged 10 Energies.");
    }

    public void BuyGoldA()
    {
        Wallet.AddGold(10000);
        Granted(LanguageDataLoad.Text(163));
    }

    public void BuyGoldB()
    {
        Wallet.AddGold(150000);
        Granted(LanguageDataLoad.Text(164));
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
        Granted(LanguageDataLoad.Text(160));
    }

    public void GetFreeRuby()
    {
        Wallet.AddRubies(3);
        Granted(LanguageDataLoad.Text(160));
    }

    public void CallGetFreeAp() => AdsGetGold._adsGetGold?.ShowAdStart();

    public void GetFreeAp()
    {
        Wallet.AddEnergy(1);
        Granted("Charged 1 Energy.");
    }

    static void Granted(string text)
    {
        Notices.Info(text);
        Notices.Sound(SoundId.Reward);
    }
}
