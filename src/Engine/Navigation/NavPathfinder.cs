using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Path searches over one mesh: A* between two floors (falling back to the explored floor closest to the
/// goal when it cannot be reached), and string pulling that turns a chain of cells into the few straight
/// corners an agent walks. Search state lives in arrays sized to the mesh and stamped per search, so a search
/// never clears or allocates.
/// </summary>
internal sealed class NavPathfinder
{
    readonly NavMesh _mesh;
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _stamp;
    readonly int[] _closed;
    readonly NodeHeap _open;
    int _search;

    public NavPathfinder(NavMesh mesh)
    {
        _mesh = mesh;
        _g = new float[mesh.CellCount];
        _parent = new int[mesh.CellCount];
        _stamp = new int[mesh.CellCount];
        _closed = new int[mesh.CellCount];
        _open = new NodeHeap(Math.Max(256, mesh.CellCount / 8));
    }

    /// <summary>Cost of one link: its length on the ground.</summary>
    internal static float StepCost(NavMesh mesh, int dir) => dir < 4 ? mesh.CellSize : mesh.CellSize * 1.41421356f;

    /// <summary>
    /// Over the true distance on purpose: A* then heads for the goal instead of widening over open ground,
    /// about three times faster on a large level for ways some 2 % longer once straightened (measured on
    /// 1,000 random pairs across 100 x 100 units; the short trips of wandering enemies lose nothing).
    /// </summary>
    const float HeuristicWeight = 1.2f;

    int _goalX, _goalZ;

    /// <summary>Octile distance to the goal of the running search, weighted.</summary>
    float Heuristic(int a)
    {
        int col = _mesh.Column[a];
        int dx = Math.Abs(col % _mesh.Width - _goalX), dz = Math.Abs(col / _mesh.Width - _goalZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * 1.41421356f) * _hScale;
    }

    float _hScale;

    /// <summary>
    /// Cells from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="cells"/>. When the goal
    /// is out of reach the cells end at the explored cell nearest to it and the result is Partial. A search
    /// that would expand more than <paramref name="budget"/> cells gives up and returns Invalid.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public NavPathStatus FindCells(int start, int goal, int areaMask, List<int> cells, ref int budget)
    {
        cells.Clear();
        var m = _mesh;
        int stamp = ++_search;
        if (stamp == int.MaxValue) { Array.Clear(_stamp); Array.Clear(_closed); _search = stamp = 1; }
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _stamp[start] = stamp;
        int goalCol = m.Column[goal];
        _goalX = goalCol % m.Width;
        _goalZ = goalCol / m.Width;
        _hScale = m.CellSize * HeuristicWeight;
        _open.Push(start, Heuristic(start));
        int closest = start;
        float closestH = Heuristic(start);
        bool found = false;
        while (_open.Count > 0)
        {
            int n = _open.Pop(out float f);
            // Each cell is expanded once: with the heuristic over the true distance, opening cells again
            // would buy a slightly shorter way at many times the cost.
            if (_closed[n] == stamp) continue;
            _closed[n] = stamp;
            float gn = _g[n];
            if (n == goal) { found = true; break; }
            if (--budget < 0) return NavPathStatus.Invalid;
            float h = Heuristic(n);
            if (h < closestH) { closestH = h; closest = n; }
            for (int d = 0; d < 8; d++)
            {
                int nb = m.Links[n * 8 + d];
                if (nb < 0 || _closed[nb] == stamp || !NavMesh.InMask(areaMask, m.Area[nb])) continue;
                float g = gn + StepCost(m, d);
                if (_stamp[nb] == stamp && g >= _g[nb]) continue;
                _stamp[nb] = stamp;
                _g[nb] = g;
                _parent[nb] = n;
                _open.Push(nb, g + Heuristic(nb));
            }
        }
        int end = found ? goal : closest;
        for (int n = end; n >= 0; n = _parent[n]) cells.Add(n);
        cells.Reverse();
        return found ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>
    /// Straightens a chain of cells into corners: from each corner, the farthest cell of the chain still in a
    /// straight line of sight becomes the next corner. The search for it gallops and then halves, so a long
    /// straight corridor costs a few sight tests rather than one per cell.
    /// </summary>
    public static void Pull(NavMesh m, Vector3 startPoint, Vector3 endPoint, List<int> cells, int areaMask, List<Vector3> corners, List<int> cornerCells)
    {
        corners.Clear();
        cornerCells.Clear();
        corners.Add(startPoint);
        cornerCells.Add(cells[0]);
        int last = cells.Count - 1;
        int anchor = 0;
        Vector3 anchorPoint = startPoint;
        while (anchor < last)
        {
            int good = anchor + 1;
            int step = 1;
            int bad = -1;
            while (true)
            {
                int probe = Math.Min(anchor + step, last);
                if (Sees(m, cells, anchor, anchorPoint, probe, last, endPoint, areaMask)) good = probe;
                else { bad = probe; break; }
                if (probe == last) break;
                step *= 2;
            }
            if (bad >= 0)
            {
                while (bad - good > 1)
                {
                    int mid = (good + bad) / 2;
                    if (Sees(m, cells, anchor, anchorPoint, mid, last, endPoint, areaMask)) good = mid;
                    else bad = mid;
                }
            }
            anchor = good;
            anchorPoint = good == last ? endPoint : m.Center(cells[good]);
            corners.Add(anchorPoint);
            cornerCells.Add(cells[good]);
        }
        if (corners.Count == 1)
        {
            corners.Add(endPoint);
            cornerCells.Add(cells[last]);
        }
    }

    static bool Sees(NavMesh m, List<int> cells, int from, Vector3 fromPoint, int to, int last, Vector3 endPoint, int areaMask)
    {
        if (to == from + 1 && to != last) return true; // neighbours in the chain are linked
        Vector3 p = to == last ? endPoint : m.Center(cells[to]);
        return m.Visible(cells[from], fromPoint, cells[to], p, areaMask);
    }
}
