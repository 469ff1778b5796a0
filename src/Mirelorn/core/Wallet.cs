using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>What the wallet holds.</summary>
public enum Purse { Gold, Rubies, Energy }

/// <summary>
/// The player's gold, rubies and energy points, kept in the profile: every payment and charge of the
/// game goes through here. A sum stops at the largest balance instead of wrapping round to a negative
/// one; a negative stored balance (a damaged restore) counts as 0. Whoever shows a balance listens to
/// <see cref="Changed"/>.
/// </summary>
public static class Wallet
{
    sealed class Listeners
    {
        public Action<Purse>? Changed;
        public Action<Purse, int>? Moved;
    }

    /// <summary>Told after a balance changed, in the running game.</summary>
    public static event Action<Purse>? Changed
    {
        add => PerHost<Listeners>.Get(() => new()).Changed += value;
        remove => PerHost<Listeners>.Get(() => new()).Changed -= value;
    }

    /// <summary>Told with <see cref="Changed"/>, with what the balance changed by (positive paid in, negative spent).</summary>
    public static event Action<Purse, int>? Moved
    {
        add => PerHost<Listeners>.Get(() => new()).Moved += value;
        remove => PerHost<Listeners>.Get(() => new()).Moved -= value;
    }

    static IntKey KeyOf(Purse p) => p switch { Purse.Gold => Keys.MyGold, Purse.Rubies => Keys.MyRuby, _ => Keys.UserAp };

    /// <summary>A balance; a negative stored one is corrected to 0 (and logged) here.</summary>
    public static int Balance(Purse p)
    {
        var key = KeyOf(p);
        int v = key.Get();
        if (v >= 0) return v;
        Log.Warn($"{key} {v} is negative; it counts as 0");
        key.Set(0);
        return 0;
    }

    public static int Gold => Balance(Purse.Gold);
    public static int Rubies => Balance(Purse.Rubies);
    public static int Energy => Balance(Purse.Energy);

    /// <summary>Pays <paramref name="amount"/> in; a negative amount is refused (logged).</summary>
    public static void Pay(Purse p, int amount)
    {
        if (amount < 0)
        {
            Log.Warn($"A payment of {amount} into {KeyOf(p)} is refused");
            return;
        }
        int before = Balance(p);
        int after = (int)Math.Min((long)before + amount, int.MaxValue);
        KeyOf(p).Set(after);
        Tell(p, after - before);
    }

    /// <summary>Takes <paramref name="amount"/> out when the balance holds it; false (and nothing taken) when it does not.</summary>
    public static bool Spend(Purse p, int amount)
    {
        if (amount < 0 || Balance(p) < amount) return false;
        KeyOf(p).Set(Balance(p) - amount);
        Tell(p, -amount);
        return true;
    }

    public static void AddGold(int v) => Pay(Purse.Gold, v);
    public static void AddRubies(int v) => Pay(Purse.Rubies, v);
    public static void AddEnergy(int v) => Pay(Purse.Energy, v);
    public static bool SpendGold(int v) => Spend(Purse.Gold, v);
    public static bool SpendRubies(int v) => Spend(Purse.Rubies, v);
    public static bool SpendEnergy(int v = 1) => Spend(Purse.Energy, v);

    /// <summary>
    /// Tells what a balance's own count already wrote: the energy the clock refilled. Only the
    /// listeners of movements hear it, as the count itself is what listens to changes.
    /// </summary>
    public static void Refilled(Purse p, int by)
    {
        if (by > 0) PerHost<Listeners>.Value?.Moved?.Invoke(p, by);
    }

    static void Tell(Purse p, int by)
    {
        var listeners = PerHost<Listeners>.Value;
        listeners?.Changed?.Invoke(p);
        listeners?.Moved?.Invoke(p, by);
    }
}
