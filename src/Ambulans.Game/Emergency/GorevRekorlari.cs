using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Emergency;

/// <summary>
/// The missions panel's record board: for each call of the city its best stars and its quickest
/// delivery, read from the profile each time the panel opens.
/// </summary>
public sealed class GorevRekorlari : Component
{
    /// <summary>Per mission, in the city's order: its three stars and its time read-out.</summary>
    public Image[] Yildizlar = Array.Empty<Image>();
    public Label[] Sureler = Array.Empty<Label>();
    public int[] Kodlar = Array.Empty<int>();

    private static readonly Color Lit = Color.Hex("#FFC93C"), Unlit = new(1f, 1f, 1f, 0.2f);

    protected override void OnEnable()
    {
        for (int m = 0; m < Kodlar.Length; m++)
        {
            int stars = Prefs.GetInt(ProfileKeys.GorevEnIyiYildiz(Kodlar[m]));
            int tenths = Prefs.GetInt(ProfileKeys.GorevEnIyiSure(Kodlar[m]));
            for (int s = 0; s < 3 && m * 3 + s < Yildizlar.Length; s++) Yildizlar[m * 3 + s].IconColor = s < stars ? Lit : Unlit;
            if (m < Sureler.Length) Sureler[m].Text = tenths > 0 ? SureMetni(tenths) : "—";
        }
    }

    /// <summary>A best time as the board shows it (m:ss).</summary>
    public static string SureMetni(int tenths)
    {
        int seconds = tenths / 10;
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The board: a small panel of eight cells (district, stars, time) in two rows.</summary>
    public static GorevRekorlari Build(SceneBuilder b, SceneObject parent, UiPlace place)
    {
        var panel = UiKit.Panel(b, parent, "GorevRekorlari", place);
        UiKit.Icon(b, panel, "Ikon", UiIcon.Trophy, UiPlace.At(0, 0, 26, 26, 16, 10), UiPalette.Gold);
        UiKit.Label(b, panel, "Baslik", "Rekorlar", UiPlace.At(0, 0, 200, 26, 50, 10), 19, bold: true, align: TextAlign.Left);
        var missions = CityPlan.Missions;
        var stars = new Image[missions.Length * 3];
        var times = new Label[missions.Length];
        var codes = new int[missions.Length];
        const float cellW = 134, cellH = 58;
        for (int m = 0; m < missions.Length; m++)
        {
            codes[m] = missions[m].Code;
            var cell = UiKit.Card(b, panel, "Rekor_" + missions[m].Code, UiPlace.TopLeft(12 + (m % 4) * (cellW + 4), 44 + (m / 4) * (cellH + 4), cellW, cellH));
            UiKit.Label(b, cell, "Bolge", missions[m].District, UiPlace.TopBand(22, 4, 8, 8), 15, bold: true, align: TextAlign.Left);
            for (int s = 0; s < 3; s++)
                stars[m * 3 + s] = UiKit.Icon(b, cell, "Yildiz_" + (s + 1), UiIcon.Star, UiPlace.At(0, 1, 20, 20, 8 + s * 21, -7), UiPalette.Gold);
            times[m] = UiKit.Label(b, cell, "Sure", "—", UiPlace.At(1, 1, 60, 22, -8, -6), 16, bold: true, align: TextAlign.Right, color: UiPalette.TextWarm);
        }
        return panel.AddComponent(new GorevRekorlari { Yildizlar = stars, Sureler = times, Kodlar = codes });
    }
}
