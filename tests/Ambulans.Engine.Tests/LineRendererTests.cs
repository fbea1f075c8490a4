/*
 * Builds a three-point line on an offset object in a headless scene and checks point read-back,
 * ribbon geometry and mesh rebuilding. Point edits show up in the mesh after a host step, so each
 * edit is followed by one.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Engine.Tests;

public class LineRendererTests
{
    [Fact]
    public void Points_read_back_into_a_bounded_buffer_and_the_ribbon_follows_them_in_world_space()
    {
        LineRenderer line = null!;
        using var host = new HeadlessHost(register: e => e.Scenes.Register("L", b =>
        {
            line = b.Object("Route").At(new Vector3(100, 5, 0)).AddComponent(new LineRenderer { Width = 2f });
            line.SetPositions(new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10) });
        }));
        host.Start("L");

        var buffer = new Vector3[2];
        // The count returned is the smaller of buffer length and point count: 2 here, 3 for the
        // 500-slot array.
        Assert.Equal(2, line.GetPositions(buffer));
        Assert.Equal(new Vector3(10, 0, 0), buffer[1]);
        Assert.Equal(3, line.GetPositions(new Vector3[500]));

        // Drawn at the object's transform, the ribbon lands on the world points, width 2 across them.
        var world = line.Mesh!.Positions.Select(p => Vector3.Transform(p, line.Transform.WorldMatrix)).ToArray();
        // First point at the origin, first leg along X, half of width 2 sideways: an edge vertex
        // at Z = -1.
        Assert.Contains(world, p => Vector3.Distance(p, new Vector3(0, 0, -1)) < 1e-4f);
        Assert.All(world, p => Assert.Equal(0f, p.Y, 1e-4f));

        var before = line.Mesh;
        host.Step();
        Assert.Same(before, line.Mesh); // unchanged lines are not rebuilt
        line.SetPosition(2, new Vector3(20, 0, 0));
        host.Step();
        Assert.NotSame(before, line.Mesh);

        // One point spans no segment, so the next step leaves no mesh.
        line.PositionCount = 1;
        host.Step();
        Assert.Null(line.Mesh);
    }
}
