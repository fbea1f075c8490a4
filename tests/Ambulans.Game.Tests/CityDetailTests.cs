/*
 * Checks the generated city meshes that exist to save drawing work: facade detail that can be left
 * out, simpler far versions of the city blocks, and simpler far versions of the props. Most tests
 * read the geometry straight from CityGeometry or CityProps and compare triangle counts, bounds,
 * colours and vertex positions. One builds the running city to see how its renderers are flagged.
 * The far versions must be cheaper yet fill nearly the same space as the near ones, since both are
 * switched by the near mesh's bounds.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Tests;

public sealed class CityDetailTests
{
    [Fact]
    public void Facade_detail_is_a_share_of_the_city_drawn_only_with_detail_and_stands_outside_the_buildings()
    {
        var geo = CityGeometry.Generate();
        long baseTris = geo.Meshes.Sum(m => (long)m.Mesh.TriangleCount);
        long detailTris = geo.DetailMeshes.Sum(m => (long)m.Mesh.TriangleCount);
        Assert.NotEmpty(geo.DetailMeshes);
        // The levels that leave detail out draw at least a fifth fewer static triangles.
        Assert.True(detailTris * 5 >= baseTris + detailTris, $"detail {detailTris} of {baseTris + detailTris}");

        // Piers lie just proud of the wall, never inside a building where the glass would hide them.
        var boxes = geo.Boxes.Where(b => b.Rotation == Quaternion.Identity && b.Size.Y > 3f).ToArray();
        int checkedPoints = 0;
        // Every 53rd vertex is tested against every building box, which samples each mesh without
        // the cost of checking all its vertices.
        foreach (var (name, mesh) in geo.DetailMeshes)
            for (int i = 0; i < mesh.Positions.Length; i += 53)
            {
                var p = mesh.Positions[i];
                foreach (var b in boxes)
                {
                    // The box is shrunk by 1 cm on each side, so a vertex lying exactly on a wall
                    // passes. Comparing plain minimum and maximum is valid because only unrotated
                    // boxes were selected.
                    Vector3 min = b.Center - b.Size / 2 + new Vector3(0.01f), max = b.Center + b.Size / 2 - new Vector3(0.01f);
                    bool inside = p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;
                    Assert.False(inside, $"{name}: {p} inside a building");
                }
                checkedPoints++;
            }
        // Guards the loop above, which would pass without checking anything if the meshes were
        // empty.
        Assert.True(checkedPoints > 100);
    }

    [Fact]
    public void The_city_draws_its_facade_detail_as_detail_props_without_shadows()
    {
        using var host = CityTestGame.City();
        var renderers = new List<MeshRenderer>();
        host.Scene.FindAll(renderers, includeInactive: true);
        var detail = renderers.Where(r => r.Object.Name.StartsWith("BolgeAyrinti_", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(detail);
        Assert.All(detail, r => { Assert.True(r.DetailProp); Assert.False(r.CastShadows); });
        // The underscore matters: "Bolge_" doesn't match the "BolgeAyrinti_" objects, so this
        // looks at the blocks themselves, which must be drawn at levels without detail too.
        Assert.All(renderers.Where(r => r.Object.Name.StartsWith("Bolge_", StringComparison.Ordinal)), r => Assert.False(r.DetailProp));
    }

    [Fact]
    public void Every_far_block_keeps_its_near_block_outline_buildings_and_colours_in_fewer_triangles()
    {
        var geo = CityGeometry.Generate();
        var paired = geo.Meshes.Where(m => m.Far != null).ToArray();
        // Every block-sized chunk has one; only a chunk too big for one mesh could go without.
        Assert.True(paired.Length >= CityGeometry.ChunksPerSide * CityGeometry.ChunksPerSide, $"{paired.Length} far versions");
        long near = 0, far = 0;
        foreach (var (name, mesh, f) in paired)
        {
            // Culled and switched by the near mesh's bounds: the far one must fill the same box.
            Assert.True(Vector3.Distance(mesh.BoundsMin, f!.BoundsMin) < 0.05f && Vector3.Distance(mesh.BoundsMax, f.BoundsMax) < 0.05f,
                $"{name}: far {f.BoundsMin}..{f.BoundsMax}, near {mesh.BoundsMin}..{mesh.BoundsMax}");
            Assert.True(f.TriangleCount < mesh.TriangleCount, name);
            var colours = mesh.Colors.ToHashSet();
            // Far blocks may drop colours but not bring in new ones, which would show as a change
            // of colour at the switch.
            Assert.All(f.Colors, c => Assert.Contains(c, colours));
            near += mesh.TriangleCount;
            far += f.TriangleCount;
        }
        // Each block only has to be somewhat cheaper; taken together the far versions may use at
        // most three quarters of the near triangles.
        Assert.True(far * 4 <= near * 3, $"far {far} of near {near}");

        // Every building still stands at its full height in the far version of its chunk.
        var buildings = geo.Boxes.Where(b => b.Rotation == Quaternion.Identity && b.Size.Y > 3f && b.Center.Y > 0f).ToArray();
        Assert.True(buildings.Length > 100);
        foreach (var b in buildings)
        {
            var top = b.Center + b.Size / 2;
            var min = b.Center - b.Size / 2;
            // A roof counts as found when some far vertex lies at the building's top height,
            // within 1 cm, and inside its footprint. All blocks are searched, as a box doesn't say
            // which block it belongs to.
            bool found = paired.Any(m => m.Far!.Positions.Any(p => MathF.Abs(p.Y - top.Y) < 0.01f && p.X >= min.X - 0.01f && p.X <= top.X + 0.01f && p.Z >= min.Z - 0.01f && p.Z <= top.Z + 0.01f));
            Assert.True(found, $"no roof at {top.Y} over {min}..{top} in any far block");
        }
    }

    [Fact]
    public void Each_far_prop_stand_in_fills_the_box_of_its_prop_in_fewer_triangles()
    {
        var p = new CityProps();
        foreach (var (nearMesh, farMesh) in new[] { (p.Tree, p.TreeFar), (p.LampPost, p.LampPostFar), (p.ParkedCar, p.ParkedCarFar) })
        {
            Assert.True(farMesh.TriangleCount < nearMesh.TriangleCount, farMesh.Name);
            // Switched by the near mesh's bounds and seen in its place: the same height and reach, give or take a rounded top.
            var size = nearMesh.BoundsMax - nearMesh.BoundsMin;
            // A tenth of the wider horizontal side, but no less than 10 cm: a side of 4 m allows
            // 0.4 m, one of 0.5 m still allows 0.1 m.
            var tolerance = Math.Max(0.1f, 0.1f * MathF.Max(size.X, size.Z));
            // The top may differ by 8 % of the height or 15 cm, whichever is more, so a 5 m prop
            // gets 0.4 m. The bottom gets only 5 cm, since a prop that floats or sinks at the
            // switch is easy to see.
            Assert.True(MathF.Abs(farMesh.BoundsMax.Y - nearMesh.BoundsMax.Y) < MathF.Max(0.15f, 0.08f * size.Y) && MathF.Abs(farMesh.BoundsMin.Y - nearMesh.BoundsMin.Y) < 0.05f, $"{farMesh.Name}: {farMesh.BoundsMin}..{farMesh.BoundsMax}, near {nearMesh.BoundsMin}..{nearMesh.BoundsMax}");
            // Compares all four horizontal edges one by one, so a far mesh of the right size but
            // shifted sideways fails too.
            foreach (var (a, b) in new[] { (farMesh.BoundsMin.X, nearMesh.BoundsMin.X), (farMesh.BoundsMax.X, nearMesh.BoundsMax.X), (farMesh.BoundsMin.Z, nearMesh.BoundsMin.Z), (farMesh.BoundsMax.Z, nearMesh.BoundsMax.Z) })
                Assert.True(MathF.Abs(a - b) < tolerance, $"{farMesh.Name}: {farMesh.BoundsMin}..{farMesh.BoundsMax}, near {nearMesh.BoundsMin}..{nearMesh.BoundsMax}");
        }
    }
}
