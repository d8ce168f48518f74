using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rankrunner.Engine;

/// <summary>
/// Path searches over one mesh's rectangles: A* from the start's rectangle to the goal's, each rectangle
/// entered at the middle of the portal it was reached through (falling back to the explored rectangle
/// closest to the goal when it cannot be reached). Search state lives in arrays sized to the graph and
/// stamped per search, so a search never clears or allocates.
/// </summary>
internal sealed class NavPathfinder
{
    readonly NavMesh _mesh;
    readonly NavRects _r;
    readonly float[] _g, _f, _px, _pz;
    readonly int[] _parent, _via, _stamp, _closed;
    readonly NodeHeap _open;
    int _search;

    /// <summary>
    /// A little over the true distance: the search heads for the goal instead of widening over open ground;
    /// the funnel straightens whatever way is found, so the corners lose almost nothing.
    /// </summary>
    const float HeuristicWeight = 1.1f;

    public NavPathfinder(NavMesh mesh)
    {
        _mesh = mesh;
        _r = mesh.Rects;
        int n = Math.Max(1, _r.Count);
        _g = new float[n]; _f = new float[n]; _px = new float[n]; _pz = new float[n];
        _parent = new int[n]; _via = new int[n]; _stamp = new int[n]; _closed = new int[n];
        _open = new NodeHeap(Math.Max(64, n));
    }

