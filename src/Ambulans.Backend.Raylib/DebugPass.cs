/*
 * Draws the collected lines and wire spheres with the depth test off, so they show through
 * geometry, and turns the test back on afterwards.
 */
using Ambulans.Engine;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>The debug view's lines and spheres over the world, depth ignored.</summary>
internal static class DebugPass
{
    public static void Draw(DebugDraw debug)
    {
        Rlgl.DisableDepthTest();
        var lines = debug.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            R.DrawLine3D(l.From, l.To, Rl.ToRl(l.Color));
        }
        var spheres = debug.Spheres;
        for (int i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            R.DrawSphereWires(s.Center, s.Radius, 8, 12, Rl.ToRl(s.Color));
        }
        // Raylib queues these shapes, so they must be flushed before the depth test returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
