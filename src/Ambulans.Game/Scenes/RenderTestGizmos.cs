using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Scenes;

/// <summary>Debug-view drawing for the render test scene: axes at the origin and a sphere round the ball (F3).</summary>
public sealed class RenderTestGizmos : Component
{
    public SceneObject? Target;

    protected override void LateUpdate()
    {
        var debug = Engine.Debug;
        if (!debug.Enabled) return;
        debug.DrawLine(Vector3.Zero, new Vector3(5, 0, 0), Color.Red);
        debug.DrawLine(Vector3.Zero, new Vector3(0, 5, 0), Color.Green);
        debug.DrawLine(Vector3.Zero, new Vector3(0, 0, 5), Color.Blue);
        if (Target != null) debug.DrawSphere(Target.Transform.Position, 1.4f, Color.Yellow);
    }
}
