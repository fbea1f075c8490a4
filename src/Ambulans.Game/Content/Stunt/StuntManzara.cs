using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.Stunt;

/// <summary>A small deterministic random sequence for laying out scenery (the same track looks the same every time).</summary>
internal struct StuntTohum
{
    private uint _s;
    public StuntTohum(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Deger()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s & 0xFFFFFF) / (float)0x1000000;
    }

    public float Aralik(float a, float b) => a + (b - a) * Deger();
}

/// <summary>The meshes of the land below a track: the ground with the hills, the lake, the trees, the rocks.</summary>
public sealed record StuntManzaraParcalari(Mesh Zemin, Mesh Gol, Mesh Agaclar, Mesh Kayalar, Vector3 Merkez, Vector2 Boyut);

/// <summary>
/// The valley under an elevated track: a patchwork of greens with a round lake, low-poly trees kept clear
/// of the road, rocks, and a ring of hills at the edge of the view.
/// </summary>
public static class StuntManzara
{
    private static readonly Color32[] Cimler = { new(104, 168, 72), new(100, 162, 70), new(108, 172, 76), new(98, 158, 68), new(112, 170, 78) };
    private static readonly Color32 Toprak = new(160, 132, 92), Gol = new(52, 128, 170), Kum = new(222, 206, 160);
    private static readonly Color32[] Yapraklar = { new(46, 128, 60), new(60, 146, 64), new(36, 110, 56), new(84, 156, 60) };
    private static readonly Color32 Govde = new(110, 76, 48), Kaya = new(150, 146, 140), KayaKoyu = new(118, 114, 110);
    private static readonly Color32[] Tepeler = { new(92, 140, 84), new(80, 126, 90), new(104, 150, 92) };

    /// <param name="yol">The laid-out track.</param>
    /// <param name="tohum">Seed of the layout.</param>
    /// <param name="sik">Share of the trees and rocks to place (a track's small picture needs few).</param>
    public static StuntManzaraParcalari Build(StuntYolu yol, uint tohum, float sik = 1f)
    {
        var rng = new StuntTohum(tohum);
        const float margin = 160f, tile = 24f;
        var min = new Vector2(yol.Min.X - margin, yol.Min.Z - margin);
        var max = new Vector2(yol.Max.X + margin, yol.Max.Z + margin);
        int nx = (int)MathF.Ceiling((max.X - min.X) / tile), nz = (int)MathF.Ceiling((max.Y - min.Y) / tile);
        var size = new Vector2(nx * tile, nz * tile);
        var center = new Vector3(min.X + size.X / 2f, 0, min.Y + size.Y / 2f);

        // A lake somewhere off the track's middle.
        var lake = new Vector2(center.X + rng.Aralik(-0.25f, 0.25f) * size.X, center.Z + rng.Aralik(-0.25f, 0.25f) * size.Y);
        float lakeR = MathF.Min(size.X, size.Y) * 0.12f;

        var ground = new MeshBuilder();
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var c = new Vector3(min.X + (i + 0.5f) * tile, 0, min.Y + (j + 0.5f) * tile);
                Color32 col = Cimler[(int)(rng.Deger() * Cimler.Length) % Cimler.Length];
                if (rng.Deger() < 0.03f) col = Toprak;
                ground.Plane(c, new Vector2(tile, tile), col);
            }

        // The lake: a beach ring on the ground and the water (its own material) just above it.
        var lakeCenter = new Vector3(lake.X, 0, lake.Y);
        ground.Disc(lakeCenter + Vector3.UnitY * 0.03f, lakeR + 9f, 28, Kum);
        var water = new MeshBuilder().Disc(lakeCenter + Vector3.UnitY * 0.08f, lakeR, 28, Gol);

        var trees = new MeshBuilder();
        var rocks = new MeshBuilder();
        int treeCount = (int)(size.X * size.Y / 900f);
        treeCount = (int)(Math.Min(treeCount, 900) * sik);
        for (int i = 0; i < treeCount; i++)
        {
            var p = new Vector3(min.X + rng.Deger() * size.X, 0, min.Y + rng.Deger() * size.Y);
            if (Vector2.Distance(new Vector2(p.X, p.Z), lake) < lakeR + tile) continue;
            if (NearRoad(yol, p, 9f)) continue;
            float s = rng.Aralik(0.8f, 1.5f);
            var leaf = Yapraklar[(int)(rng.Deger() * Yapraklar.Length) % Yapraklar.Length];
            if (rng.Deger() < 0.6f)
            {
                trees.Cylinder(p, 0.35f * s, 2.2f * s, 5, Govde);
                trees.Cone(p + Vector3.UnitY * 1.6f * s, 2.2f * s, 4.2f * s, 6, leaf);
                trees.Cone(p + Vector3.UnitY * 3.6f * s, 1.6f * s, 3.2f * s, 6, leaf);
            }
            else
            {
                trees.Cylinder(p, 0.4f * s, 2.6f * s, 5, Govde);
                trees.Sphere(p + Vector3.UnitY * 3.8f * s, 2.2f * s, 6, leaf, 0.9f);
            }
        }
        for (int i = 0; i < treeCount / 5; i++)
        {
            var p = new Vector3(min.X + rng.Deger() * size.X, 0, min.Y + rng.Deger() * size.Y);
            if (NearRoad(yol, p, 6f)) continue;
            float s = rng.Aralik(0.6f, 2.2f);
            rocks.Sphere(p + Vector3.UnitY * 0.3f * s, 1.1f * s, 5, rng.Deger() < 0.5f ? Kaya : KayaKoyu, 0.6f);
        }
        // Hills all round, outside the ground's edge, fading into the fog.
        float ring = MathF.Max(size.X, size.Y) * 0.5f + 60f;
        for (int i = 0; i < 28; i++)
        {
            float a = i / 28f * MathF.Tau + rng.Aralik(-0.08f, 0.08f);
            float r = ring + rng.Aralik(0f, 120f);
            var p = center + new Vector3(MathF.Cos(a) * r, -2f, MathF.Sin(a) * r);
            float h = rng.Aralik(40f, 110f);
            ground.Cone(p, rng.Aralik(70f, 140f), h, 7, Tepeler[i % Tepeler.Length]);
        }
        // A skirt of grass under the hills so no gap shows at the ground's edge.
        var skirt = size + new Vector2(ring * 2.4f, ring * 2.4f);
        ground.Plane(center - Vector3.UnitY * 0.05f, skirt, Cimler[3]);

        return new StuntManzaraParcalari(ground.Build("StuntZemin"), water.Build("StuntGol"), trees.Build("StuntAgaclar"), rocks.Build("StuntKayalar"), center, size);
    }

    // Keeps trees and rocks out from under the road and its pillars.
    private static bool NearRoad(StuntYolu yol, Vector3 p, float clearance)
    {
        var route = yol.Rota;
        for (int i = 0; i < route.Count; i += 2)
        {
            var q = route[i];
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < (clearance + 8f) * (clearance + 8f)) return true;
        }
        return false;
    }
}