    /// <summary>
    /// Rectangles from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="corridor"/>, and the
    /// portals between them into <paramref name="portals"/>. When the goal is out of reach the corridor ends at
    /// the explored rectangle nearest to it and the result is Partial. A search that would expand more than
    /// <paramref name="budget"/> rectangles gives up and returns Invalid.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public NavPathStatus FindCorridor(int start, Vector3 from, int goal, Vector3 to, int areaMask, List<int> corridor, List<int> portals, ref int budget)
    {
        corridor.Clear();
        portals.Clear();
        var r = _r;
        int stamp = ++_search;
        if (stamp == int.MaxValue) { Array.Clear(_stamp); Array.Clear(_closed); _search = stamp = 1; }
        _open.Clear();
        float gx = to.X, gz = to.Z;
        _g[start] = 0f;
        _parent[start] = -1;
        _via[start] = -1;
        _stamp[start] = stamp;
        _px[start] = from.X;
        _pz[start] = from.Z;
        float h0 = Dist(from.X, from.Z, gx, gz);
        _f[start] = h0 * HeuristicWeight;
        _open.Push(start, _f[start]);
        int closest = start;
        float closestH = h0;
        bool found = false;
        while (_open.Count > 0)
        {
            int n = _open.Pop(out float f);
            if (_closed[n] == stamp || f > _f[n]) continue;
            _closed[n] = stamp;
            if (n == goal) { found = true; break; }
            if (--budget < 0) return NavPathStatus.Invalid;
            float gn = _g[n], nx = _px[n], nz = _pz[n];
            for (int p = r.PortalStart[n], end = r.PortalStart[n + 1]; p < end; p++)
            {
                int nb = r.PortalTo[p];
                if (!NavMesh.InMask(areaMask, r.Area[nb])) continue;
                r.Toward(p, nx, nz, gx, gz, out float mx, out float mz);
                float g = gn + Dist(nx, nz, mx, mz);
                float h = Dist(mx, mz, gx, gz);
                if (nb == goal) { g += h; h = 0f; }
                if (_stamp[nb] == stamp && g >= _g[nb]) continue;
                _stamp[nb] = stamp;
                _closed[nb] = 0;
                _g[nb] = g;
                _parent[nb] = n;
                _via[nb] = p;
                _px[nb] = mx;
                _pz[nb] = mz;
                float fn = g + h * HeuristicWeight;
                _f[nb] = fn;
                _open.Push(nb, fn);
                if (h < closestH) { closestH = h; closest = nb; }
            }
        }
        int last = found ? goal : closest;
        for (int n = last; n >= 0; n = _parent[n])
        {
            corridor.Add(n);
            if (_via[n] >= 0) portals.Add(_via[n]);
        }
        corridor.Reverse();
        portals.Reverse();
        return found ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Dist(float ax, float az, float bx, float bz) => MathF.Sqrt((bx - ax) * (bx - ax) + (bz - az) * (bz - az));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Tri(float ax, float az, float bx, float bz, float cx, float cz) => (cx - ax) * (bz - az) - (bx - ax) * (cz - az);

    /// <summary>
    /// Straightens a corridor into corners: the shortest way through its portals, pulled tight like a string
    /// (the funnel: a corner is wherever one side of the narrowing view crosses the other). Portals are walked
    /// from their left and right ends, or the other way round for a distance map's corridor, which was grown
    /// from the goal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Funnel(NavMesh m, Vector3 start, int startCell, Vector3 end, int endCell, List<int> corridor, List<int> portals,
        int areaMask, List<Vector3> corners, List<int> cornerCells)
    {
        var r = m.Rects;
        corners.Clear();
        cornerCells.Clear();
        corners.Add(start);
        cornerCells.Add(startCell);
        int n = portals.Count;
        float ax = start.X, az = start.Z, lx = ax, lz = az, rx = ax, rz = az;
        int apex = 0, left = 0, right = 0;
        for (int i = 1; i <= n + 1; i++)
        {
            float plx, plz, prx, prz;
            if (i <= n)
            {
                int p = portals[i - 1];
                plx = r.LeftX[p]; plz = r.LeftZ[p]; prx = r.RightX[p]; prz = r.RightZ[p];
            }
            else { plx = prx = end.X; plz = prz = end.Z; }
            if (Tri(ax, az, rx, rz, prx, prz) <= 0f)
            {
                if ((ax == rx && az == rz) || Tri(ax, az, lx, lz, prx, prz) > 0f) { rx = prx; rz = prz; right = i; }
                else
                {
                    // The right side has crossed the left: the left end is a corner.
                    AddCorner(m, corridor, left, lx, lz, corners, cornerCells);
                    ax = rx = lx; az = rz = lz;
                    apex = right = left;
                    i = apex;
                    continue;
                }
            }
            if (Tri(ax, az, lx, lz, plx, plz) >= 0f)
            {
                if ((ax == lx && az == lz) || Tri(ax, az, rx, rz, plx, plz) < 0f) { lx = plx; lz = plz; left = i; }
                else
                {
                    AddCorner(m, corridor, right, rx, rz, corners, cornerCells);
                    ax = lx = rx; az = lz = rz;
                    apex = left = right;
                    i = apex;
                    continue;
                }
            }
        }
        // A corner lies on a portal, the line between two rectangles, where the grid cannot tell which cell
        // holds it. It moves a little into the rectangle after the portal, or the one before when the way in
        // from the previous corner only holds from there (a way running along a wall's edge).
        for (int k = 1; k < corners.Count; k++)
        {
            int index = cornerCells[k];
            Vector3 p = corners[k];
            int cell = Inside(m, corridor[index], ref p);
            if (!m.Visible(cornerCells[k - 1], corners[k - 1], cell, p, areaMask))
            {
                p = corners[k];
                cell = Inside(m, corridor[index - 1], ref p);
            }
            corners[k] = p;
            cornerCells[k] = cell;
        }
        corners.Add(end);
        cornerCells.Add(endCell);
    }

    /// <summary>Moves a point on a rectangle's edge just inside it; returns the cell it is in.</summary>
    static int Inside(NavMesh m, int rect, ref Vector3 p)
    {
        int cell = m.Rects.CellAt(rect, p.X, p.Z);
        float cs = m.CellSize, margin = cs * 0.1f;
        int col = m.Column[cell];
        float x0 = m.OriginX + col % m.Width * cs, z0 = m.OriginZ + col / m.Width * cs;
        float x = Math.Clamp(p.X, x0 + margin, x0 + cs - margin), z = Math.Clamp(p.Z, z0 + margin, z0 + cs - margin);
        p = m.OnFloor(cell, x, z);
        return cell;
    }

    static void AddCorner(NavMesh m, List<int> corridor, int index, float x, float z, List<Vector3> corners, List<int> cornerCells)
    {
        if (index <= 0 || index >= corridor.Count) return;
        var last = corners[^1];
        if (last.X == x && last.Z == z) return;
        // The funnel's index stands in for the cell until the corners are placed inside their cells.
        corners.Add(new Vector3(x, 0f, z));
        cornerCells.Add(index);
    }
}
