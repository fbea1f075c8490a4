using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.City;

/// <summary>A static box collider of the city, in world space.</summary>
public readonly record struct StaticBox(Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    public static StaticBox FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min, Quaternion.Identity);
}

/// <summary>The kinds of repeated props, each drawn from one shared mesh.</summary>
public enum PropKind { Tree, Conifer, BoxTree, StreetLight, TrafficLight, ParkedCar, Bench, CafeSet, Hedge }

/// <summary>One prop to place: where, which way it faces (degrees about Y), and a variant (paint, signal axis).</summary>
public readonly record struct PropPlacement(PropKind Kind, Vector3 Position, float Yaw, int Variant = 0);

/// <summary>
/// Generates the city's static geometry from <see cref="CityPlan"/>: merged meshes per block-sized chunk
/// (roads, markings, sidewalks, buildings, parks, hospitals, harbour), each with a lighter far version,
/// the static colliders, and the placements of the props. Deterministic: the same plan gives the same city. This file holds the
/// chunks, the primitives, the ground, the coast and the roads; the city blocks are built in
/// CityGeometry.Blocks.cs.
/// </summary>
public sealed partial class CityGeometry
{
    // One chunk per block: each is drawn whole in one call, and switches to its far version on its own.
    public const int ChunksPerSide = CityPlan.Blocks;
    public const float ChunkSize = CityPlan.Extent / ChunksPerSide;
    private const int MaxVerticesPerMesh = 60000;

    // Each chunk's triangles in four layers, drawn in this order: what stands up (buildings, props merged
    // in), slab tops, paint, then the ground. Near things first lets the depth test throw away the ground
    // hidden under a block or behind a building before it is shaded: the software rasteriser is fill-bound.
    private enum Layer { Upper, Slab, Mark, Ground }
    private const int LayerCount = 4;
    private readonly MeshBuilder[,,] _chunks = new MeshBuilder[ChunksPerSide, ChunksPerSide, LayerCount];
    // What only the near version of a chunk draws (small things: bollards, container ribs, lane dashes),
    // and what the far version draws in their place (the same outline in far fewer triangles).
    private readonly MeshBuilder[,,] _nearOnly = new MeshBuilder[ChunksPerSide, ChunksPerSide, LayerCount];
    private readonly MeshBuilder[,,] _farOnly = new MeshBuilder[ChunksPerSide, ChunksPerSide, LayerCount];
    private readonly List<(string Name, Mesh Mesh, Mesh? Far)> _meshes = new();
    private MeshBuilder _mb = null!, _slab = null!, _mark = null!, _ground = null!;
    private MeshBuilder _nearMb = null!, _nearMark = null!, _farMb = null!;
    // Facade detail drawn only at the levels that show detail: the piers between single windows, laid a
    // few centimetres proud of the ribbon of glass every building has, and rooftop plant.
    private readonly MeshBuilder[,] _detailChunks = new MeshBuilder[ChunksPerSide, ChunksPerSide];
    private readonly List<(string Name, Mesh Mesh)> _detailMeshes = new();
    private MeshBuilder _detail = null!;
    private const float DetailProud = 0.03f;

    // The solid buildings of each chunk, for hiding what stands behind them.
    private readonly List<OccluderBox>[,] _solids = new List<OccluderBox>[ChunksPerSide, ChunksPerSide];
    private List<OccluderBox> _solid = null!;
    private readonly Dictionary<string, OccluderBox[]> _occluders = new();

    public List<StaticBox> Boxes { get; } = new();
    /// <summary>
    /// The buildings' boxes by the name of the chunk mesh that draws them: each box is wholly drawn,
    /// walls and roof (or a roof over it), by the chunk's mesh and its far version alike, with no floor.
    /// </summary>
    public IReadOnlyDictionary<string, OccluderBox[]> Occluders => _occluders;
    public List<PropPlacement> Props { get; } = new();
    /// <summary>The merged static meshes, named by chunk, each with its far version (the same bounds, buildings and colours in fewer triangles) when it has one.</summary>
    public IReadOnlyList<(string Name, Mesh Mesh, Mesh? Far)> Meshes => _meshes;
    /// <summary>Facade detail per chunk (window piers, rooftop plant): drawn over <see cref="Meshes"/> at the detailed levels only.</summary>
    public IReadOnlyList<(string Name, Mesh Mesh)> DetailMeshes => _detailMeshes;
    /// <summary>The sea surface, far larger than the city.</summary>
    public Mesh SeaMesh { get; private set; } = null!;
    /// <summary>Grass plains beyond the boundary hills.</summary>
    public Mesh OuterLandMesh { get; private set; } = null!;

