/*
 * Checks what a scene load replaces, when it takes effect and what an unknown or failing scene
 * leaves behind. Three tests share TwoScenes, where S holds a surviving object, its child and an
 * object to be dropped, and T is the target; the last test registers a scene whose builder throws.
 * A load is only a request until the end of a stepped frame, so the tests step the host before
 * they look at the result.
 */
using System.Collections;

namespace Ambulans.Engine.Tests;

public class SceneTests
{
    private sealed class Keeper : Component
    {
        public int Frames, Awakes, Starts, Destroys;
        protected internal override void Awake() { Awakes++; Object.SurviveSceneLoads(); }
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Frames++;
        protected internal override void OnDestroy() => Destroys++;
    }

    private static HeadlessHost TwoScenes(List<string> calls) => TestKit.Host(
        b =>
        {
            var keep = b.Object("keep");
            keep.AddComponent<Keeper>();
            // The child does not ask to survive itself; its tag lets a test see that it moved
            // along with its parent.
            b.Object("keepChild", keep).Tag = Tags.SirenIsik;
            b.Object("drop").AddComponent(new Probe { Calls = calls });
        },
        null,
        ("T", b => b.Object("t").AddComponent(new Probe { Calls = calls })));

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_survivors_stay()
    {
        var calls = new List<string>();
        using var host = TwoScenes(calls);
        host.Start("S");
        var keeper = host.Find("keep")!.GetComponent<Keeper>()!;
        var routineTicks = 0;
        IEnumerator Tick() { while (true) { routineTicks++; yield return null; } }
        keeper.StartRoutine(Tick());
        host.Time.TimeScale = 0.5f;

        var drop = host.Find("drop")!.GetComponent<Probe>()!;
        drop.OnUpdate = p => p.Object.Engine.Scenes.Load("T");
        var oldScene = host.Scene;
        calls.Clear();
        host.Step();

        // The frame that asked finished in the old scene.
        Assert.True(calls.IndexOf("drop.LateUpdate") >= 0 && calls.IndexOf("drop.LateUpdate") < calls.IndexOf("drop.OnDestroy"), string.Join(", ", calls));
        Assert.Equal("T", host.Scene.Name);
        Assert.NotSame(oldScene, host.Scene);
        Assert.True(calls.IndexOf("drop.OnDestroy") < calls.IndexOf("t.Awake"), string.Join(", ", calls));
        Assert.Null(host.FindAny("drop"));
        Assert.Same(keeper, host.Find("keep")!.GetComponent<Keeper>());
        Assert.Equal(host.Scene, keeper.Object.Scene);
        Assert.Equal(host.Scene, host.Find("keepChild")!.Scene);
        // Exactly one hit: the new scene's tag lookup must include the moved child and must not
        // list it twice.
        Assert.Single(host.Scene.FindObjectsWithTag(Tags.SirenIsik));
        Assert.Equal(0.5f, host.Time.TimeScale); // the time scale survives loads

        // Taken after the swap. A gain of exactly 3 over three frames rules out both a survivor
        // that is no longer updated and one that is updated twice a frame.
        var (frames, ticks) = (keeper.Frames, routineTicks);
        host.Step(3);
        Assert.Equal(frames + 3, keeper.Frames);
        Assert.Equal(ticks + 3, routineTicks);
        Assert.Equal((1, 1, 0), (keeper.Awakes, keeper.Starts, keeper.Destroys));
        Assert.Same(keeper, host.Scene.FindFirst<Keeper>());
    }

    [Fact]
    public void An_asynchronous_load_reports_done_on_a_later_frame()
    {
        var calls = new List<string>();
        using var host = TwoScenes(calls);
        host.Start("S");
        var op = host.Engine.Scenes.LoadAsync("T");
        var seen = new List<(string Scene, bool Done)>();
        IEnumerator Watch()
        {
            while (true) { seen.Add((host.Scene.Name, op.IsDone)); yield return null; }
        }
        // The watcher sits on the keeper because a routine on "drop" would end with the old scene.
        // It samples once here and once in each of three frames; the swap comes at the end of the
        // first, so the second frame is the first to see T and done.
        host.Find("keep")!.GetComponent<Keeper>()!.StartRoutine(Watch());
        Assert.False(op.IsDone);
        host.Step(3);
        Assert.Equal(new[] { ("S", false), ("S", false), ("T", true), ("T", true) }, seen);
        Assert.Equal(1f, op.Progress);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unknown_scene_is_an_error_in_the_log_and_the_current_scene_stays(bool async)
    {
        var calls = new List<string>();
        using var host = TwoScenes(calls);
        host.Start("S");
        var scene = host.Scene;
        // An unknown name yields an operation that is already done, so a loop waiting on IsDone
        // would end at once.
        if (async) Assert.True(host.Engine.Scenes.LoadAsync("SehirSahnesii").IsDone);
        else host.Engine.Scenes.Load("SehirSahnesii");
        host.Step(2);
        Assert.Same(scene, host.Scene);
        Assert.NotNull(host.Find("drop"));
        var e = Assert.Single(host.Logs.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'SehirSahnesii'", e.Message);
        Assert.DoesNotContain("drop.OnDestroy", calls);
    }

    [Fact]
    public void A_scene_that_fails_while_building_is_counted_and_the_game_goes_on()
    {
        // The builder throws after making one object. The half-built scene still becomes current
        // and keeps that object, with no return to S, and the exception is counted instead of
        // leaving Step.
        using var host = TestKit.Host(b => b.Object("ok"), null, ("Bad", b => { b.Object("half"); throw new InvalidOperationException("kurulum"); }));
        host.Start("S");
        host.Engine.Scenes.Load("Bad");
        host.Step(2);
        Assert.Equal("Bad", host.Scene.Name);
        Assert.NotNull(host.Find("half"));
        Assert.Equal(1, host.Engine.ComponentErrors);
    }
}
