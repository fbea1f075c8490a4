/*
 * Holds two text pages as ready-built records and looks them up by address. Both are created once,
 * when the class is initialised, and take their Link from the constants in GameLinks, so a caller
 * passing a constant and the comparison in Find share one value. Find uses exact string equality:
 * "oyun:kullanim-sartlari" gives the terms, while null, a web address or a different letter case
 * gives null. GameLinks.IsInGame tests the prefix alone, so an address can pass it and still have
 * no page here. A further page needs a constant, a record and a branch in Find.
 */
namespace Ambulans.Game.Content.Links;

/// <summary>One of the game's own text pages: a title and its paragraphs, each with an optional heading.</summary>
public sealed record YasalMetin(string Link, string Baslik, (string? Heading, string Text)[] Paragraphs);

/// <summary>The terms of service and the privacy policy, written for this game and shown in the game.</summary>
public static class YasalMetinler
{
    /// <summary>
    /// The section numbers are part of the heading text, so inserting or moving a section means
    /// renumbering the rest by hand. The opening paragraph has a null heading. The KivraBench
    /// folder and the button label quoted in section 6 are plain literals, not read from the code
    /// they describe.
    /// </summary>
    public static readonly YasalMetin KullanimSartlari = new(GameLinks.KullanimSartlari, "Kullanım Şartları", new (string?, string)[]
    {
        (null, "Bu şartlar Ambulans oyununu oynarken geçerlidir. Oyunu oynayarak bu şartları kabul etmiş olursun."),
        ("1. Oyun", "Ambulans, bilgisayarında tek başına oynadığın bir sürüş oyunudur. Hesap açman, giriş yapman ya da internete bağlanman gerekmez."),
        ("2. Jetonlar ve araçlar", "Jetonlar yalnızca oyunun içinde geçerlidir. Gerçek parayla satılmaz, paraya çevrilmez ve başka bir oyuncuya aktarılamaz. " +
            "Garajda aldığın araçlar, seçtiğin araç ve boya rengi yalnızca bu bilgisayardaki profilinde durur; profil dosyası silinirse onlar da silinir."),
        ("3. Reklamlar", "Oyundaki reklamlar oyunun kendi içinde canlandırılır: gerçek bir reklam ağına bağlanılmaz ve gerçek bir reklam gösterilmez. " +
            "Ödüllü bir videoyu sonuna kadar izlersen hesabına jeton eklenir; erken kapatırsan eklenmez."),
        ("4. Performans ölçümü", "Ayarlardaki performans ölçümü birkaç dakika sürer, sonuçlarını Belgeler klasöründeki KivraBench klasörüne yazar ve bitince oyunu kapatır. " +
            "Ölçüm profilini değiştirmez."),
        ("5. Sorumluluk", "Oyun olduğu gibi sunulur. Oyundaki sürüş bir oyundur: gerçek trafikte trafik kurallarına uy ve bir acil durumda 112'yi ara."),
        ("6. Değişiklikler", "Bu şartlar oyunun yeni sürümleriyle değişebilir. Güncel metin her zaman oyunun içinde, ana menüdeki \"Şartlar\" düğmesindedir."),
    });

    /// <summary>
    /// A null heading here continues the section above: the log and benchmark bullets belong under
    /// "Bilgisayarında sakladıkları", so they must stay directly after that entry. File and folder
    /// names are literal text, so a change to what is stored, or where, needs a matching edit here.
    /// </summary>
    public static readonly YasalMetin GizlilikPolitikasi = new(GameLinks.GizlilikPolitikasi, "Gizlilik Politikası", new (string?, string)[]
    {
        ("Kısaca", "Ambulans senden kişisel bilgi istemez ve toplamaz, hiçbir şeyi internete göndermez ve kimseyle paylaşmaz."),
        ("Bilgisayarında sakladıkları", "• Profil dosyası (profile.json ve yedeği profile.json.bak): jeton bakiyen, satın aldığın ve seçtiğin araçlar, " +
            "aracının rengi, açtığın stunt parkurları, grafik ve performans ayarların ve bu şartları kabul ettiğin."),
        (null, "• Günlük dosyası (ambulans.log): oyunun ne yaptığını anlatan kısa satırlar, örneğin \"Hastaneye teslim başarılı\". " +
            "Sorunları bulmak içindir; adın, konumun ya da cihazını tanıtan bir bilgi yazılmaz."),
        (null, "• Performans ölçümünü çalıştırırsan: Belgeler/KivraBench klasörüne her sahne için bir metin dosyası ve ekran görüntüleri."),
        ("Nerede durdukları", "Linux'ta ~/.local/share/ambulans (ya da $XDG_DATA_HOME/ambulans), Windows'ta %APPDATA%\\Ambulans klasöründe. " +
            "Bu klasörü silersen oyun her şeyi unutur ve ilk açılıştaki gibi başlar."),
        ("Reklamlar", "Reklamlar bir canlandırmadır: oyunun içinde çizilir, hiçbir reklam ağına bağlanmaz, seni izlemez; " +
            "reklam kimliği, ilgi alanı ya da kullanım bilgisi toplamaz."),
        ("İnternet", "Oyun kendiliğinden internete bağlanmaz. Yalnızca sen bir bağlantı düğmesine basarsan o adres tarayıcında açılır; " +
            "oradaki sayfanın kendi gizlilik kuralları geçerlidir."),
        ("Çocuklar", "Oyun kimseden bilgi toplamadığı için her yaştan oyuncu için aynı şekilde çalışır."),
    });

    /// <summary>The page an in-game address names, or null.</summary>
    public static YasalMetin? Find(string? link) =>
        link == KullanimSartlari.Link ? KullanimSartlari : link == GizlilikPolitikasi.Link ? GizlilikPolitikasi : null;
}