    public static CityGeometry Generate()
    {
        var g = new CityGeometry();
        g.Run();
        return g;
    }

    private void Run()
    {
        for (int x = 0; x < ChunksPerSide; x++)
            for (int z = 0; z < ChunksPerSide; z++)
            {
                for (int l = 0; l < LayerCount; l++)
                {
                    _chunks[x, z, l] = new MeshBuilder();
                    _nearOnly[x, z, l] = new MeshBuilder();
                    _farOnly[x, z, l] = new MeshBuilder();
                }
                _detailChunks[x, z] = new MeshBuilder();
                _solids[x, z] = new List<OccluderBox>();
            }

        BuildGroundAndCoast();
        for (int i = 0; i <= CityPlan.Blocks; i++)
            for (int j = 0; j < CityPlan.Blocks; j++)
            {
                RoadSegment(i, j, alongX: true);
                RoadSegment(i, j, alongX: false);
            }
        for (int bx = 0; bx < CityPlan.Blocks; bx++)
            for (int bz = 0; bz < CityPlan.Blocks; bz++) BuildBlock(bx, bz);
        for (int ix = 0; ix <= CityPlan.Blocks; ix++)
            for (int iz = 0; iz <= CityPlan.Blocks; iz++)
                if (CityPlan.HasTrafficLights(ix, iz)) TrafficLights(ix, iz);

        for (int x = 0; x < ChunksPerSide; x++)
            for (int z = 0; z < ChunksPerSide; z++) Flush(x, z);
    }

    // ------------------------------------------------------------------ chunks

    private void Use(float x, float z)
    {
        int cx = Math.Clamp((int)MathF.Floor(x / ChunkSize), 0, ChunksPerSide - 1);
        int cz = Math.Clamp((int)MathF.Floor(z / ChunkSize), 0, ChunksPerSide - 1);
        _mb = _chunks[cx, cz, (int)Layer.Upper];
        _slab = _chunks[cx, cz, (int)Layer.Slab];
        _mark = _chunks[cx, cz, (int)Layer.Mark];
        _ground = _chunks[cx, cz, (int)Layer.Ground];
        _nearMb = _nearOnly[cx, cz, (int)Layer.Upper];
        _nearMark = _nearOnly[cx, cz, (int)Layer.Mark];
        _farMb = _farOnly[cx, cz, (int)Layer.Upper];
        _detail = _detailChunks[cx, cz];
        _solid = _solids[cx, cz];
    }

    private void Flush(int x, int z)
    {
        var near = Merge(x, z, _nearOnly, $"Bolge_{x}_{z}");
        var far = Merge(x, z, _farOnly, $"BolgeUzak_{x}_{z}");
        // A chunk too big for one mesh goes without a far version (only ever the city's rim).
        bool paired = near.Count == 1 && far.Count == 1 && far[0].TriangleCount < near[0].TriangleCount;
        for (int p = 0; p < near.Count; p++)
            _meshes.Add((p == 0 ? $"Bolge_{x}_{z}" : $"Bolge_{x}_{z}_{p}", near[p], paired ? far[0] : null));
        // Only a chunk drawn whole by one mesh (and one far mesh) is sure to draw every building it holds.
        if (near.Count == 1 && _solids[x, z].Count > 0) _occluders[$"Bolge_{x}_{z}"] = _solids[x, z].ToArray();
        _solids[x, z].Clear();
        for (int l = 0; l < LayerCount; l++) { _chunks[x, z, l].Clear(); _nearOnly[x, z, l].Clear(); _farOnly[x, z, l].Clear(); }
        var detail = _detailChunks[x, z];
        if (detail.VertexCount > 0) _detailMeshes.Add(($"BolgeAyrinti_{x}_{z}", detail.Build($"BolgeAyrinti_{x}_{z}")));
        detail.Clear();
    }

