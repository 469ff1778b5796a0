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
        if (Lobby is not { } lobby) return false;
        if (lobby._myRuby < price)
        {
            lobby.ShowWarningMessage(LanguageDataLoad.Text(142));
            return false;
        }
        lobby.SpendRuby(price);
        return true;
    }

    public void BuyApByRuby()
    {
        ApMgr._apMgr?.SubmitAp(10);
        Granted("Charged 10 Energies.");
    }

    public void BuyGoldA()
    {
        Lobby?.SubmitGold(10000);
        Granted(LanguageDataLoad.Text(163));
    }

    public void BuyGoldB()
    {
        Lobby?.SubmitGold(150000);
        Granted(LanguageDataLoad.Text(164));
    }

    public void CallGetFreeRuby() => AdMobManager._adMobManager?.ShowRewardAd();

    /// <summary>A rewarded video paid out in the lobby; the rubies follow a moment after it closes.</summary>
    public void GetRewardRuby() => StartCoroutine(RewardRuby());

    IEnumerator RewardRuby()
    {
        yield return Wait.Seconds(1f);
        GetFreeRuby();
    }

    public void GetFreeRuby()
    {
        Lobby?.SubmitEventRuby(3);
        Granted(LanguageDataLoad.Text(160));
    }

    public void CallGetFreeAp() => AdsGetGold._adsGetGold?.ShowAdStart();

    public void GetFreeAp()
    {
        ApMgr._apMgr?.SubmitAp(1);
        Granted("Charged 1 Energy.");
    }

    static void Granted(string text)
    {
        Lobby?.ShowInfoMessage(text);
        Lobby?.EffectSoundPlay(6);
    }
}
