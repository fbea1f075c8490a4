using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// One A* search over a mesh's cells that can be run a few expansions at a time, so a long path spreads
/// over frames. All buffers are sized to the mesh once; a search allocates nothing.
/// </summary>
internal sealed class NavGridSearch
{
    private const float Diagonal = 1.41421356f;
    /// <summary>Longest straight leg tried when smoothing a path, in cells; bounds its cost.</summary>
    private const int MaxLegCells = 512;

    private readonly NavMesh _mesh;
    // A cell's search state sits together, and the open list keeps each entry's f beside its cell, so
    // an expansion touches a few cache lines rather than one per array.
    private struct Node
    {
        public float G, F;
        public int Parent, Stamp, HeapIndex;
    }

    private struct OpenEntry
    {
        public float F;
        public int Id;
    }

    private readonly Node[] _nodes;
    private readonly OpenEntry[] _heap;
    private readonly List<int> _cells = new();
    private int _heapCount, _searchId;
    private int _startCell, _goalCell, _mask, _maxNodes, _expanded, _closest;
    private float _closestH, _minCost;
    private int _goalX, _goalZ;
    private Vector3 _from, _to;

    public NavGridSearch(NavMesh mesh)
    {
        _mesh = mesh;
        int n = mesh.StoredCellCount;
        _nodes = new Node[n];
        _heap = new OpenEntry[n];
    }

    public bool Done { get; private set; } = true;
    public bool ReachedGoal { get; private set; }
    /// <summary>Cells taken off the open list by this search so far.</summary>
    public int Expanded => _expanded;

    /// <summary>Starts a search; false when the start is not on a cell of the mask.</summary>
    public bool Begin(Vector3 from, Vector3 to, int areaMask, int maxNodes)
    {
        Done = true; ReachedGoal = false; CornersReady = false;
        _cornersBegun = false;
        _startCell = _mesh.CellAt(from, areaMask);
        if (_startCell < 0) return false;
        _goalCell = _mesh.CellAt(to, areaMask);
        _mask = areaMask; _maxNodes = Math.Max(1, maxNodes); _expanded = 0;
        _from = from; _to = to;
        _goalX = _mesh.CellXOf(to.X); _goalZ = _mesh.CellZOf(to.Z);
        _minCost = float.MaxValue;
        var costs = _mesh.AreaCosts;
        for (int a = 0; a < NavAreas.Count; a++)
            if ((areaMask & (1 << a)) != 0) _minCost = MathF.Min(_minCost, costs[a]);
        if (_searchId == int.MaxValue) { for (int i = 0; i < _nodes.Length; i++) _nodes[i].Stamp = 0; _searchId = 0; }
        _searchId++;
        _heapCount = 0;
        Touch(_startCell);
        _nodes[_startCell].G = 0f;
        _closest = _startCell; _closestH = H(_startCell);
        Push(_startCell, _closestH);
        Done = false;
        return true;
    }

