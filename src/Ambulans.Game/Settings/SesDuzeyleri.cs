using Ambulans.Engine;

namespace Ambulans.Game.Settings;

/// <summary>
/// The player's volumes: the master volume and one per group (music, effects, siren, radio, voice), each
/// stored in per cent under its own key and applied to the mixer, which keeps them across scenes.
/// </summary>
public static class SesDuzeyleri
{
    /// <summary>The rows of the sound settings, master first: key, Turkish name, the group (null for master).</summary>
    public static readonly (string Key, string Name, AudioGroup? Group)[] Rows =
    {
        (ProfileKeys.SesAna, "Ana ses", null),
        (ProfileKeys.SesMuzik, "Müzik", AudioGroup.Music),
        (ProfileKeys.SesEfekt, "Efektler", AudioGroup.Effects),
        (ProfileKeys.SesSiren, "Siren ve korna", AudioGroup.Siren),
        (ProfileKeys.SesTelsiz, "Telsiz", AudioGroup.Radio),
        (ProfileKeys.SesKonusma, "Konuşmalar", AudioGroup.Voice),
    };

    /// <summary>A stored volume in per cent: 100 when never set, clamped to 0..100.</summary>
    public static int Percent(PrefsStore prefs, string key) => Math.Clamp(prefs.GetInt(key, 100), 0, 100);

    /// <summary>Applies every stored volume to the mixer.</summary>
    public static void Uygula(AudioMixer mixer, PrefsStore prefs)
    {
        foreach (var (key, _, group) in Rows)
        {
            float v = Percent(prefs, key) / 100f;
            if (group == null) mixer.MasterVolume = v;
            else mixer.SetGroupVolume(group.Value, v);
        }
    }
}
