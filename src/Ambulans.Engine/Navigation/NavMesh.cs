using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// A baked navigation mesh: a grid of small square cells over the walkable shapes, each cell holding
/// its area type and surface height. Only 16 × 16 tiles that hold walkable cells are stored, so a
/// large, sparse city costs memory for its parks and sidewalks only. Queries never allocate.
/// </summary>
public sealed class NavMesh
{
    internal const int TileShift = 4;
    internal const int TileSize = 1 << TileShift;
    internal const int TileCells = TileSize * TileSize;
    internal const byte NoArea = 255;

    private readonly float _originX, _originZ;
    private readonly int _tilesX, _tilesZ;
    private readonly int[] _tileSlot;        // per tile of the bounds: slot or -1
    private readonly int[] _slotTileX, _slotTileZ, _slotMask;
    private readonly float[] _slotMinH, _slotMaxH;
    private readonly byte[] _area;           // per cell of every slot
    private readonly float[] _height;
    private readonly float[] _areaCost = new float[NavAreas.Count];
    private NavGridSearch? _syncSearch;

    internal NavMesh(NavMeshBuilder b)
    {
        var s = b.Settings;
        CellSize = s.CellSize > 0.01f ? s.CellSize : 0.01f;
        AgentRadius = MathF.Max(0f, s.AgentRadius);
        MaxStepHeight = MathF.Max(0f, s.MaxStepHeight);
        Array.Fill(_areaCost, 1f);

        if (b.Areas.Count == 0)
        {
            _tileSlot = Array.Empty<int>();
            _slotTileX = _slotTileZ = _slotMask = Array.Empty<int>();
            _slotMinH = _slotMaxH = Array.Empty<float>();
            _area = Array.Empty<byte>();
            _height = Array.Empty<float>();
            return;
        }

        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var a in b.Areas)
        {
            a.Bounds(0f, out var mn, out var mx);
            min = Vector2.Min(min, mn); max = Vector2.Max(max, mx);
        }
        _originX = min.X - CellSize;
        _originZ = min.Y - CellSize;
        int cellsX = (int)MathF.Ceiling((max.X - _originX) / CellSize) + 2;
        int cellsZ = (int)MathF.Ceiling((max.Y - _originZ) / CellSize) + 2;
        _tilesX = (cellsX + TileSize - 1) >> TileShift;
        _tilesZ = (cellsZ + TileSize - 1) >> TileShift;
        _tileSlot = new int[_tilesX * _tilesZ];
        Array.Fill(_tileSlot, -1);

        // Which tiles any shape touches decides the storage; then the cells are filled in one pass per shape.
        int slots = 0;
        foreach (var a in b.Areas)
        {
            CellRange(a, 0f, out int x0, out int z0, out int x1, out int z1);
            for (int tz = z0 >> TileShift; tz <= z1 >> TileShift; tz++)
                for (int tx = x0 >> TileShift; tx <= x1 >> TileShift; tx++)
                    if (_tileSlot[tz * _tilesX + tx] < 0) _tileSlot[tz * _tilesX + tx] = slots++;
        }
        _slotTileX = new int[slots]; _slotTileZ = new int[slots]; _slotMask = new int[slots];
        _slotMinH = new float[slots]; _slotMaxH = new float[slots];
        for (int t = 0; t < _tileSlot.Length; t++)
            if (_tileSlot[t] >= 0) { _slotTileX[_tileSlot[t]] = t % _tilesX; _slotTileZ[_tileSlot[t]] = t / _tilesX; }
        _area = new byte[slots * TileCells];
        _height = new float[slots * TileCells];
        Array.Fill(_area, NoArea);

        foreach (var a in b.Areas)
        {
            CellRange(a, 0f, out int x0, out int z0, out int x1, out int z1);
            for (int cz = z0; cz <= z1; cz++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    if (!a.Contains(CenterX(cx), CenterZ(cz), 0f)) continue;
                    int id = CellId(cx, cz);
                    _area[id] = (byte)a.Area;
                    _height[id] = a.Center.Y;
                }
        }

        foreach (var o in b.Obstacles)
        {
            CellRange(o, AgentRadius, out int x0, out int z0, out int x1, out int z1);
            float bottom = o.Center.Y - MaxStepHeight - 0.5f, top = o.Center.Y + MathF.Max(o.Height, 0.01f);
            for (int cz = z0; cz <= z1; cz++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    int id = CellId(cx, cz);
                    if (id < 0 || _area[id] == NoArea) continue;
                    if (_height[id] < bottom || _height[id] > top) continue;
                    if (o.Contains(CenterX(cx), CenterZ(cz), AgentRadius)) _area[id] = NoArea;
                }
        }