    // A chunk's layers in drawing order, each the shared triangles and then the version's own, as meshes under 16-bit indices.
    private List<Mesh> Merge(int x, int z, MeshBuilder[,,] own, string name)
    {
        var meshes = new List<Mesh>();
        var merged = new MeshBuilder();
        for (int l = 0; l < LayerCount; l++)
            foreach (var mb in new[] { _chunks[x, z, l], own[x, z, l] })
            {
                if (mb.VertexCount == 0) continue;
                if (merged.VertexCount > 0 && merged.VertexCount + mb.VertexCount > MaxVerticesPerMesh)
                {
                    meshes.Add(merged.Build(name));
                    merged.Clear();
                }
                merged.Add(mb.Build("katman"), Matrix4x4.Identity);
            }
        if (merged.VertexCount > 0) meshes.Add(merged.Build(name));
        return meshes;
    }

    // ------------------------------------------------------------------ primitives

    /// <summary>A flat rectangle facing up; paint unless told otherwise.</summary>
    private void Rect(float x0, float z0, float x1, float z1, float y, Color32 c, Layer layer = Layer.Mark)
        => Rect(layer switch { Layer.Ground => _ground, Layer.Slab => _slab, Layer.Upper => _mb, _ => _mark }, x0, z0, x1, z1, y, c);

