using Ambulans.Engine;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Tests;

/// <summary>Starts the real "AnaMenu" scene on the headless host, with the write log on from the first frame.</summary>
internal static class FrontendTestGame
{
    public static HeadlessHost Menu(Dictionary<string, int>? profile = null, Action<Ambulans.Engine.Engine>? register = null)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = profile }, register: e =>
        {
            GameSetup.Register(e);
            register?.Invoke(e);
        });
        host.Prefs.WriteLog = new();
        host.Start("AnaMenu");
        return host;
    }

    /// <summary>A later launch: the first-launch step has run, nothing else is stored.</summary>
    public static Dictionary<string, int> Later(params (string Key, int Value)[] values)
    {
        var d = new Dictionary<string, int> { ["ilkacilis"] = 1, ["policy"] = 1 };
        foreach (var (k, v) in values) d[k] = v;
        return d;
    }

    public static AnaMenu AnaMenu(this HeadlessHost host) => host.FindComponent<AnaMenu>()!;

    public static bool Active(this HeadlessHost host, string name) => host.FindAny(name)?.ActiveSelf ?? throw new InvalidOperationException($"no object '{name}'");

    public static Sound Sound(this HeadlessHost host, string name)
    {
        foreach (var s in host.FindComponent<AudioManager>()!.SesDosyalari)
            if (s.name == name) return s;
        throw new InvalidOperationException($"no sound '{name}'");
    }

    public static bool Playing(this HeadlessHost host, string name) => host.Sound(name).source!.IsPlaying;

    /// <summary>Stops every registry channel so the next start can be seen.</summary>
    public static void Hush(this HeadlessHost host)
    {
        foreach (var s in host.FindComponent<AudioManager>()!.SesDosyalari) s.source!.Stop();
    }

    public static void Call(this AnaMenu menu, string handler) => typeof(AnaMenu).GetMethod(handler)!.Invoke(menu, null);
}
