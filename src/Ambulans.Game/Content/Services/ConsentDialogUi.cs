using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Content.Services;

/// <summary>Builds the consent dialog into a scene: a modal canvas, hidden until a launcher shows it.</summary>
public static class ConsentDialogUi
{
    public const string Baslik = "Kullanım Şartları ve Gizlilik";

    public const string Metin =
        "Ambulans'a hoş geldin! Oynamaya başlamadan önce lütfen Kullanım Şartları'nı ve Gizlilik Politikası'nı oku.\n\n" +
        "Oyun ilerlemeni (jetonların, araçların, ayarların) yalnızca bu cihazda saklarız. Hesap açmanı istemeyiz, " +
        "adını, e-posta adresini ya da konumunu toplamayız ve kimseye satmayız. Reklamlar gösterilirken reklam " +
        "hizmeti, cihaz türü gibi kimliğini belirtmeyen bilgileri kullanabilir.\n\n" +
        "\"Kabul Ediyorum\" düğmesine tıklayarak bu şartları kabul etmiş olursun.";

    /// <summary>Builds the dialog under a new modal canvas at <paramref name="sortOrder"/>; returns its view.</summary>
    public static ConsentDialogView Build(SceneBuilder b, string name = "OnayPenceresi", int sortOrder = 900)
    {
        // The view lives on an always-active object so launchers can find it while the dialog is hidden.
        var holder = b.Object(name);
        var canvas = UiKit.Canvas(b, name + "Tuvali", sortOrder, modal: true);
        var d = UiKit.Dialog(b, canvas, name + "Arka", Baslik, 860, 560, UiIcon.Info);
        UiKit.Label(b, d.Panel, "OnayMetni", Metin, UiPlace.Fill(48, 160, 48, 170), 21, align: TextAlign.Left, wrap: true, valign: TextVAlign.Top, color: UiPalette.TextDim);
        var terms = UiKit.Button(b, d.Panel, "KullanimSartlariButonu", "Kullanım Şartları", UiPlace.At(0, 1, 300, 58, 48, -96), UiButtonStyle.Secondary, UiIcon.Link, fontSize: 22);
        var privacy = UiKit.Button(b, d.Panel, "GizlilikButonu", "Gizlilik Politikası", UiPlace.At(1, 1, 300, 58, -48, -96), UiButtonStyle.Secondary, UiIcon.Link, fontSize: 22);
        var accept = UiKit.Button(b, d.Panel, "KabulButonu", "Kabul Ediyorum", UiPlace.At(0.5f, 1, 380, 64, 0, -22), UiButtonStyle.Confirm, UiIcon.Check, fontSize: 26);
        canvas.SetActive(false);
        return holder.AddComponent(new ConsentDialogView { Root = canvas, KullanimSartlariButonu = terms, GizlilikButonu = privacy, KabulButonu = accept });
    }
}
