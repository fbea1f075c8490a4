using System.Diagnostics;

namespace Ambulans.Engine.Tests;

public class ProfileCrashTests
{
    /// <summary>
    /// A child process saves its profile round after round and is killed with SIGKILL at a random moment
    /// (sometimes while it is still loading). After every kill the profile must load cleanly, whole and
    /// unmixed, and never older than what was found after the kill before.
    /// </summary>
    [Fact]
    public void A_profile_saved_in_a_loop_survives_sigkill_at_any_moment()
    {
        const int lanes = 6, roundsPerLane = 50;
        var results = new (int Kills, int Progressed, int AfterASave, int LastRound)[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane => results[lane] = RunLane(lane, roundsPerLane));
        var kills = results.Sum(r => r.Kills);
        Assert.Equal(lanes * roundsPerLane, kills);
        // Half the kills come while saves are going through: each of those must have moved the profile on.
        Assert.True(results.Sum(r => r.Progressed) >= results.Sum(r => r.AfterASave), string.Join(", ", results));
        Assert.True(results.Sum(r => r.AfterASave) > kills / 3, string.Join(", ", results));
    }

    private static (int, int, int, int) RunLane(int lane, int rounds)
    {
        var rng = new Random(1000 + lane);
        var folder = TestKit.NewFolder($"crash{lane}");
        using (var seed = PrefsStore.OpenFile(Path.Combine(folder, "profile.json"), new Log()))
        {
            ProfileChild.Write(seed, 0);
            seed.Flush();
        }
        var main = new FileInfo(Path.Combine(folder, "profile.json"));
        int last = 0, progressed = 0, afterASave = 0;
        for (int round = 0; round < rounds; round++)
        {
            main.Refresh();
            var before = main.LastWriteTimeUtc;
            using var child = ProfileChild.Start("save-loop", folder);
            var when = rng.Next(4);
            if (when == 0)
                Thread.Sleep(rng.Next(0, 120)); // anywhere from start-up and loading on
            else
            {
                Assert.Equal("go", child.StandardOutput.ReadLine());
                if (when == 1) Thread.Sleep(rng.Next(0, 80));
                else
                {
                    // Once this child's first save is in place, somewhere in the middle of the next ones.
                    var limit = Environment.TickCount64 + 20_000;
                    do { Thread.Sleep(1); main.Refresh(); }
                    while (main.LastWriteTimeUtc == before && Environment.TickCount64 < limit);
                    Assert.True(main.LastWriteTimeUtc != before, $"round {round}: no save within 20 s");
                    Thread.Sleep(rng.Next(0, 15));
                    afterASave++;
                }
            }
            child.Kill(); // SIGKILL
            child.WaitForExit();

            var found = Inspect(folder, round);
            Assert.True(found >= last, $"round {round}: the profile went back from {last} to {found}");
            if (found > last) progressed++;
            last = found;
        }
        return (rounds, progressed, afterASave, last);
    }

    // Loads a copy of the files as the next launch would and checks them; the original stays as the kill left it.
    private static int Inspect(string folder, int round)
    {
        var copy = folder + "-check";
        if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(folder))
            if (!f.EndsWith(".lock", StringComparison.Ordinal)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        var logs = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logs);
        using var p = PrefsStore.OpenFile(Path.Combine(copy, "profile.json"), log);
        Assert.True(logs.Entries.Count == 0, $"round {round}: {string.Join(" | ", logs.Entries.Select(e => e.Message))}");
        return ProfileChild.RoundOf(p);
    }
}
