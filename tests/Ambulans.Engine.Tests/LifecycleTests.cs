using Ambulans.Engine;

namespace Ambulans.Engine.Tests;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls = null!;
        protected internal override void Awake() => Calls.Add($"{Name}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Name}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Name}.Start");
        protected internal override void Update() => Calls.Add($"{Name}.Update");
        protected internal override void OnDisable() => Calls.Add($"{Name}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Name}.OnDestroy");
    }

    [Fact]
    public void Every_creation_runs_before_any_start_and_inactive_objects_get_nothing_until_activated()
    {
        var calls = new List<string>();
        using var host = new HeadlessHost(register: e => e.Scenes.Register("S", b =>
        {
            b.Object("a").AddComponent(new Probe { Calls = calls });
            b.Object("b").AddComponent(new Probe { Calls = calls });
            var c = b.Object("c");
            c.AddComponent(new Probe { Calls = calls });
            c.SetActive(false);
        }));
        host.Start("S");
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, calls);
        calls.Clear();
        host.Scene.FindIncludingInactive("c")!.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "a.Update", "b.Update", "c.Update" }, calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var calls = new List<string>();
        using var host = new HeadlessHost(register: e => e.Scenes.Register("S", b => b.Object("a").AddComponent(new Probe { Calls = calls })));
        host.Start("S");
        var a = host.Find("a")!;
        a.Destroy();
        Assert.False(a.IsDestroyed);
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Contains("a.OnDestroy", calls);
        Assert.Null(host.Find("a"));
    }

    [Fact]
    public void Tag_index_follows_activation_and_tag_changes()
    {
        using var host = new HeadlessHost(register: e => e.Scenes.Register("S", b =>
        {
            var parent = b.Object("p");
            for (int i = 0; i < 3; i++) b.Object("l" + i, parent).Tag = Tags.SirenIsik;
        }));
        host.Start("S");
        var list = new List<SceneObject>();
        host.Scene.FindObjectsWithTag(Tags.SirenIsik, list);
        Assert.Equal(3, list.Count);
        host.Find("p")!.SetActive(false);
        host.Scene.FindObjectsWithTag(Tags.SirenIsik, list);
        Assert.Empty(list);
        host.Scene.FindIncludingInactive("p")!.SetActive(true);
        host.Find("l0")!.Tag = "Other";
        host.Scene.FindObjectsWithTag(Tags.SirenIsik, list);
        Assert.Equal(2, list.Count);
        Assert.Empty(host.Scene.FindObjectsWithTag("sirenisik"));
    }
}