    /// <summary>Expands up to <paramref name="budget"/> cells; returns how many it used.</summary>
    public int Step(int budget)
    {
        const int Edge = NavMesh.TileSize - 1, Row = NavMesh.TileSize;
        int used = 0;
        var costs = _mesh.AreaCosts;
        var area = _mesh.Areas;
        var height = _mesh.Heights;
        float cell = _mesh.CellSize, diagonal = cell * Diagonal;
        while (!Done && used < budget)
        {
            if (_heapCount == 0 || _expanded >= _maxNodes) { Done = true; break; }
            int c = Pop();
            used++; _expanded++;
            if (c == _goalCell) { _closest = c; ReachedGoal = true; Done = true; break; }
            float hc = _nodes[c].F - _nodes[c].G;
            if (hc < _closestH) { _closestH = hc; _closest = c; }
            _mesh.CellCoords(c, out int cx, out int cz);
            float h = height[c];
            float costC = costs[area[c]];
            // Away from its tile's border a cell's neighbours sit in the same tile, at fixed offsets.
            int lx = cx & Edge, lz = cz & Edge;
            bool inside = lx > 0 && lx < Edge && lz > 0 && lz < Edge;
            int ie = inside ? c + 1 : _mesh.CellId(cx + 1, cz), iw = inside ? c - 1 : _mesh.CellId(cx - 1, cz);
            int inn = inside ? c + Row : _mesh.CellId(cx, cz + 1), isn = inside ? c - Row : _mesh.CellId(cx, cz - 1);
            bool e = Open(ie, h, area, height), w = Open(iw, h, area, height);
            bool n = Open(inn, h, area, height), s = Open(isn, h, area, height);
            if (e) Relax(c, ie, cx + 1, cz, cell, costC, area);
            if (w) Relax(c, iw, cx - 1, cz, cell, costC, area);
            if (n) Relax(c, inn, cx, cz + 1, cell, costC, area);
            if (s) Relax(c, isn, cx, cz - 1, cell, costC, area);
            // Diagonals only when both sides are open, so paths never cut an obstacle's corner.
            if (e && n)
            {
                int id = inside ? c + Row + 1 : _mesh.CellId(cx + 1, cz + 1);
                if (Open(id, h, area, height)) Relax(c, id, cx + 1, cz + 1, diagonal, costC, area);
            }
            if (w && n)
            {
                int id = inside ? c + Row - 1 : _mesh.CellId(cx - 1, cz + 1);
                if (Open(id, h, area, height)) Relax(c, id, cx - 1, cz + 1, diagonal, costC, area);
            }
            if (e && s)
            {
                int id = inside ? c - Row + 1 : _mesh.CellId(cx + 1, cz - 1);
                if (Open(id, h, area, height)) Relax(c, id, cx + 1, cz - 1, diagonal, costC, area);
            }
            if (w && s)
            {
                int id = inside ? c - Row - 1 : _mesh.CellId(cx - 1, cz - 1);
                if (Open(id, h, area, height)) Relax(c, id, cx - 1, cz - 1, diagonal, costC, area);
            }
        }
        return used;
    }

    private bool Open(int id, float fromHeight, byte[] area, float[] height)
    {
        if (id < 0) return false;
        byte a = area[id];
        return a != NavMesh.NoArea && (_mask & (1 << a)) != 0 && MathF.Abs(height[id] - fromHeight) <= _mesh.MaxStepHeight;
    }

    private void Relax(int from, int to, int toX, int toZ, float length, float costFrom, byte[] area)
    {
        ref var node = ref _nodes[to];
        if (node.Stamp != _searchId) Touch(to);
        else if (node.HeapIndex == -1) return; // closed
        float g = _nodes[from].G + length * 0.5f * (costFrom + _mesh.AreaCosts[area[to]]);
        if (g >= node.G) return;
        node.G = g;
        node.Parent = from;
        float f = g + H(toX, toZ);
        if (node.HeapIndex >= 0) { node.F = f; _heap[node.HeapIndex].F = f; Up(node.HeapIndex); }
        else Push(to, f);
    }

    private void Touch(int id)
    {
        ref var node = ref _nodes[id];
        node.Stamp = _searchId;
        node.G = float.MaxValue;
        node.Parent = -1;
        node.HeapIndex = -2; // not seen
    }

    /// <summary>
    /// Octile distance to the goal cell, scaled by the cheapest area so it hardly ever overestimates; the
    /// tiny extra weight breaks ties towards the goal, which keeps grid paths straight and searches small.
    /// </summary>
    private float H(int id)
    {
        _mesh.CellCoords(id, out int cx, out int cz);
        return H(cx, cz);
    }

    private float H(int cx, int cz)
    {
        int dx = Math.Abs(cx - _goalX), dz = Math.Abs(cz - _goalZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diagonal) * _mesh.CellSize * _minCost * 1.001f;
    }

    // ---------------------------------------------------------------- binary heap on f

    private void Push(int id, float f)
    {
        _nodes[id].F = f;
        _heap[_heapCount] = new OpenEntry { F = f, Id = id };
        _nodes[id].HeapIndex = _heapCount;
        Up(_heapCount++);
    }

