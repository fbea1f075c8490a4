using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Tests;

/// <summary>The notice that progress is not being saved: up while saves fail, with the reason, gone after the first save that works.</summary>
public class SaveNoticeTests
{
    [Theory]
    [InlineData("AnaMenu")]
    [InlineData("SehirSahnesi")]
    [InlineData("StuntMap1")]
    public void A_folder_in_the_way_of_the_profile_shows_the_notice_until_a_save_goes_through(string scene)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ambulans-notice-" + Guid.NewGuid().ToString("N")[..8]);
        var blocked = Path.Combine(dir, "profile.json");
        Directory.CreateDirectory(Path.Combine(blocked, "inside"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 1, DataFolder = dir }, register: GameSetup.Register);
            host.Start(scene);
            host.Prefs.SetInt("DahiliPara", 1234);
            var strip = host.FindAny("KayitUyarisi")!;
            // Saves run on a worker: wait for the disk, not for a count of frames (a busy machine is slow).
            Assert.True(host.RunUntil(() => { host.Prefs.Flush(); return strip.ActiveInHierarchy; }, 60), "no notice while saving fails");
            var text = host.FindAny("KayitUyarisiMetni")!.GetComponent<Label>()!.Text;
            Assert.Equal("İlerleme kaydedilemiyor: profile.json adında bir klasör yolu kapatıyor", text);

            // The way is clear: the waiting save goes through a few seconds later and the notice goes.
            Directory.Delete(blocked, recursive: true);
            Assert.True(host.RunUntil(() => { if (host.Time.FrameCount % 30 == 0) host.Prefs.Flush(); return !strip.ActiveInHierarchy; }, 600), "the notice stayed after a save went through");
            Assert.Equal(1234, PrefsStore.ReadSnapshot(blocked)["DahiliPara"]);
            Assert.Equal(0, host.Engine.ComponentErrors);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_profile_that_saves_shows_no_notice()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ambulans-notice-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 1, DataFolder = dir }, register: GameSetup.Register);
            host.Start("AnaMenu");
            for (int i = 0; i < 30; i++)
            {
                host.Prefs.SetInt("DahiliPara", i);
                host.Step();
                host.Prefs.Flush();
            }
            Assert.False(host.FindAny("KayitUyarisi")!.ActiveInHierarchy);
            Assert.Equal(ProfileSaveStatus.Ok, host.Prefs.SaveStatus);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
