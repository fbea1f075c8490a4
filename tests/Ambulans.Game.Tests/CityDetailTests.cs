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
        foreach (var (name, mesh) in geo.DetailMeshes)
            for (int i = 0; i < mesh.Positions.Length; i += 53)
            {
                var p = mesh.Positions[i];
                foreach (var b in boxes)
                {
                    Vector3 min = b.Center - b.Size / 2 + new Vector3(0.01f), max = b.Center + b.Size / 2 - new Vector3(0.01f);
                    bool inside = p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;
                    Assert.False(inside, $"{name}: {p} inside a building");
                }
                checkedPoints++;
            }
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
        Assert.All(renderers.Where(r => r.Object.Name.StartsWith("Bolge_", StringComparison.Ordinal)), r => Assert.False(r.DetailProp));
    }
}
