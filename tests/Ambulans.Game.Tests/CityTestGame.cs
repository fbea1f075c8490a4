using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

/// <summary>Starts the real "SehirSahnesi" on the headless host and drives a stand-in detector through it.</summary>
internal static class CityTestGame
{
    /// <summary>A later launch's profile with mission mode on, plus the given values.</summary>
    public static Dictionary<string, int> Profile(params (string Key, int Value)[] values)
    {
        var d = new Dictionary<string, int>
        {
            ["ilkacilis"] = 1,
            ["GorevSistemi"] = 1,
            ["DahiliPara"] = 1000,
            ["Grafik"] = 2,
            ["Agaclar"] = 1,
            ["BoxAgaclar"] = 1,
            ["SokakIsiklari"] = 1,
            ["TrafikIsiklari"] = 1,
            ["Parketmisarabalar"] = 1,
            ["Sandalyeler"] = 1,
            ["CimDuvarlar"] = 1,
            ["TrafikSistemi"] = 1,
        };
        foreach (var (k, v) in values) d[k] = v;
        return d;
    }

    public static HeadlessHost City(Dictionary<string, int>? profile = null, int seed = 1)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed, Profile = profile ?? Profile() }, register: GameSetup.Register);
        host.Start("SehirSahnesi");
        return host;
    }
}
