/*
 * Checks the triangle winding of the mesh builder's primitives. Each shape name is turned into a
 * mesh plus a reference point behind its surfaces, and the theory compares every triangle's
 * geometric normal with the direction away from that point and with a stored vertex normal.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Engine.Tests;

public class MeshBuilderWindingTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "frustum", "sphere", "ramp", "plane" };

    /// <summary>
    /// The second value must lie behind every face, or correct triangles would fail. A plane has no
    /// interior, so its point sits one unit below and the test demands that it faces up.
    /// </summary>
    private static (Mesh Mesh, Vector3 Inside) Build(string shape) => shape switch
    {
        "box" => (new MeshBuilder().Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Color32.White).Build(shape), new Vector3(1, 2, 3)),
        "cylinder" => (new MeshBuilder().Cylinder(Vector3.Zero, 1, 2, 12, Color32.White).Build(shape), new Vector3(0, 1, 0)),
        "cone" => (new MeshBuilder().Cone(Vector3.Zero, 1, 2, 12, Color32.White).Build(shape), new Vector3(0, 0.5f, 0)),
        "frustum" => (new MeshBuilder().Frustum(Vector3.Zero, 1.5f, 0.5f, 2, 12, Color32.White).Build(shape), new Vector3(0, 1, 0)),
        "sphere" => (new MeshBuilder().Sphere(new Vector3(0, 3, 0), 2, 16, Color32.White).Build(shape), new Vector3(0, 3, 0)),
        "ramp" => (new MeshBuilder().Ramp(Vector3.Zero, 2, 4, 1, Color32.White).Build(shape), new Vector3(0, 0.3f, 0.8f)),
        _ => (new MeshBuilder().Plane(Vector3.Zero, new Vector2(4, 4), Color32.White).Build(shape), new Vector3(0, -1, 0)),
    };

    /// <summary>The renderer culls by winding: every triangle of a closed primitive must face away from its inside.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_outward_and_agree_with_their_normals(string shape)
    {
        var (mesh, inside) = Build(shape);
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = mesh.Positions[idx[i]], b = mesh.Positions[idx[i + 1]], c = mesh.Positions[idx[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A zero-area triangle has a zero cross product, so both dot products would be 0 and
            // fail the strict comparisons below.
            if (n.LengthSquared() < 1e-12f) continue; // degenerate sliver at a cone's tip
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, centroid - inside) > 0, $"{shape}: triangle {i / 3} faces inward");
            // Only the first corner's normal is compared, and a positive dot product allows any
            // angle under 90 degrees, which leaves room for smooth shading.
            Assert.True(Vector3.Dot(n, mesh.Normals[idx[i]]) > 0, $"{shape}: triangle {i / 3} disagrees with its vertex normal");
        }
    }
}
