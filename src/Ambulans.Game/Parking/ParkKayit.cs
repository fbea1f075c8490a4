using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Parking;

/// <summary>What a finished level leaves in the profile, and what the profile says of a level.</summary>
public readonly record struct ParkSonucu(int Yildiz, bool YeniRekor, int EnIyiYuzdelik, int Odul);

/// <summary>
/// The parking levels' records in the profile: stars (the most earned), best time and the one-off
/// first-completion reward. A level is open when it is the first or the one before it has stars.
/// </summary>
public static class ParkKayit
{
    public static int Yildiz(PrefsStore p, int n) => Math.Clamp(p.GetInt(ProfileKeys.ParkModuYildiz(n)), 0, 3);

    /// <summary>The best time in hundredths of a second; 0 when never parked.</summary>
    public static int EnIyi(PrefsStore p, int n) => Math.Max(0, p.GetInt(ProfileKeys.ParkModuEnIyiSure(n)));

    public static bool Acik(PrefsStore p, int n) => n <= 1 || Yildiz(p, n - 1) > 0;

    /// <summary>
    /// Records a park: keeps the most stars and the best time, and pays <paramref name="odul"/> coins the
    /// first time the level is parked (one read and one write of the balance).
    /// </summary>
    public static ParkSonucu Kaydet(PrefsStore p, int n, int yildiz, float sure, int odul)
    {
        if (yildiz > Yildiz(p, n)) p.SetInt(ProfileKeys.ParkModuYildiz(n), yildiz);
        int cs = Math.Max(1, (int)MathF.Round(sure * 100f));
        int best = EnIyi(p, n);
        bool record = best == 0 || cs < best;
        if (record) { p.SetInt(ProfileKeys.ParkModuEnIyiSure(n), cs); best = cs; }
        int paid = 0;
        if (p.GetInt(ProfileKeys.ParkModuOdul(n)) != 1)
        {
            Coins.Add(p, odul);
            p.SetInt(ProfileKeys.ParkModuOdul(n), 1);
            paid = odul;
        }
        return new ParkSonucu(yildiz, record, best, paid);
    }

    /// <summary>A time as the panels show it: minutes, seconds and tenths ("1:05.3").</summary>
    public static string SureMetni(int yuzdelik)
    {
        int tenths = yuzdelik / 10;
        return (tenths / 600).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" +
               (tenths / 10 % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "." +
               (tenths % 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