    /// <summary>A flat rectangle facing up, into <paramref name="mb"/>.</summary>
    private static void Rect(MeshBuilder mb, float x0, float z0, float x1, float z1, float y, Color32 c)
        => mb.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), c);

    /// <summary>An upright rectangle across X at depth <paramref name="z"/>, facing -Z (or +Z): a thin box's face as seen from afar.</summary>
    private static void FaceZ(MeshBuilder mb, float x0, float x1, float y0, float y1, float z, Color32 c, bool towardPlusZ = false)
    {
        if (towardPlusZ) mb.Quad(new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z), c);
        else mb.Quad(new Vector3(x1, y0, z), new Vector3(x0, y0, z), new Vector3(x0, y1, z), new Vector3(x1, y1, z), c);
    }

    /// <summary>A wall from p0 to p1 (seen from above, the outside is on the right of p0→p1 when going counter-clockwise).</summary>
    private void Wall(MeshBuilder mb, Vector2 p0, Vector2 p1, float y0, float y1, Color32 c)
        => mb.Quad(new Vector3(p0.X, y0, p0.Y), new Vector3(p0.X, y1, p0.Y), new Vector3(p1.X, y1, p1.Y), new Vector3(p1.X, y0, p1.Y), c);

    private void Block(Vector3 min, Vector3 max, Color32 side, Color32 top)
        => _mb.Box((min + max) * 0.5f, max - min, side, top);

    private void Solid(Vector3 min, Vector3 max, Color32 side, Color32 top)
    {
        Block(min, max, side, top);
        Boxes.Add(StaticBox.FromMinMax(min, max));
    }

    /// <summary>
    /// A raised block (kerb sides, no bottom) with a top of one colour, or a ring of <paramref name="top"/>
    /// around an inner area of <paramref name="inner"/>, side by side rather than one over the other.
    /// </summary>
    private void Slab(float x0, float z0, float x1, float z1, Color32 top, Color32? inner = null, float ring = CityPlan.SidewalkWidth)
    {
        const float k = CityPlan.KerbHeight;
        Boxes.Add(StaticBox.FromMinMax(new Vector3(x0, 0, z0), new Vector3(x1, k, z1)));
        Vector2 a = new(x0, z0), b = new(x1, z0), c = new(x1, z1), d = new(x0, z1);
        Wall(_slab, a, b, 0, k, CityPalette.Kerb);
        Wall(_slab, b, c, 0, k, CityPalette.Kerb);
        Wall(_slab, c, d, 0, k, CityPalette.Kerb);
        Wall(_slab, d, a, 0, k, CityPalette.Kerb);
        if (inner == null || x1 - x0 <= 2 * ring || z1 - z0 <= 2 * ring) { Rect(x0, z0, x1, z1, k, top, Layer.Slab); return; }
        Rect(x0, z0, x1, z0 + ring, k, top, Layer.Slab);
        Rect(x0, z1 - ring, x1, z1, k, top, Layer.Slab);
        Rect(x0, z0 + ring, x0 + ring, z1 - ring, k, top, Layer.Slab);
        Rect(x1 - ring, z0 + ring, x1, z1 - ring, k, top, Layer.Slab);
        Rect(x0 + ring, z0 + ring, x1 - ring, z1 - ring, k, inner.Value, Layer.Slab);
    }

    // ------------------------------------------------------------------ ground, quay, sea, pier, hills

    private void BuildGroundAndCoast()
    {
        const float k = CityPlan.KerbHeight;
        float land0 = -CityPlan.RoadHalf, land1 = CityPlan.Extent + CityPlan.RoadHalf;
        // Asphalt only where the roads are: the blocks' slabs cover the rest, so nothing lies under them.
        const float rh = CityPlan.RoadHalf;
        for (int i = 0; i <= CityPlan.Blocks; i++)
            for (int j = 0; j <= CityPlan.Blocks; j++)
            {
                float x = CityPlan.RoadLine(i), z = CityPlan.RoadLine(j);
                Use(x, z);
                Rect(x - rh, z - rh, x + rh, z + rh, 0f, CityPalette.Asphalt, Layer.Ground);
                if (i < CityPlan.Blocks) { Use(x + CityPlan.Pitch / 2, z); Rect(x + rh, z - rh, x + CityPlan.Pitch - rh, z + rh, 0f, CityPalette.Asphalt, Layer.Ground); }
                if (j < CityPlan.Blocks) { Use(x, z + CityPlan.Pitch / 2); Rect(x - rh, z + rh, x + rh, z + CityPlan.Pitch - rh, 0f, CityPalette.Asphalt, Layer.Ground); }
            }
        // The land mass: its southern face is the quay wall.
        Boxes.Add(StaticBox.FromMinMax(new Vector3(CityPlan.LandMinX, -CityPlan.QuayDepth, CityPlan.QuayEdgeZ), new Vector3(CityPlan.LandMaxX, 0, CityPlan.LandMaxZ)));
        // Sea floor, so a fallen vehicle comes to rest.
        Boxes.Add(StaticBox.FromMinMax(new Vector3(-1200, -CityPlan.QuayDepth - 2, -1200), new Vector3(1700, -CityPlan.QuayDepth, CityPlan.QuayEdgeZ + 0.01f)));

        // Green belt on the west, north and east, and the hills that close the city off.
        // The west and east belts in a piece per chunk row, so each row's chunk stays the size of a block.
        for (int cz = 0; cz < ChunksPerSide; cz++)
        {
            float z0 = cz == 0 ? CityPlan.QuayEdgeZ : cz * ChunkSize, z1 = cz == ChunksPerSide - 1 ? CityPlan.LandMaxZ : (cz + 1) * ChunkSize;
            Use(0, z0 + 1); Slab(CityPlan.LandMinX, z0, land0, z1, CityPalette.Grass);
            Use(CityPlan.Extent, z0 + 1); Slab(land1, z0, CityPlan.LandMaxX, z1, CityPalette.Grass);
        }
        for (int cx = 0; cx < ChunksPerSide; cx++)
        {
            float x0 = cx * ChunkSize, x1 = (cx + 1) * ChunkSize;
            Use(x0 + 1, CityPlan.Extent);
            Slab(cx == 0 ? land0 : x0, land1, cx == ChunksPerSide - 1 ? land1 : x1, CityPlan.LandMaxZ, CityPalette.Grass);
        }
        var hill = new Color32(96, 164, 70);
        for (int cz = 0; cz < ChunksPerSide; cz++)
        {
            float z0 = cz == 0 ? CityPlan.QuayEdgeZ : cz * ChunkSize, z1 = cz == ChunksPerSide - 1 ? CityPlan.LandMaxZ + 14 : (cz + 1) * ChunkSize;
            Use(0, z0 + 1); Solid(new Vector3(CityPlan.LandMinX - 14, 0, z0), new Vector3(CityPlan.LandMinX, 5f, z1), hill, CityPalette.GrassDark);
            Use(CityPlan.Extent, z0 + 1); Solid(new Vector3(CityPlan.LandMaxX, 0, z0), new Vector3(CityPlan.LandMaxX + 14, 5f, z1), hill, CityPalette.GrassDark);
        }
        for (int cx = 0; cx < ChunksPerSide; cx++)
        {
            Use(cx * ChunkSize + 1, CityPlan.Extent);
            float x0 = cx == 0 ? CityPlan.LandMinX : cx * ChunkSize, x1 = cx == ChunksPerSide - 1 ? CityPlan.LandMaxX : (cx + 1) * ChunkSize;
            Solid(new Vector3(x0, 0, CityPlan.LandMaxZ), new Vector3(x1, 6f, CityPlan.LandMaxZ + 14), hill, CityPalette.GrassDark);
        }
        for (int i = 0; i < 60; i++)
        {
            // Trees on the green belt.
            float t = CityPlan.Hash(i, 3, 11);
            Vector3 p = (i % 3) switch
            {
                0 => new Vector3(CityPlan.LandMinX + 8 + 20 * CityPlan.Hash(i, 1, 5), 0, CityPlan.QuayEdgeZ + 20 + t * (CityPlan.LandMaxZ - 40)),
                1 => new Vector3(land1 + 8 + 20 * CityPlan.Hash(i, 1, 5), 0, CityPlan.QuayEdgeZ + 20 + t * (CityPlan.LandMaxZ - 40)),
                _ => new Vector3(CityPlan.LandMinX + 20 + t * (CityPlan.LandMaxX - CityPlan.LandMinX - 40), 0, land1 + 8 + 20 * CityPlan.Hash(i, 1, 5)),
            };
            p.Y = k;
            Props.Add(new PropPlacement(i % 4 == 0 ? PropKind.Conifer : PropKind.Tree, p, 360 * CityPlan.Hash(i, 2, 7)));
        }

        // Promenade along the water, cut where the pier road runs out to sea.
        float pierX0 = CityPlan.RoadLine(CityPlan.PierRoad) - CityPlan.PierHalfWidth, pierX1 = pierX0 + 2 * CityPlan.PierHalfWidth;
        for (int cx = 0; cx < ChunksPerSide; cx++)
        {
            float x0 = cx == 0 ? CityPlan.LandMinX : cx * ChunkSize, x1 = cx == ChunksPerSide - 1 ? CityPlan.LandMaxX : (cx + 1) * ChunkSize;
            Use(x0 + 1, 0);
            // The pier road may cross a chunk's edge: each chunk paves what of it lies off the road.
            if (pierX0 < x1 && pierX1 > x0)
            {
                if (pierX0 > x0) Slab(x0, CityPlan.QuayEdgeZ, pierX0, land0, CityPalette.Paving);
                if (pierX1 < x1) Slab(pierX1, CityPlan.QuayEdgeZ, x1, land0, CityPalette.Paving);
                Rect(MathF.Max(x0, pierX0), CityPlan.QuayEdgeZ, MathF.Min(x1, pierX1), land0, 0f, CityPalette.Asphalt, Layer.Ground);
            }
            else Slab(x0, CityPlan.QuayEdgeZ, x1, land0, CityPalette.Paving);
            // Quay wall and its coping stones.
            _slab.Quad(new Vector3(x0, -CityPlan.QuayDepth, CityPlan.QuayEdgeZ), new Vector3(x0, k, CityPlan.QuayEdgeZ), new Vector3(x1, k, CityPlan.QuayEdgeZ), new Vector3(x1, -CityPlan.QuayDepth, CityPlan.QuayEdgeZ), CityPalette.QuayWall);
            Block(new Vector3(x0, k, CityPlan.QuayEdgeZ), new Vector3(x1, k + 0.04f, CityPlan.QuayEdgeZ + 0.6f), CityPalette.QuayStone, new Color32(230, 226, 214));
            // Paving joints every 4 m, drawn as faint lines (from near by only: farther off they are under a pixel).
            for (float x = x0 + 2; x < x1; x += 4f)
                if (x < pierX0 || x > pierX1) Rect(_nearMark, x, CityPlan.QuayEdgeZ + 0.6f, x + 0.08f, land0, k + 0.01f, new Color32(184, 168, 146));
        }
        // Bollards along the edge, far apart: they mark the edge, they do not stop a car. None stands in
        // line with a north-south road, so driving straight on off its end goes into the water.
        for (float x = CityPlan.LandMinX + 6; x < CityPlan.LandMaxX - 4; x += 11f)
        {
            if (x > pierX0 - 2 && x < pierX1 + 2) continue;
            if (MathF.Abs(x - MathF.Round(x / CityPlan.Pitch) * CityPlan.Pitch) < CityPlan.RoadHalf + 2f) continue;
            Use(x, 0);
            _nearMb.Cylinder(new Vector3(x, k, CityPlan.QuayEdgeZ + 0.9f), 0.22f, 0.6f, 8, CityPalette.Dark);
            _nearMb.Sphere(new Vector3(x, k + 0.6f, CityPlan.QuayEdgeZ + 0.9f), 0.24f, 8, CityPalette.Dark, 0.6f);
            _farMb.Box(new Vector3(x, k + 0.37f, CityPlan.QuayEdgeZ + 0.9f), new Vector3(0.4f, 0.74f, 0.4f), CityPalette.Dark);
            Boxes.Add(StaticBox.FromMinMax(new Vector3(x - 0.22f, k, CityPlan.QuayEdgeZ + 0.68f), new Vector3(x + 0.22f, k + 0.7f, CityPlan.QuayEdgeZ + 1.12f)));
        }
        // Benches on the promenade facing the sea, a café by the pier.
        for (float x = CityPlan.LandMinX + 12; x < CityPlan.LandMaxX - 8; x += 28f)
            if (x < pierX0 - 20 || x > pierX1 + 30)
                if (!NearMission(new Vector3(x, 0, -12f), 6f)) Props.Add(new PropPlacement(PropKind.Bench, new Vector3(x, k, -12.5f), 180));
        for (int i = 0; i < 4; i++) Props.Add(new PropPlacement(PropKind.CafeSet, new Vector3(pierX1 + 8 + i * 4.5f, k, -11.5f), 0));

        BuildPier(pierX0, pierX1);
        BuildRamp(new Vector3(CityPlan.Extent - 20, 0, -11), 90f, 6f, 7f, 0.9f, k);
        // Lamps along the promenade, turned to the road.
        for (float x = CityPlan.LandMinX + 26; x < CityPlan.LandMaxX - 8; x += 28f)
            if ((x < pierX0 - 3 || x > pierX1 + 3) && !NearMission(new Vector3(x, 0, land0), 5f))
                Props.Add(new PropPlacement(PropKind.StreetLight, new Vector3(x, k, land0 - 0.6f), 0));

        // The sea and the plains beyond the hills: separate meshes, drawn by their own renderers.
        var sea = new MeshBuilder();
        sea.Quad(new Vector3(-1200, CityPlan.SeaLevel, -1200), new Vector3(-1200, CityPlan.SeaLevel, CityPlan.QuayEdgeZ), new Vector3(1700, CityPlan.SeaLevel, CityPlan.QuayEdgeZ), new Vector3(1700, CityPlan.SeaLevel, -1200), Color32.White);
        SeaMesh = sea.Build("Deniz");
        var outer = new MeshBuilder();
        var far = new Color32(110, 170, 84);
        outer.Quad(new Vector3(-1200, 0.1f, CityPlan.QuayEdgeZ), new Vector3(-1200, 0.1f, 1700), new Vector3(CityPlan.LandMinX - 14, 0.1f, 1700), new Vector3(CityPlan.LandMinX - 14, 0.1f, CityPlan.QuayEdgeZ), far);
        outer.Quad(new Vector3(CityPlan.LandMaxX + 14, 0.1f, CityPlan.QuayEdgeZ), new Vector3(CityPlan.LandMaxX + 14, 0.1f, 1700), new Vector3(1700, 0.1f, 1700), new Vector3(1700, 0.1f, CityPlan.QuayEdgeZ), far);
        outer.Quad(new Vector3(CityPlan.LandMinX - 14, 0.1f, CityPlan.LandMaxZ + 14), new Vector3(CityPlan.LandMinX - 14, 0.1f, 1700), new Vector3(CityPlan.LandMaxX + 14, 0.1f, 1700), new Vector3(CityPlan.LandMaxX + 14, 0.1f, CityPlan.LandMaxZ + 14), far);
        OuterLandMesh = outer.Build("UzakCayir");
    }

    private void BuildPier(float x0, float x1)
    {
        float z0 = CityPlan.PierEndZ, z1 = CityPlan.QuayEdgeZ;
        Use(x0 + 1, 0);
        // Deck level with the road so the road runs straight out onto it.
        Block(new Vector3(x0, -0.8f, z0), new Vector3(x1, 0f, z1), new Color32(120, 100, 80), CityPalette.Asphalt);
        Boxes.Add(StaticBox.FromMinMax(new Vector3(x0, -0.8f, z0), new Vector3(x1, 0f, z1)));
        for (float z = z0 + 2; z < z1 - 2; z += 6f)
        {
            Rect((x0 + x1) / 2 - 0.08f, z, (x0 + x1) / 2 + 0.08f, z + 3f, 0.03f, CityPalette.MarkWhite);
            foreach (var x in new[] { x0 + 0.6f, x1 - 0.6f })
            {
                _nearMb.Cylinder(new Vector3(x, -CityPlan.QuayDepth, z + 1.5f), 0.35f, CityPlan.QuayDepth - 0.8f, 8, new Color32(90, 74, 60));
                _farMb.Cylinder(new Vector3(x, -CityPlan.QuayDepth, z + 1.5f), 0.35f, CityPlan.QuayDepth - 0.8f, 4, new Color32(90, 74, 60), caps: false);
            }
        }
        // Low kerbs along the sides; the far end is open water.
        Solid(new Vector3(x0, 0, z0 + 3), new Vector3(x0 + 0.5f, 0.35f, z1), CityPalette.QuayStone, CityPalette.MarkYellow);
        Solid(new Vector3(x1 - 0.5f, 0, z0 + 3), new Vector3(x1, 0.35f, z1), CityPalette.QuayStone, CityPalette.MarkYellow);
        // A gantry crane straddling the pier on piles in the water: a landmark seen from the whole city.
        var craneCol = new Color32(230, 150, 30);
        float cz = z0 + 26;
        foreach (var x in new[] { x0 - 3f, x1 + 3f })
            foreach (var dz in new[] { -5f, 5f })
                Block(new Vector3(x - 0.6f, -CityPlan.QuayDepth, cz + dz - 0.6f), new Vector3(x + 0.6f, 24f, cz + dz + 0.6f), craneCol, craneCol);
        Block(new Vector3(x0 - 4f, 24f, cz - 6f), new Vector3(x1 + 4f, 26.5f, cz + 6f), craneCol, craneCol);
        Block(new Vector3(x0 - 4f, 26.5f, cz - 1.5f), new Vector3(x1 + 28f, 28f, cz + 1.5f), craneCol, craneCol);
        Block(new Vector3(x1 - 2f, 20f, cz - 2f), new Vector3(x1 + 2f, 24f, cz + 2f), new Color32(240, 240, 236), CityPalette.Roof);
        _mb.Cylinder(new Vector3(x1 + 20f, 12f, cz), 0.06f, 14.5f, 4, CityPalette.Dark);
    }

    /// <summary>A drivable wedge: a slope of length <paramref name="length"/> rising to <paramref name="height"/> along the yaw's forward.</summary>
    private void BuildRamp(Vector3 baseCenter, float yawDegrees, float width, float length, float height, float y0 = 0f)
    {
        var rot = QuaternionEx.Euler(0, yawDegrees, 0);
        var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(baseCenter + new Vector3(0, y0, 0));
        var tmp = new MeshBuilder().Ramp(Vector3.Zero, width, length, height, new Color32(226, 120, 40)).Build("Rampa");
        Use(baseCenter.X, baseCenter.Z);
        _mb.Add(tmp, m);
        // Yellow-black chevrons on the slope.
        var slope = MathF.Atan2(height, length);
        var stripes = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            float t = (i + 0.5f) / 4f;
            var z = -length / 2 + t * length;
            var y = t * height + 0.02f;
            stripes.Box(new Vector3(0, y, z), new Vector3(width * 0.9f, 0.02f, 0.5f), new Color32(30, 30, 30), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        }
        _mb.Add(stripes.Build("RampaCizgi"), m);
        // The slope as a thin tilted box whose top face is the ramp surface, and a wall at the high end.
        var len = MathF.Sqrt(length * length + height * height);
        const float thick = 0.4f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
        var localCentre = new Vector3(0, height / 2, 0) + Vector3.Transform(new Vector3(0, -thick / 2, 0), tilt);
        Boxes.Add(new StaticBox(Vector3.Transform(localCentre, m), new Vector3(width, thick, len), rot * tilt));
        Boxes.Add(new StaticBox(Vector3.Transform(new Vector3(0, height / 2, length / 2 - 0.2f), m), new Vector3(width, height, 0.4f), rot));
    }

    // ------------------------------------------------------------------ roads

    private void RoadSegment(int road, int seg, bool alongX)
    {
        float c = CityPlan.RoadLine(road);
        float a0 = seg * CityPlan.Pitch + CityPlan.RoadHalf, a1 = (seg + 1) * CityPlan.Pitch - CityPlan.RoadHalf;
        // Positions are written as (along, across) and mapped to (x, z).
        Vector3 P(float along, float across, float y) => alongX ? new Vector3(along, y, across) : new Vector3(across, y, along);
        var mid = P((a0 + a1) / 2, c, 0);
        Use(mid.X, mid.Z);
        void R(float l0, float c0, float l1, float c1, Color32 col, bool nearOnly = false)
        {
            var p = P(l0, c0, 0.03f); var q = P(l1, c1, 0.03f);
            Rect(nearOnly ? _nearMark : _mark, MathF.Min(p.X, q.X), MathF.Min(p.Z, q.Z), MathF.Max(p.X, q.X), MathF.Max(p.Z, q.Z), 0.03f, col);
        }
        float h = CityPlan.RoadHalf;
        // Zebra crossings at both ends.
        for (int k = 0; k < 11; k++)
        {
            float s = c - h + 0.6f + k * 1.1f;
            R(a0 + 0.5f, s, a0 + 3.5f, s + 0.55f, CityPalette.MarkWhite);
            R(a1 - 3.5f, s, a1 - 0.5f, s + 0.55f, CityPalette.MarkWhite);
        }
        float l0 = a0 + CityPlan.StopLineSetBack, l1 = a1 - CityPlan.StopLineSetBack;
        // Stop lines: traffic keeps right, so the line before the far end spans the right half
        // (south of an east-west road's centre, east of a north-south one's).
        float right = alongX ? -1f : 1f;
        R(l1 - 0.45f, c, l1, c + right * (h - 0.2f), CityPalette.MarkWhite);
        R(l0, c, l0 + 0.45f, c - right * (h - 0.2f), CityPalette.MarkWhite);
        // Double yellow centre line, dashed lane lines, continuous edge lines. The thin lines are drawn
        // near by only: from a block away they are under a pixel wide (the zebras and the centre line stay).
        R(l0, c - 0.22f, l1, c - 0.1f, CityPalette.MarkYellow);
        R(l0, c + 0.1f, l1, c + 0.22f, CityPalette.MarkYellow);
        R(l0, c - h + 0.3f, l1, c - h + 0.42f, CityPalette.MarkWhite, nearOnly: true);
        R(l0, c + h - 0.42f, l1, c + h - 0.3f, CityPalette.MarkWhite, nearOnly: true);
        for (float d = l0 + 1.5f; d + 3f < l1; d += 6f)
        {
            R(d, c - CityPlan.LaneWidth - 0.07f, d + 3f, c - CityPlan.LaneWidth + 0.07f, CityPalette.MarkWhite, nearOnly: true);
            R(d, c + CityPlan.LaneWidth - 0.07f, d + 3f, c + CityPlan.LaneWidth + 0.07f, CityPalette.MarkWhite, nearOnly: true);
        }
    }

    private void TrafficLights(int ix, int iz)
    {
        float x = CityPlan.RoadLine(ix), z = CityPlan.RoadLine(iz), o = CityPlan.RoadHalf + 1.4f;
        // One head per approach, at the near right corner, turned to face the oncoming drivers.
        // Variant 0: north-south traffic; 1: east-west.
        if (iz > 0) Props.Add(new PropPlacement(PropKind.TrafficLight, new Vector3(x + o, CityPlan.KerbHeight, z - o), 180, 0));
        if (iz < CityPlan.Blocks) Props.Add(new PropPlacement(PropKind.TrafficLight, new Vector3(x - o, CityPlan.KerbHeight, z + o), 0, 0));
        if (ix > 0) Props.Add(new PropPlacement(PropKind.TrafficLight, new Vector3(x - o, CityPlan.KerbHeight, z - o), 270, 1));
        if (ix < CityPlan.Blocks) Props.Add(new PropPlacement(PropKind.TrafficLight, new Vector3(x + o, CityPlan.KerbHeight, z + o), 90, 1));
    }
}
