using System.Numerics;

namespace Ambulans.Engine;

// A press on the world that no UI element took: a ray from the main camera through the pointer, and the
// pointer call on the collider it hits (and on its rigid body's object).
internal sealed class PointerPick(Engine engine, PhysicsWorld physics)
{
    private bool _subscribed;

    internal Collider? LastHit { get; private set; }

    internal void Clear() => LastHit = null;

    internal void EnsureSubscribed()
    {
        if (_subscribed) return;
        _subscribed = true;
        engine.Ui.WorldPointerPress += OnWorldPointerPress;
    }

    private void OnWorldPointerPress(Vector2 screen)
    {
        LastHit = null;
        var cam = Camera.Main(engine.Scene);
        if (cam == null) return;
        var (o, d) = cam.ScreenPointToRay(screen, engine.Screen.Width, engine.Screen.Height);
        if (!physics.Raycast(o, d, cam.FarClip, out var hit)) return;
        var c = hit.Collider;
        LastHit = c;
        DeliverPointer(c.Object);
        var rbObj = c._attached?.Object;
        if (rbObj != null && rbObj != c.Object) DeliverPointer(rbObj);
    }

    private void DeliverPointer(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj._components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c._calls & CallPoints.Pointer) != 0 && c.IsActiveAndEnabled) engine.Invoke(c, static x => x.OnPointerDown());
        }
    }
}
