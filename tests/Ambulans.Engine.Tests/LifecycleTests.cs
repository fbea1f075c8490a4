/*
 * Pins down the order in which components are created, enabled, started, updated and removed, and
 * what copying, tagging and searching objects give. Probes write "object.Call" entries into one
 * shared list, so a test reads the order across objects from the list positions. The usual path is
 * to build a scene, call Start("S"), which also runs the first frame, step further and compare the
 * list. Clearing the list separates one phase from the next, so where it is cleared decides what
 * an assertion proves. The last class checks that a click handler that throws does not stop the
 * others.
 */
using System.Numerics;

namespace Ambulans.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The dot after the name keeps object "c" from also matching the calls of "child". ToList
    /// takes a snapshot, so calls logged later do not change a result already held.
    /// </summary>
    private static List<string> Only(List<string> calls, string obj) => calls.Where(c => c.StartsWith(obj + ".", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Every_creation_in_a_scene_runs_before_any_start_and_every_start_before_any_frame()
    {
        var calls = new List<string>();
        using var host = TestKit.Host(b =>
        {
            var a = b.Object("a");
            a.AddComponent(new Probe { Calls = calls });
            b.Object("b", a).AddComponent(new Probe { Calls = calls });
            var late = b.Object("late");
            late.AddComponent(new Probe { Calls = calls });
            // Stays inactive through the build, so its creation can only come from "c" showing it
            // in the middle of the creation phase.
            late.SetActive(false);
            // Creation of "c" shows "late" and makes a new object: both are created before any start too.
            b.Object("c").AddComponent(new Probe
            {
                Calls = calls,
                OnAwake = p =>
                {
                    p.Object.Scene.FindIncludingInactive("late")!.SetActive(true);
                    p.Object.Scene.CreateObject("d").AddComponent(new Probe { Calls = calls });
                },
            });
        });
        host.Start("S");

        // Both helpers give -1 when the call never happened. A missing Awake would then pass the
        // "before" checks, which is why the counts are asserted first.
        int LastOf(string call) => calls.FindLastIndex(c => c.EndsWith("." + call, StringComparison.Ordinal));
        int FirstOf(string call) => calls.FindIndex(c => c.EndsWith("." + call, StringComparison.Ordinal));
        // The five are a, b, c, d and late, so the object made during creation and the one shown
        // then are both included.
        Assert.Equal(5, calls.Count(c => c.EndsWith(".Awake", StringComparison.Ordinal)));
        Assert.Equal(5, calls.Count(c => c.EndsWith(".Start", StringComparison.Ordinal)));
        Assert.True(LastOf("Awake") < FirstOf("Start"), string.Join(", ", calls));
        Assert.True(LastOf("OnEnable") < FirstOf("Start"), string.Join(", ", calls));
        Assert.True(LastOf("Start") < FirstOf("Update"), string.Join(", ", calls));
        foreach (var o in new[] { "a", "b", "c", "d", "late" })
            Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, Only(calls, o).Take(3).Select(c => c[(o.Length + 1)..]));
    }

    /// <summary>
    /// Each name is compared again below, once to make the component dark and once to wake it. A
    /// new case needs a branch in both places, or the probe is active from the start.
    /// </summary>
    public static TheoryData<string> DarkCases => new() { "inactive object", "child of an inactive parent", "disabled component" };

    [Theory]
    [MemberData(nameof(DarkCases))]
    public void A_component_that_is_not_active_gets_nothing_until_it_is_activated(string dark)
    {
        var calls = new List<string>();
        using var host = TestKit.Host(b =>
        {
            var parent = b.Object("p");
            var x = b.Object("x", dark == "child of an inactive parent" ? parent : null);
            var probe = x.AddComponent(new Probe { Calls = calls });
            if (dark == "inactive object") x.SetActive(false);
            if (dark == "child of an inactive parent") parent.SetActive(false);
            if (dark == "disabled component") probe.Enabled = false;
        });
        host.Start("S");
        // Nothing may arrive during these frames either, neither frame updates nor physics steps.
        host.Step(5); // frames with physics steps in them

        // A disabled component on an active object is created, and nothing more.
        Assert.Equal(dark == "disabled component" ? new[] { "x.Awake" } : Array.Empty<string>(), calls);

        calls.Clear();
        // Needs the lookup that also sees inactive objects, since in two of the cases "x" is still
        // hidden here.
        var x = host.FindAny("x")!;
        if (dark == "inactive object") x.SetActive(true);
        if (dark == "child of an inactive parent") host.FindAny("p")!.SetActive(true);
        if (dark == "disabled component") x.GetComponent<Probe>()!.Enabled = true;
        // At 0.02 s a frame, each of the two frames runs exactly one physics step, so the list can
        // be compared in full, FixedUpdate included.
        host.Step(2, frameTime: 0.02f);
        var expected = new List<string>();
        // A disabled component on an active object was already created when the scene loaded, and
        // that entry was cleared above; only the other two cases are created now.
        if (dark != "disabled component") expected.Add("x.Awake");
        expected.AddRange(new[] { "x.OnEnable", "x.Start", "x.FixedUpdate", "x.Update", "x.LateUpdate", "x.FixedUpdate", "x.Update", "x.LateUpdate" });
        Assert.Equal(expected, calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_that_hides_its_own_object_while_created_leaves_the_rest_of_it_dark(bool activatedLater)
    {
        var calls = new List<string>();
        using var host = TestKit.Host(b =>
        {
            var p = b.Object("p");
            // The first probe hides its own object from inside Awake. That must cut off its own
            // OnEnable, the creation of the second probe beside it and that of the child "k".
            p.AddComponent(new Probe { Calls = calls, OnAwake = self => self.Object.SetActive(false) });
            p.AddComponent(new Probe { Calls = calls });
            b.Object("k", p).AddComponent(new Probe { Calls = calls });
            // Hiding "p" here puts the same sequence behind a later SetActive, so it is tested
            // both while the scene loads and while it is running.
            if (activatedLater) p.SetActive(false);
        });
        host.Start("S");
        if (activatedLater) host.FindAny("p")!.SetActive(true);
        host.Step(3);
        Assert.Equal(new[] { "p.Awake" }, calls);
        Assert.False(host.FindAny("k")!.ActiveInHierarchy);

        // Shown again: the first is not created twice; the others are created now.
        calls.Clear();
        // The first probe does not hide the object again, because its Awake, and with it the
        // OnAwake callback, does not run a second time.
        host.FindAny("p")!.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "p.OnEnable", "p.Awake", "p.OnEnable", "k.Awake", "k.OnEnable" }, calls.Take(5));
        // All three components start now, the first one included: it was created earlier but never
        // got as far as Start.
        Assert.Equal(3, calls.Count(c => c.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hiding_and_showing_calls_disable_and_enable_and_starts_only_once()
    {
        var calls = new List<string>();
        var (host, probe) = TestKit.OneProbe(calls);
        // The host comes out of a tuple, so this extra variable is what gets it disposed at the
        // end of the test.
        using var _ = host;
        // Drops the entries of the first creation and start. From here on, an "o.Start" in the
        // list could only be a second one.
        calls.Clear();
        probe.Object.SetActive(false);
        host.Step(2);
        probe.Object.SetActive(true);
        host.Step();
        probe.Enabled = false;
        host.Step();
        probe.Enabled = true;
        host.Step();
        // The two hidden frames and the disabled one leave no entry. FixedUpdate is filtered out
        // because the number of physics steps in a frame depends on the frame time.
        Assert.Equal(new[] { "o.OnDisable", "o.OnEnable", "o.Update", "o.LateUpdate", "o.OnDisable", "o.OnEnable", "o.Update", "o.LateUpdate" },
            calls.Where(c => c != "o.FixedUpdate"));
        Assert.DoesNotContain("o.Start", calls);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_before_its_first_frame()
    {
        var calls = new List<string>();
        using var host = TestKit.Host(b => b.Object("a").AddComponent(new Probe
        {
            Calls = calls,
            OnUpdate = p => { if (p.Object.Scene.Find("n") == null) p.Object.Scene.CreateObject("n").AddComponent(new Probe { Calls = calls }); },
        }));
        host.Start("S"); // its first frame creates "n"
        var n = Only(calls, "n");
        // Created at once, started on the next frame before its first update.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable" }, n);
        host.Step();
        // Start comes a frame after creation but still ahead of the first Update, so a component
        // never updates before it has started.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.Update", "n.LateUpdate" }, Only(calls, "n").Where(c => c != "n.FixedUpdate"));
    }

    private sealed class OnlyStart : Component { protected internal override void Start() { } }
    private sealed class UpdateOverload : Component
    {
        public int Ticks;
        // Same name, not the call point: must not put the type on the frame list.
        public void Update(int n) => Ticks += n;
    }
    /// <summary>
    /// DerivedUpdater adds no override of its own. It must still be on the frame list, so looking
    /// only at methods declared on the component's own type would miss it.
    /// </summary>
    private class Updater : Component { public int Ticks; protected internal override void Update() => Ticks++; }
    private sealed class DerivedUpdater : Updater { }

    [Fact]
    public void Only_types_that_override_a_call_point_are_on_its_list()
    {
        using var host = TestKit.Host(b =>
        {
            for (int i = 0; i < 10; i++) b.Object("s" + i).AddComponent<OnlyStart>();
            b.Object("o").AddComponent<UpdateOverload>();
            b.Object("u").AddComponent<Updater>();
            b.Object("d").AddComponent<DerivedUpdater>();
        });
        host.Start("S");
        // Of 13 components only Updater and DerivedUpdater override Update. The ten OnlyStart and
        // the overload with a parameter must not be counted.
        Assert.Equal(2, host.Scene.UpdateCount);
        host.Step(4);
        // One tick from the frame that Start runs and four from the steps.
        Assert.Equal(5, host.Find("d")!.GetComponent<DerivedUpdater>()!.Ticks);
    }

    [Fact]
    public void Removal_waits_for_the_end_of_the_frame_and_the_immediate_form_does_not()
    {
        var calls = new List<string>();
        using var host = TestKit.Host(b =>
        {
            var a = b.Object("a");
            a.AddComponent(new Probe { Calls = calls });
            b.Object("child", a).AddComponent(new Probe { Calls = calls });
            b.Object("b").AddComponent(new Probe { Calls = calls });
            b.Object("c").AddComponent(new Probe { Calls = calls });
            b.Object("gone").AddComponent(new Probe { Calls = calls });
        });
        host.Start("S");
        calls.Clear();
        // "b" removes "a" during its frame: "a" still runs its late update, then goes with its child.
        var b = host.Find("b")!.GetComponent<Probe>()!;
        b.OnUpdate = p => { p.Object.Scene.Find("a")?.Destroy(); };
        var seenLater = false;
        // "c" comes after "b" in the scene, so its update runs once "a" has been marked for
        // removal. The pattern is false for null too, so true means "a" is both still found and
        // not yet destroyed.
        host.Find("c")!.GetComponent<Probe>()!.OnUpdate = p => seenLater = p.Object.Scene.Find("a") is { IsDestroyed: false };
        host.Step();
        Assert.True(seenLater);
        // The lookup that includes inactive objects is used, so null means removed and not merely
        // hidden.
        Assert.Null(host.FindAny("a"));
        Assert.Null(host.FindAny("child"));
        Assert.Contains("a.LateUpdate", calls);
        Assert.True(calls.IndexOf("a.LateUpdate") < calls.IndexOf("a.OnDisable"));
        Assert.True(calls.IndexOf("a.OnDisable") < calls.IndexOf("a.OnDestroy"));
        Assert.Contains("child.OnDestroy", calls);

        calls.Clear();
        host.Find("gone")!.DestroyImmediate();
        // No step has run since the call, so both entries must have been logged before
        // DestroyImmediate returned.
        Assert.Equal(new[] { "gone.OnDisable", "gone.OnDestroy" }, calls);
        Assert.Null(host.FindAny("gone"));

        // A single component: deferred, the object stays.
        b.OnUpdate = null;
        var c = host.Find("c")!;
        var probe = c.GetComponent<Probe>()!;
        var stillThere = false;
        // Looks the component up right after asking for its removal, within the same update: it
        // must still be there until the frame ends.
        probe.OnUpdate = p => { Remover.Remove(p); stillThere = p.Object.GetComponent<Probe>() == p; };
        host.Step();
        Assert.True(stillThere);
        Assert.Null(c.GetComponent<Probe>());
        Assert.False(c.IsDestroyed);
        Assert.True(probe.IsDestroyed);

        var other = host.Find("b")!.GetComponent<Probe>()!;
        calls.Clear();
        Remover.RemoveNow(other);
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, calls);
        Assert.Null(host.Find("b")!.GetComponent<Probe>());
        // Errors thrown in component callbacks are counted by the engine, so without this check a
        // callback that broke off half-way could go unnoticed.
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    /// <summary>
    /// Holds one field of each kind a copy must handle: plain values, links inside and outside the
    /// template, and links within an array, a list and a dictionary.
    /// </summary>
    private sealed class Links : Component
    {
        public int Number;
        public string Text = "";
        public SceneObject? Own, Outside;
        public Links? Sibling;
        public Transform? OwnTransform;
        public SceneObject[] Array = System.Array.Empty<SceneObject>();
        public List<SceneObject> List = new();
        /// <summary>
        /// Being readonly, the field cannot be assigned in ordinary code, yet the copy must end up
        /// with a list of its own holding the same numbers.
        /// </summary>
        public readonly List<int> Owned = new();
        public Dictionary<string, SceneObject> ByName = new();
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void A_copy_has_the_components_fields_and_children_of_its_template_with_inner_links_remapped()
    {
        using var host = TestKit.Host(b =>
        {
            var outside = b.Object("outside");
            var t = b.Object("template");
            t.Tag = "T";
            t.Transform.LocalPosition = new Vector3(1, 2, 3);
            var child = b.Object("child", t);
            var hidden = b.Object("hidden", t);
            hidden.SetActive(false);
            var childLinks = child.AddComponent(new Links { Number = 2 });
            var links = t.AddComponent(new Links
            {
                Number = 7,
                Text = "yedi",
                Own = child,
                Outside = outside,
                Sibling = childLinks,
                OwnTransform = child.Transform,
                Array = new[] { child, outside },
                List = new() { hidden, outside },
                ByName = new() { ["c"] = child },
            });
            links.Owned.Add(1);
        });
        host.Start("S");
        var template = host.Find("template")!;
        var copy = host.Scene.Instantiate(template, new Vector3(10, 0, 0), QuaternionEx.Euler(0, 90, 0));
        var src = template.GetComponent<Links>()!;
        var l = copy.GetComponent<Links>()!;

        Assert.NotSame(src, l);
        // The counter is copied with the other fields and then raised by the copy's own Awake: 1
        // becomes 2. Creating first and copying afterwards would overwrite it and leave 1.
        Assert.Equal(src.Awakes + 1, l.Awakes); // field values copied, then created at once: the scene is running
        Assert.Equal((7, "yedi"), (l.Number, l.Text));
        Assert.Equal("T", copy.Tag);
        Assert.Equal(2, copy.ChildCount);
        var cChild = copy.GetChild(0);
        var cHidden = copy.GetChild(1);
        Assert.Equal(("child", "hidden"), (cChild.Name, cHidden.Name));
        Assert.False(cHidden.ActiveSelf);
        Assert.Same(cChild, l.Own);
        Assert.Same(cChild.Transform, l.OwnTransform);
        Assert.Same(cChild.GetComponent<Links>(), l.Sibling);
        // "outside" is not part of the template, so the link must keep pointing at the same object
        // and must not be duplicated.
        Assert.Same(host.Find("outside"), l.Outside);
        Assert.Equal(new[] { cChild, host.Find("outside")! }, l.Array);
        Assert.Equal(new[] { cHidden, host.Find("outside")! }, l.List);
        Assert.Same(cChild, l.ByName["c"]);
        // The copy owns its lists: changing them leaves the template alone.
        l.Owned.Add(2);
        l.List.Clear();
        Assert.Equal(new[] { 1 }, src.Owned);
        Assert.Equal(2, src.List.Count);
        // Remapping must be written to the copy alone; the template still points at its own child.
        Assert.Same(host.Find("child"), src.Own);
        // The position given replaces the template's own (1, 2, 3) and is not added to it.
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.EulerAngles.Y, 3);
        Assert.Equal(2, host.Scene.FindObjectsWithTag("T").Length);
    }

    [Fact]
    public void Tag_index_follows_activation_tag_changes_and_removal()
    {
        using var host = TestKit.Host(b =>
        {
            var parent = b.Object("p");
            for (int i = 0; i < 3; i++) b.Object("l" + i, parent).Tag = Tags.SirenIsik;
            var q = b.Object("q");
            var r = b.Object("r", q);
            r.Tag = Tags.FarIsik;
            // Both "r" and its parent "q" are hidden, so "r" enters the tag index only when both
            // have been shown.
            r.SetActive(false);
            q.SetActive(false);
            // Showing "q" creates its probe, which shows "r" while "q" is still being shown.
            q.AddComponent(new Probe { Calls = new(), OnAwake = p => p.Object.GetChild(0).SetActive(true) });
        });
        host.Start("S");
        var list = new List<SceneObject>();
        // The same list is passed in each time, so the counts hold only because the search
        // replaces its contents and does not append to them.
        int Count(string tag) { host.Scene.FindObjectsWithTag(tag, list); return list.Count; }

        Assert.Equal(3, Count(Tags.SirenIsik));
        host.Find("p")!.SetActive(false);
        Assert.Equal(0, Count(Tags.SirenIsik));
        host.FindAny("p")!.SetActive(true);
        // Changing the tag of an active object must take it out of the old tag's index at once: 3
        // falls to 2 without a step.
        host.Find("l0")!.Tag = "Other";
        Assert.Equal(2, Count(Tags.SirenIsik));
        host.Find("l1")!.DestroyImmediate();
        Assert.Equal(new[] { "l2" }, host.Scene.FindObjectsWithTag(Tags.SirenIsik).Select(o => o.Name));
        Assert.Empty(host.Scene.FindObjectsWithTag("sirenisik"));

        host.FindAny("q")!.SetActive(true);
        // "r" is shown by the probe and also reached by the activation of "q" still under way. It
        // must be indexed once; 2 would mean it was entered on both paths.
        Assert.Equal(1, Count(Tags.FarIsik));
        host.Find("q")!.SetActive(false);
        Assert.Equal(0, Count(Tags.FarIsik));
    }

    [Fact]
    public void Components_on_an_object_and_its_children_inactive_ones_on_request()
    {
        using var host = TestKit.Host(b =>
        {
            var a = b.Object("a");
            a.AddComponent<Updater>();
            var c1 = b.Object("c1", a);
            c1.AddComponent<Updater>();
            var c2 = b.Object("c2", a);
            c2.AddComponent<DerivedUpdater>();
            c2.SetActive(false);
        });
        host.Start("S");
        var a = host.Find("a")!;
        // The search includes the object itself: "a" and "c1" make 2, and the hidden "c2" makes 3
        // on request. Its DerivedUpdater counts because a search by type accepts derived types.
        Assert.Equal(2, a.GetComponentsInChildren<Updater>().Count);
        Assert.Equal(3, a.GetComponentsInChildren<Updater>(includeInactive: true).Count);
        Assert.Same(host.FindAny("c2"), a.GetChild(1));
        Assert.Same(a, a.GetChild(0).Parent);
        // GetComponent on the object itself finds the component although the object is inactive,
        // unlike the scene-wide FindFirst below.
        Assert.IsType<DerivedUpdater>(host.FindAny("c2")!.GetComponent<Updater>());
        Assert.NotNull(host.Scene.FindFirst<Updater>());
        Assert.Null(host.Scene.FindFirst<DerivedUpdater>()); // only on an inactive object
    }
}

/// <summary>
/// Covers a handler that throws: the engine must log and count the exception, then go on to the
/// remaining handlers and the next frame.
/// </summary>
public class ButtonHandlerFailureTests
{
    [Fact]
    public void A_failing_click_handler_is_logged_and_the_next_handler_and_frame_go_on()
    {
        var ran = new List<string>();
        using var host = new HeadlessHost(register: e => e.Scenes.Register("S", b =>
        {
            var canvas = b.Object("Tuval");
            canvas.AddComponent(new Canvas());
            var o = b.Object("Dugme", canvas);
            o.AddComponent(new UiRect().Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(200, 80), System.Numerics.Vector2.Zero));
            o.AddComponent(new Image());
            var button = o.AddComponent(new Button());
            SceneObject? missingLink = null;
            // The failing handler is added first, so the second one can only run if the exception
            // is caught around each handler and not around the whole list. The "!" merely silences
            // the compiler; the call still throws on null.
            button.OnClick.AddListener(() => missingLink!.SetActive(true));
            button.OnClick.AddListener(() => ran.Add("second"));
        }));
        host.Start("S");
        host.Click("Dugme");
        host.Step();
        Assert.Equal(new[] { "second" }, ran);
        // Exactly one error: the failure is counted once for the click and does not come back on
        // the frame after it.
        Assert.Equal(1, host.Engine.ComponentErrors);
        Assert.True(host.Logs.Contains("NullReferenceException"));
    }
}
