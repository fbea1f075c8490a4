/*
 * Checks how a pointer press finds its way into the 3D world. Build sets up a camera, two boxes in
 * line, a body with a child collider and, on request, a UI panel over the screen's centre; each
 * test then clicks at pixels of a 1280×720 screen and reads the counters. World points are
 * projected to pixels through the camera, so the presses follow the scene's geometry.
 */
using System.Numerics;

namespace Ambulans.Engine.Tests;

public class PhysicsPointerTests
{
    private sealed class Clicks : Component
    {
        public int Count;
        protected internal override void OnPointerDown() => Count++;
    }

    private static HeadlessHost Build(bool uiCover, out Clicks near, out Clicks far, out Clicks side)
    {
        // A lambda cannot capture out parameters, so the builder fills these locals and they are
        // copied out once Start has run it.
        Clicks n = null!, f = null!, s = null!;
        var host = new HeadlessHost(register: e => e.Scenes.Register("T", b =>
        {
            // Looks along +Z at the height of the boxes, so the ray through the screen's centre
            // meets Near first, with Far straight behind it.
            var cam = b.Object("Camera").At(new Vector3(0, 1, -10));
            cam.Tag = Tags.MainCamera;
            cam.AddComponent(new Camera { FieldOfView = 60 });
            var nearBox = b.Object("Near").At(new Vector3(0, 1, 0));
            nearBox.AddComponent(new BoxCollider());
            n = nearBox.AddComponent(new Clicks());
            var farBox = b.Object("Far").At(new Vector3(0, 1, 10));
            farBox.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1) });
            f = farBox.AddComponent(new Clicks());
            // A child collider of a body: the press reaches the collider's object and the body's.
            var body = b.Object("Body").At(new Vector3(4, 1, 0));
            body.AddComponent(new Rigidbody { IsKinematic = true });
            s = body.AddComponent(new Clicks());
            b.Object("Door", body).AddComponent(new BoxCollider());
            if (uiCover)
            {
                var canvas = b.Object("Canvas");
                canvas.AddComponent(new Canvas());
                var panel = b.Object("Panel", canvas);
                panel.AddComponent(new UiRect().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero));
                panel.AddComponent(new Image());
            }
        }));
        host.Start("T");
        near = n; far = f; side = s;
        return host;
    }

    [Fact]
    public void A_press_picks_the_nearest_collider_under_the_pointer()
    {
        using var host = Build(uiCover: false, out var near, out var far, out var side);
        var cam = host.Find("Camera")!.GetComponent<Camera>()!;
        var centre = new Vector2(640, 360);
        host.ClickAt(centre);
        Assert.Equal((1, 0), (near.Count, far.Count));

        // Above the near box the ray goes on to the far one.
        var aboveNear = cam.WorldToScreenPoint(new Vector3(0, 2.2f, 10), 1280, 720);
        host.ClickAt(new Vector2(aboveNear.X, aboveNear.Y));
        Assert.Equal((1, 1), (near.Count, far.Count));

        var door = cam.WorldToScreenPoint(new Vector3(4, 1, 0), 1280, 720);
        host.ClickAt(new Vector2(door.X, door.Y));
        Assert.Equal(1, side.Count);
        // The hit names the child that owns the collider, although the counter sits on its parent.
        Assert.Equal("Door", host.Engine.Physics.LastPointerHit!.Object.Name);

        host.ClickAt(new Vector2(20, 20)); // sky
        // A miss must clear the hit left by the press before.
        Assert.Null(host.Engine.Physics.LastPointerHit);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_press_on_a_UI_element_never_reaches_the_world()
    {
        using var host = Build(uiCover: true, out var near, out var far, out _);
        // The same press that counts on Near without the panel.
        host.ClickAt(new Vector2(640, 360));
        Assert.Equal((0, 0), (near.Count, far.Count));
    }
}
