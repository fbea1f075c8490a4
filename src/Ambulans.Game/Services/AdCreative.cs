/*
 * Keeps two fixed pools of invented adverts and hands out a random one for a load. Pick chooses
 * the pool from the advert's kind, and nothing is remembered between picks, so the same advert may
 * come twice running.
 */
using Ambulans.Engine;

namespace Ambulans.Game.Services;

/// <summary>One made-up advertiser's advert, as the simulated network serves it.</summary>
internal sealed record AdCreative(string Title, string Line, string Action, Color Top, Color Bottom, UiIcon Icon)
{
    /// <summary>
    /// Serves banners and interstitials alike; both draw their title, line, colours and icon from
    /// it.
    /// </summary>
    private static readonly AdCreative[] Display =
    {
        new("Çıtır Simit Fırını", "Sıcak simit ve taze çay, kapınıza on beş dakikada!", "Sipariş ver", Color.Hex("#F08A24"), Color.Hex("#B4521A"), UiIcon.Star),
        new("Mavi Koy Tatil Köyü", "Denize sıfır, her şey dahil. Erken rezervasyonda yüzde otuz indirim.", "Yerini ayırt", Color.Hex("#1FA6B8"), Color.Hex("#0D5F79"), UiIcon.Map),
        new("Şimşek Kargo", "Türkiye'nin her yerine ertesi gün teslimat.", "Gönderi oluştur", Color.Hex("#E0413A"), Color.Hex("#8E1F2B"), UiIcon.Car),
        new("Pırıl Oto Yıkama", "İç ve dış yıkamada bu hafta ikinci araç yarı fiyatına.", "Randevu al", Color.Hex("#3C7DD9"), Color.Hex("#1D3F82"), UiIcon.Paint),
        new("Gökkuşağı Dondurma", "Yirmi dört çeşit, hepsi doğal meyveden.", "Şubeleri gör", Color.Hex("#D9489B"), Color.Hex("#7E2370"), UiIcon.Star),
    };

    private static readonly AdCreative[] Videos =
    {
        new("Yıldız Futbol Menajeri", "Takımını kur, şampiyonluğa koş! Ücretsiz oyna.", "Hemen oyna", Color.Hex("#2FA84F"), Color.Hex("#145A2B"), UiIcon.Trophy),
        new("Kule Ustası", "Blokları diz, gökyüzüne ulaş. Bir dokunuşla oynanır.", "Ücretsiz indir", Color.Hex("#7B4FD6"), Color.Hex("#3A2176"), UiIcon.Flag),
        new("Rallici 3D", "Çamur, toz, virajlar. Arkadaşlarınla yarış!", "Yarışa katıl", Color.Hex("#E37B1F"), Color.Hex("#7A3A0E"), UiIcon.Steering),
    };

    public static AdCreative Pick(AdKind kind, GameRandom rng)
    {
        // Only rewarded videos use the video pool; any other kind falls through to Display.
        var set = kind == AdKind.RewardedVideo ? Videos : Display;
        // The result indexes the array directly, so the upper bound has to be exclusive: five
        // entries allow 0 to 4. Neither pool may be empty.
        return set[rng.Range(0, set.Length)];
    }
}