        for (int slot = 0; slot < slots; slot++)
        {
            int mask = 0; float lo = float.MaxValue, hi = float.MinValue;
            for (int i = slot * TileCells, end = i + TileCells; i < end; i++)
            {
                if (_area[i] == NoArea) continue;
                mask |= 1 << _area[i];
                lo = MathF.Min(lo, _height[i]); hi = MathF.Max(hi, _height[i]);
                WalkableCellCount++;
            }
            _slotMask[slot] = mask; _slotMinH[slot] = lo; _slotMaxH[slot] = hi;
        }
    }

    public float CellSize { get; }
    public float AgentRadius { get; }
    public float MaxStepHeight { get; }
    /// <summary>Cells an agent can stand on.</summary>
    public int WalkableCellCount { get; }
    /// <summary>Cells stored (walkable or not) in the tiles that hold any walkable cell.</summary>
    public int StoredCellCount => _area.Length;
    public bool IsEmpty => WalkableCellCount == 0;

    /// <summary>The cost of walking a metre over an area type (1 unless set); paths prefer cheap areas.</summary>
    public float GetAreaCost(int area) => _areaCost[area];
    public void SetAreaCost(int area, float cost) => _areaCost[area] = MathF.Max(0.01f, cost);
    internal float[] AreaCosts => _areaCost;

    // ---------------------------------------------------------------- cells

    internal int CellsX => _tilesX << TileShift;
    internal int CellsZ => _tilesZ << TileShift;
    internal float CenterX(int cx) => _originX + (cx + 0.5f) * CellSize;
    internal float CenterZ(int cz) => _originZ + (cz + 0.5f) * CellSize;
    internal int CellXOf(float x) => (int)MathF.Floor((x - _originX) / CellSize);
    internal int CellZOf(float z) => (int)MathF.Floor((z - _originZ) / CellSize);

    /// <summary>The stored cell at grid coordinates, or -1 outside the stored tiles.</summary>
    internal int CellId(int cx, int cz)
    {
        if ((uint)cx >= (uint)CellsX || (uint)cz >= (uint)CellsZ) return -1;
        int slot = _tileSlot[(cz >> TileShift) * _tilesX + (cx >> TileShift)];
        if (slot < 0) return -1;
        return (slot << (2 * TileShift)) + ((cz & (TileSize - 1)) << TileShift) + (cx & (TileSize - 1));
    }

    internal void CellCoords(int id, out int cx, out int cz)
    {
        int slot = id >> (2 * TileShift), local = id & (TileCells - 1);
        cx = (_slotTileX[slot] << TileShift) + (local & (TileSize - 1));
        cz = (_slotTileZ[slot] << TileShift) + (local >> TileShift);
    }

    internal bool Accepts(int id, int areaMask) => id >= 0 && _area[id] != NoArea && (areaMask & (1 << _area[id])) != 0;
    internal byte AreaOf(int id) => _area[id];
    // The cell arrays themselves, for the path search's inner loop.
    internal byte[] Areas => _area;
    internal float[] Heights => _height;
    internal float HeightOf(int id) => _height[id];
    internal Vector3 CellCenter(int id)
    {
        CellCoords(id, out int cx, out int cz);
        return new Vector3(CenterX(cx), _height[id], CenterZ(cz));
    }

    /// <summary>The cell under a point, if it is walkable for the mask; -1 otherwise.</summary>
    internal int CellAt(Vector3 p, int areaMask)
    {
        var id = CellId(CellXOf(p.X), CellZOf(p.Z));
        return Accepts(id, areaMask) ? id : -1;
    }

    /// <summary>Whether the point stands over a walkable cell of the mask; gives that cell's surface height and area.</summary>
    public bool IsWalkable(Vector3 point, int areaMask, out float height, out int area)
    {
        var id = CellAt(point, areaMask);
        if (id < 0) { height = 0f; area = -1; return false; }
        height = _height[id]; area = _area[id];
        return true;
    }

    private void CellRange(in NavMeshBuilder.Shape s, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        s.Bounds(grow, out var mn, out var mx);
        x0 = Math.Max(0, CellXOf(mn.X)); z0 = Math.Max(0, CellZOf(mn.Y));
        x1 = Math.Min(CellsX - 1, CellXOf(mx.X)); z1 = Math.Min(CellsZ - 1, CellZOf(mx.Y));
    }

    // ---------------------------------------------------------------- sampling

    /// <summary>
    /// Finds the point of the mesh nearest to <paramref name="point"/> over cells whose area type is in
    /// <paramref name="areaMask"/>, no farther than <paramref name="maxDistance"/> in a straight line.
    /// Returns whether one was found.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        if (IsEmpty || !(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return false;
        float best = maxDistance * maxDistance;
        int bestId = -1, bestOrder = int.MaxValue; Vector3 bestPos = default;

        int x0 = Math.Max(0, CellXOf(point.X - maxDistance)), x1 = Math.Min(CellsX - 1, CellXOf(point.X + maxDistance));
        int z0 = Math.Max(0, CellZOf(point.Z - maxDistance)), z1 = Math.Min(CellsZ - 1, CellZOf(point.Z + maxDistance));
        if (x0 > x1 || z0 > z1) return false;

        // Of cells at the same distance the one first in a fixed order wins (the point's own tile first,
        // then tile by tile and cell by cell in rows), so the cells can be looked at nearest first: the
        // cell under the point, then outwards. On the mesh that cell gives a bound so tight that the
        // scans touch a handful of cells; off it the nearest cells found early rule out the rest.
        int pcx = CellXOf(point.X), pcz = CellZOf(point.Z);
        int ptx = pcx >> TileShift, ptz = pcz >> TileShift;
        bool centreInside = (uint)ptx < (uint)_tilesX && (uint)ptz < (uint)_tilesZ;
        if (pcx >= x0 && pcx <= x1 && pcz >= z0 && pcz <= z1)
        {
            int id = CellId(pcx, pcz);
            if (id >= 0) Consider(id, pcx, pcz, VisitOrder(ptx, ptz, pcx, pcz));
        }
        int tx0 = x0 >> TileShift, tx1 = x1 >> TileShift, tz0 = z0 >> TileShift, tz1 = z1 >> TileShift;
        if (centreInside)
        {
            // Rings of tiles round the point's own, nearest first, until a ring lies wholly beyond the
            // nearest cell found so far.
            float size = TileSize * CellSize;
            int rings = Math.Max(Math.Max(ptx - tx0, tx1 - ptx), Math.Max(ptz - tz0, tz1 - ptz));
            for (int k = 0; k <= rings; k++)
            {
                float near = (k - 1) * size * 0.999f;
                if (k > 1 && near * near > best) break;
                int ra = Math.Max(tz0, ptz - k), rb = Math.Min(tz1, ptz + k);
                for (int tz = ra; tz <= rb; tz++)
                {
                    bool edgeRow = tz == ptz - k || tz == ptz + k;
                    if (edgeRow)
                    {
                        for (int tx = Math.Max(tx0, ptx - k), te = Math.Min(tx1, ptx + k); tx <= te; tx++) ScanTile(tx, tz);
                    }
                    else
                    {
                        if (ptx - k >= tx0) ScanTile(ptx - k, tz);
                        if (ptx + k <= tx1) ScanTile(ptx + k, tz);
                    }
                }
            }
        }
        else
        {
            for (int tz = tz0; tz <= tz1; tz++)
                for (int tx = tx0; tx <= tx1; tx++) ScanTile(tx, tz);
        }

        if (bestId < 0) return false;
        hit.Position = bestPos;
        hit.Distance = Vector3.Distance(point, bestPos);
        hit.Area = _area[bestId];
        hit.Hit = true;
        return true;

        int VisitOrder(int tx, int tz, int cx, int cz)
        {
            int local = ((cz & (TileSize - 1)) << TileShift) + (cx & (TileSize - 1));
            int tile = centreInside && tx == ptx && tz == ptz ? 0 : 1 + tz * _tilesX + tx;
            return (tile << (2 * TileShift)) + local;
        }

        void Consider(int id, int cx, int cz, int order)
        {
            byte a = _area[id];
            if (a == NoArea || (areaMask & (1 << a)) == 0) return;
            float xLo = _originX + cx * CellSize, zLo = _originZ + cz * CellSize;
            float gx = Gap(point.X, xLo, xLo + CellSize);
            float gz = Gap(point.Z, zLo, zLo + CellSize);
            float gy = point.Y - _height[id];
            float d2 = gx * gx + gy * gy + gz * gz;
            if (d2 > best || (d2 == best && bestId >= 0 && order >= bestOrder)) return;
            best = d2; bestId = id; bestOrder = order;
            // The nearest point of the cell's square, kept a hair inside so it maps back to this cell.
            float inset = CellSize * 1e-3f;
            bestPos = new Vector3(Math.Clamp(point.X, xLo + inset, xLo + CellSize - inset), _height[id],
                                  Math.Clamp(point.Z, zLo + inset, zLo + CellSize - inset));
        }

        void ScanTile(int tx, int tz)
        {
            int slot = _tileSlot[tz * _tilesX + tx];
            if (slot < 0 || (_slotMask[slot] & areaMask) == 0) return;
            float size = TileSize * CellSize;
            float minX = _originX + tx * size, minZ = _originZ + tz * size;
            float dx = Gap(point.X, minX, minX + size), dz = Gap(point.Z, minZ, minZ + size);
            float dy = Gap(point.Y, _slotMinH[slot], _slotMaxH[slot]);
            if (dx * dx + dy * dy + dz * dz > best) return;
            int cx0 = Math.Max(x0, tx << TileShift), cx1 = Math.Min(x1, (tx << TileShift) + TileSize - 1);
            int cz0 = Math.Max(z0, tz << TileShift), cz1 = Math.Min(z1, (tz << TileShift) + TileSize - 1);
            int baseId = slot << (2 * TileShift);
            int tileOrder = VisitOrder(tx, tz, 0, 0);
            float dy2 = dy * dy;
            // Rows from the point's outwards: past the first row too far away on a side, the rest of
            // that side is farther still.
            int mid = Math.Clamp(pcz, cz0, cz1);
            for (int cz = mid; cz >= cz0; cz--)
                if (!ScanRow(cz)) break;
            for (int cz = mid + 1; cz <= cz1; cz++)
                if (!ScanRow(cz)) break;

            bool ScanRow(int cz)
            {
                float zLo = _originZ + cz * CellSize;
                float gz = Gap(point.Z, zLo, zLo + CellSize);
                // No cell of the row can come nearer than the tile's height gap and the row's own.
                float rowBound = dy2 + gz * gz;
                if (rowBound > best) return false;
                // Only the columns within the distance still open can hold a nearer cell; a cell of
                // slack each side keeps rounding from losing one, the exact test decides.
                float reach = MathF.Sqrt(best - rowBound) * 1.0001f + CellSize * 1e-3f;
                int ca = Math.Max(cx0, CellXOf(point.X - reach) - 1), cb = Math.Min(cx1, CellXOf(point.X + reach) + 1);
                int row = baseId + ((cz & (TileSize - 1)) << TileShift);
                int rowOrder = tileOrder + ((cz & (TileSize - 1)) << TileShift);
                for (int cx = ca; cx <= cb; cx++)
                {
                    int local = cx & (TileSize - 1);
                    Consider(row + local, cx, cz, rowOrder + local);
                }
                return true;
            }
        }
    }

    private static float Gap(float v, float lo, float hi) => v < lo ? lo - v : v > hi ? v - hi : 0f;

    // ---------------------------------------------------------------- straight lines

    /// <summary>
    /// Whether a straight walk from <paramref name="from"/> to <paramref name="to"/> stays on cells of the
    /// mask, stepping no higher than the step height between neighbours. Costs one step per crossed cell.
    /// </summary>
    public bool IsLineClear(Vector3 from, Vector3 to, int areaMask) => LineCells(from, to, areaMask, int.MaxValue) >= 0;

    /// <summary>Walks the cells a segment crosses; returns how many, or -1 when one is not walkable (or the walk is longer than the limit).</summary>
    internal int LineCells(Vector3 from, Vector3 to, int areaMask, int maxCells)
    {
        int cx = CellXOf(from.X), cz = CellZOf(from.Z);
        int ex = CellXOf(to.X), ez = CellZOf(to.Z);
        int id = CellId(cx, cz);
        if (!Accepts(id, areaMask)) return -1;
        float h = _height[id];
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(CellSize / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(CellSize / dz) : float.PositiveInfinity;
        float nextX = _originX + (cx + (sx > 0 ? 1 : 0)) * CellSize, nextZ = _originZ + (cz + (sz > 0 ? 1 : 0)) * CellSize;
        float tmx = dx != 0 ? (nextX - from.X) / dx : float.PositiveInfinity;
        float tmz = dz != 0 ? (nextZ - from.Z) / dz : float.PositiveInfinity;
        int n = 1;
        while (cx != ex || cz != ez)
        {
            if (n++ > maxCells) return -1;
            // An axis already at the end cell is never stepped again, so float drift cannot overshoot.
            if (cx == ex) { cz += sz; tmz += tdz; }
            else if (cz == ez) { cx += sx; tmx += tdx; }
            else if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner: both side cells must be open so the walk never squeezes between blocks.
                if (!Step(CellId(cx + sx, cz)) || !Step(CellId(cx, cz + sz))) return -1;
                cx += sx; cz += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { cx += sx; tmx += tdx; }
            else { cz += sz; tmz += tdz; }
            id = CellId(cx, cz);
            if (!Step(id)) return -1;
            h = _height[id];
        }
        return n;

        bool Step(int next) => Accepts(next, areaMask) && MathF.Abs(_height[next] - h) <= MaxStepHeight;
    }

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// Finds a path at once (tests and tools; agents queue theirs). Fills <paramref name="corners"/> with
    /// the start, the turning points and the end; when the end cannot be reached the path ends at the
    /// reachable point nearest to it and the result is false.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, List<Vector3> corners, int maxNodes = 200_000)
    {
        corners.Clear();
        _syncSearch ??= new NavGridSearch(this);
        if (!_syncSearch.Begin(from, to, areaMask, maxNodes)) return false;
        while (!_syncSearch.Done) _syncSearch.Step(int.MaxValue);
        _syncSearch.BuildCorners(corners);
        return _syncSearch.ReachedGoal;
    }
}
