using System.Diagnostics;

namespace Ambulans.Engine.Tests;

/// <summary>
/// What the test assembly does when run as a child process: saves a profile in a loop (to be killed
/// at a random moment), or holds a profile open like a second running copy of the game.
/// </summary>
internal static class ProfileChild
{
    /// <summary>Keys of a profile written in round <c>r</c>; every value follows from r, so a mixed file shows.</summary>
    public static void Write(PrefsStore p, int round)
    {
        p.SetInt("round", round);
        p.SetInt("DahiliPara", round * 30);
        p.SetInt("İlkAçılış", round);
        p.SetInt("min", int.MinValue + round);
        p.SetInt("max", int.MaxValue - round);
        for (int i = 0; i < 16; i++) p.SetInt("k" + i, round + i);
    }

    public const int KeyCount = 21;

    /// <summary>The round the profile was written in, or throws if its values do not all belong to one round.</summary>
    public static int RoundOf(PrefsStore p)
    {
        var r = p.GetInt("round");
        Assert.Equal(KeyCount, p.Count);
        Assert.Equal(r * 30, p.GetInt("DahiliPara"));
        Assert.Equal(r, p.GetInt("İlkAçılış"));
        Assert.Equal(int.MinValue + r, p.GetInt("min"));
        Assert.Equal(int.MaxValue - r, p.GetInt("max"));
        for (int i = 0; i < 16; i++) Assert.Equal(r + i, p.GetInt("k" + i));
        return r;
    }

    public static int Run(string[] args)
    {
        if (args.Length != 2) return 2;
        var path = Path.Combine(args[1], "profile.json");
        var log = new Log();
        switch (args[0])
        {
            case "save-loop":
                {
                    // The same path as the game's end of frame: change, then SaveIfDirty; never flushes on purpose.
                    var store = PrefsStore.OpenFile(path, log);
                    var round = store.GetInt("round");
                    Console.Out.WriteLine("go");
                    Console.Out.Flush();
                    while (true)
                    {
                        Write(store, ++round);
                        store.SaveIfDirty();
                    }
                }
            case "hold":
                {
                    using var store = PrefsStore.OpenFile(path, log);
                    Console.Out.WriteLine(store.IsPersistent ? "held" : "not held");
                    Console.Out.Flush();
                    Console.In.ReadLine(); // until the test closes our input or kills us
                    return 0;
                }
            default:
                return 2;
        }
    }

    /// <summary>Starts this assembly as a child process with the given mode and profile folder.</summary>
    public static Process Start(string mode, string folder) => Program.StartChild(mode, folder);
}
