using Ambulans.Engine;

namespace Ambulans.Game;

/// <summary>The game's synthesized sounds.</summary>
internal static class GameSounds
{
    public const int Rate = 48000;

    public static AudioClip Make(string name)
    {
        var (freq, seconds) = name switch
        {
            "MenuMuzik" => (330f, 32f),
            "Siren1" or "Siren2" or "Siren3" => (700f, 2f),
            "Motor" => (60f, 1f),
            _ => (880f, 0.2f),
        };
        var n = (int)(seconds * Rate);
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = 0.3f * MathF.Sin(2 * MathF.PI * freq * i / Rate);
        return AudioClip.FromPcm(name, d, 1, Rate);
    }

    public static AudioClip WithCue(string name, AudioClip voice) => voice;

    public static AudioClip RadioSquelch(string name) => Make(name);
}