    private int Pop()
    {
        int top = _heap[0].Id;
        _nodes[top].HeapIndex = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _nodes[_heap[0].Id].HeapIndex = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        var e = _heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heap[p].F <= e.F) break;
            _heap[i] = _heap[p]; _nodes[_heap[i].Id].HeapIndex = i;
            i = p;
        }
        _heap[i] = e; _nodes[e.Id].HeapIndex = i;
    }

    private void Down(int i)
    {
        var e = _heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heap[r].F < _heap[l].F ? r : l;
            if (_heap[m].F >= e.F) break;
            _heap[i] = _heap[m]; _nodes[_heap[i].Id].HeapIndex = i;
            i = m;
        }
        _heap[i] = e; _nodes[e.Id].HeapIndex = i;
    }

    // ---------------------------------------------------------------- result

    // ---------------------------------------------------------------- smoothing, also a bit at a time

    private readonly List<Vector3> _corners = new();
    private int _smoothIndex, _visible;
    private bool _cornersBegun;
    private Vector3 _anchor, _visiblePoint, _end;

    /// <summary>The corners are complete (see <see cref="Smooth"/>).</summary>
    public bool CornersReady { get; private set; }

    /// <summary>Starts turning the finished search into corners: the cells of the path, start to end.</summary>
    private void BeginCorners()
    {
        _corners.Clear();
        _cells.Clear();
        for (int c = _closest; c >= 0; c = _nodes[c].Parent) _cells.Add(c);
        _cells.Reverse();
        _end = ReachedGoal ? new Vector3(_to.X, _mesh.HeightOf(_goalCell), _to.Z) : _mesh.CellCenter(_closest);
        _anchor = new Vector3(_from.X, _mesh.HeightOf(_startCell), _from.Z);
        _corners.Add(_anchor);
        _visible = -1;
        _visiblePoint = _anchor;
        _smoothIndex = 1;
        CornersReady = false;
    }

    /// <summary>
    /// Turns the finished search into corners: the start, the turns a straight walk cannot cut, and the
    /// end (the goal, or the nearest reachable cell when the goal was out of reach). Only the cells where
    /// the grid path changes direction are tried as corners. Works until <paramref name="budget"/> cells
    /// have been walked (one straight check may go over) and returns the cells walked.
    /// </summary>
    public int Smooth(int budget)
    {
        if (CornersReady) return 0;
        if (!_cornersBegun) { BeginCorners(); _cornersBegun = true; }
        int work = 0, last = _cells.Count - 1;
        while (_smoothIndex <= last && work < budget)
        {
            int i = _smoothIndex;
            if (i < last && !Turns(i)) { _smoothIndex++; work++; continue; }
            var point = i == last ? _end : _mesh.CellCenter(_cells[i]);
            int walked = _mesh.LineCells(_anchor, point, _mask, MaxLegCells);
            work += walked < 0 ? MaxLegCells : walked;
            if (walked >= 0) { _visible = i; _visiblePoint = point; _smoothIndex++; continue; }
            // Blocked: turn at the last visible turn (the straight run from there to here is on the path)
            // and look at this turn again from there.
            var corner = _visible >= 0 ? _visiblePoint : point;
            _corners.Add(corner);
            _anchor = corner;
            if (_visible < 0) { _visible = i; _visiblePoint = point; _smoothIndex++; }
            else _visible = -1;
        }
        if (_smoothIndex > last)
        {
            if (_corners[^1] != _end) _corners.Add(_end);
            CornersReady = true;
        }
        return work;
    }

    /// <summary>Copies the finished corners.</summary>
    public void CopyCorners(List<Vector3> corners)
    {
        corners.Clear();
        for (int i = 0; i < _corners.Count; i++) corners.Add(_corners[i]);
    }

    /// <summary>Smooths the whole path at once and copies it (the synchronous path query).</summary>
    public void BuildCorners(List<Vector3> corners)
    {
        while (!CornersReady) Smooth(int.MaxValue);
        CopyCorners(corners);
    }

    private bool Turns(int i)
    {
        _mesh.CellCoords(_cells[i - 1], out int ax, out int az);
        _mesh.CellCoords(_cells[i], out int bx, out int bz);
        _mesh.CellCoords(_cells[i + 1], out int cx, out int cz);
        return bx - ax != cx - bx || bz - az != cz - bz;
    }
}
