using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.City.Hud;

/// <summary>
/// Small lamps in the corners of the headlight, siren-light and siren-tone buttons, lit while that
/// equipment is on, so the player can see what the buttons have switched (the tone is not seen at all,
/// and the beams are hard to see in daylight). It reads the lamps themselves, not the stored switches.
/// </summary>
public sealed class DonanimGostergesi : Component
{
    public IsikSistemleri? Donanim;
    public Image Far = null!;
    public Image Siren = null!;
    public Image SirenSes = null!;

    public static readonly Color Yanik = Color.Hex("#7CFF6B");
    public static readonly Color Sonuk = Color.Hex("#FFFFFF30");

    protected override void LateUpdate()
    {
        if (Donanim == null) return;
        Show(Far, AnyOn(Donanim.Farlar));
        Show(Siren, AnyOn(Donanim.Sirenler));
        Show(SirenSes, Prefs.GetInt(ProfileKeys.SirenSesDurum) != 0);
    }

    private static bool AnyOn(List<SceneObject> beams)
    {
        for (int i = 0; i < beams.Count; i++)
            if (beams[i].GetComponent<LightBeam>() is { Enabled: true }) return true;
        return false;
    }

    private static void Show(Image lamp, bool on)
    {
        var c = on ? Yanik : Sonuk;
        if (lamp.Color != c) lamp.Color = c;
    }
}
