using Ambulans.Engine;

namespace Ambulans.Game.Profile;

/// <summary>
/// The coin balance "DahiliPara". Every change is one read of the stored balance at that moment, the sum
/// and one write. Sums saturate: a balance at the top of the range stays there instead of wrapping round
/// to a large negative number (and a spend never wraps below the bottom).
/// </summary>
public static class Coins
{
    /// <summary>Pays <paramref name="amount"/> into the balance; returns the balance written.</summary>
    public static int Add(PrefsStore prefs, int amount) => Write(prefs, (long)prefs.GetInt(ProfileKeys.DahiliPara) + amount);

    /// <summary>Takes <paramref name="price"/> out of the balance; returns the balance written.</summary>
    public static int Spend(PrefsStore prefs, int price) => Write(prefs, (long)prefs.GetInt(ProfileKeys.DahiliPara) - price);

    /// <summary>A sum of two balances or amounts, held within the range of a stored value.</summary>
    public static int Saturate(long sum) => (int)Math.Clamp(sum, int.MinValue, int.MaxValue);

    private static int Write(PrefsStore prefs, long sum)
    {
        int balance = Saturate(sum);
        prefs.SetInt(ProfileKeys.DahiliPara, balance);
        return balance;
    }
}
