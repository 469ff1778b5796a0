using System.Globalization;

namespace Mirelorn.Core;

/// <summary>
/// Numbers and amounts as every message and label shows them: thousands separated by commas, one
/// word for each purse with its plural, and one voice for what the player gets or buys.
/// </summary>
public static class Amounts
{
    /// <summary>A number with its thousands separated: 0, 999, 1,000, 1,234,567.</summary>
    public static string Number(long v) => v.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// A part of a whole as a whole percentage, halves rounded up, "0%" of nothing. Counted in whole
    /// numbers: 21 of 40 is 52.5 exactly, which a division in floating point gives as 52.4999...
    /// </summary>
    public static string Percent(long part, long whole)
    {
        long rate = whole > 0 ? (200 * Math.Max(0, part) + whole) / (2 * whole) : 0;
        return rate.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>"3,600 gold", "1 ruby", "2 rubies", "10 energy".</summary>
    public static string Of(Purse p, long n) => p switch
    {
        Purse.Gold => LanguageDataLoad.Format(TextId.N0Gold, Number(n)),
        Purse.Rubies when n == 1 => LanguageDataLoad.Text(TextId.N1Ruby),
        Purse.Rubies => LanguageDataLoad.Format(TextId.N0Rubies, Number(n)),
        _ => LanguageDataLoad.Format(TextId.N0Energy, Number(n)),
    };

    /// <summary>"You got 3,600 gold!"</summary>
    public static string Got(Purse p, long n) => LanguageDataLoad.Format(TextId.YouGot0, Of(p, n));

    /// <summary>"You bought 10 energy!"</summary>
    public static string Bought(Purse p, long n) => LanguageDataLoad.Format(TextId.YouBought0, Of(p, n));

    /// <summary>Why a price cannot be paid: "You need 30 rubies; you have 12."</summary>
    public static string Short(Purse p, long price) => LanguageDataLoad.Format(TextId.YouNeed0YouHave, Of(p, price), Number(Wallet.Balance(p)));
}
