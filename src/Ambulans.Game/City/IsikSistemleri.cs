using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.City;

/// <summary>
/// The ambulance's signalling controls, bound to the on-screen driving buttons: brake lamps, headlights
/// with their lamp meshes, rotating siren beams, three siren tones, the warning horn and the radio's
/// ten chatter clips in turn. Lamps and beams are found by tag every frame, so whichever vehicle is
/// present is the one switched.
/// </summary>
public sealed class IsikSistemleri : Component
{
    // Refilled every frame from the tag index; lists so the refill allocates nothing.
    public List<SceneObject> Fren = new();
    public List<SceneObject> FrenFar = new();
    public List<SceneObject> Farlar = new();
    public List<SceneObject> Sirenler = new();

    protected override void Start()
    {
        Prefs.SetInt(ProfileKeys.SirenSesDurum, 0);
        Prefs.SetInt(ProfileKeys.TelsizDurum, 0);
    }

    protected override void Update()
    {
        Scene.FindObjectsWithTag(Tags.FrenIsik, Fren);
        Scene.FindObjectsWithTag(Tags.FrenFar, FrenFar);
        Scene.FindObjectsWithTag(Tags.FarIsik, Farlar);
        Scene.FindObjectsWithTag(Tags.SirenIsik, Sirenler);
        // A fixed step per frame, paused or not.
        for (int i = 0; i < Sirenler.Count; i++) Sirenler[i].Transform.Rotate(0f, 10f, 0f);
    }

    public void FreneBasti()
    {
        for (int i = 0; i < Fren.Count; i++) Fren[i].GetComponent<Renderer>()!.Enabled = true;
        Log.Info("frene basti");
    }

    public void FreniBirakti()
    {
        for (int i = 0; i < Fren.Count; i++) Fren[i].GetComponent<Renderer>()!.Enabled = false;
        Log.Info("freni bırakti");
    }

    public void FarAcKapa()
    {
        if (Prefs.GetInt(ProfileKeys.FarlarAcikmi, 0) != 0)
        {
            Log.Info("Far kapandı");
            Prefs.SetInt(ProfileKeys.FarlarAcikmi, 0);
            for (int i = 0; i < Farlar.Count; i++) Farlar[i].GetComponent<LightBeam>()!.Enabled = false;
            for (int i = 0; i < FrenFar.Count; i++) FrenFar[i].GetComponent<Renderer>()!.Enabled = false;
        }
        else
        {
            Log.Info("Far açıldı");
            Prefs.SetInt(ProfileKeys.FarlarAcikmi, 1);
            for (int i = 0; i < Farlar.Count; i++) Farlar[i].GetComponent<LightBeam>()!.Enabled = true;
            for (int i = 0; i < FrenFar.Count; i++) FrenFar[i].GetComponent<Renderer>()!.Enabled = true;
        }
    }

    public void SirenAcKapa()
    {
        if (Prefs.GetInt(ProfileKeys.SirenlerAcikmi, 0) != 0)
        {
            Log.Info("Siren kapandı");
            Prefs.SetInt(ProfileKeys.SirenlerAcikmi, 0);
            for (int i = 0; i < Sirenler.Count; i++) Sirenler[i].GetComponent<LightBeam>()!.Enabled = false;
        }
        else
        {
            Log.Info("Siren açıldı");
            Prefs.SetInt(ProfileKeys.SirenlerAcikmi, 1);
            for (int i = 0; i < Sirenler.Count; i++) Sirenler[i].GetComponent<LightBeam>()!.Enabled = true;
        }
        Sounds.Play("MenuButonClickSes");
    }

    public void SirenSESAcKapa()
    {
        switch (Prefs.GetInt(ProfileKeys.SirenSesDurum))
        {
            case 0:
                Log.Info("Siren ses 1 açıldı");
                Prefs.SetInt(ProfileKeys.SirenSesDurum, 1);
                Sounds.Stop("Siren3"); Sounds.Stop("Siren2");
                Sounds.Play("Siren1");
                break;
            case 1:
                Log.Info("Siren ses 2 açıldı");
                Prefs.SetInt(ProfileKeys.SirenSesDurum, 2);
                Sounds.Stop("Siren1"); Sounds.Stop("Siren3");
                Sounds.Play("Siren2");
                break;
            case 2:
                Log.Info("Siren ses 3 açıldı");
                Prefs.SetInt(ProfileKeys.SirenSesDurum, 3);
                Sounds.Stop("Siren1"); Sounds.Stop("Siren2");
                Sounds.Play("Siren3");
                break;
            case 3:
                Log.Info("Siren ses durdu");
                Prefs.SetInt(ProfileKeys.SirenSesDurum, 0);
                Sounds.Stop("Siren1"); Sounds.Stop("Siren2"); Sounds.Stop("Siren3");
                break;
            default:
                return; // a value no button writes: nothing, not even the click
        }
        Sounds.Play("MenuButonClickSes");
    }

    public void SesIkaz() => Sounds.Play("ikaz");

    private static readonly string[] Telsizler =
    {
        "Telsiz_1", "Telsiz_2", "Telsiz_3", "Telsiz_4", "Telsiz_5", "Telsiz_6", "Telsiz_7", "Telsiz_8", "Telsiz_9", "Telsiz_10",
    };

    private static readonly string[] TelsizSatirlari =
    {
        "Telsiz açıldı 1", "Telsiz açıldı 2", "Telsiz açıldı 3", "Telsiz açıldı 4", "Telsiz açıldı 5",
        "Telsiz açıldı 6", "Telsiz açıldı 7", "Telsiz açıldı 8", "Telsiz açıldı 9", "Telsiz açıldı 10",
    };

    public void TelsizRandom()
    {
        var s = Prefs.GetInt(ProfileKeys.TelsizDurum);
        if (s < 0 || s > 9) return;
        // In turn, not at random: clip s + 1, stopping the one before (clip 10 before clip 1).
        Log.Info(TelsizSatirlari[s]);
        Prefs.SetInt(ProfileKeys.TelsizDurum, s == 9 ? 0 : s + 1);
        Sounds.Stop(Telsizler[s == 0 ? 9 : s - 1]);
        Sounds.Play(Telsizler[s]);
        Sounds.Play("MenuButonClickSes");
    }
}
