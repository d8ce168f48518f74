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
    /// <summary>One rectangle's search state, kept together so a search touches one cache line per rectangle.</summary>
    struct Node
    {
        public float G, F, X, Z;   // cost so far, cost so far plus the estimate, where it was entered
        public int Parent, Via;    // the rectangle before and the portal between
        public int Stamp, Closed;  // the search that reached it and the one that expanded it
    }

    readonly NavRects _r;
    readonly Node[] _nodes;
    readonly NodeHeap _open;
    int _search;

    /// <summary>
    /// A little over the true distance: the search heads for the goal instead of widening over open ground;
    /// the funnel straightens whatever way is found, so the corners lose almost nothing.
    /// </summary>
    const float HeuristicWeight = 1.1f;

    public NavPathfinder(NavMesh mesh)
    {
        _r = mesh.Rects;
        _nodes = new Node[Math.Max(1, _r.Count)];
        _open = new NodeHeap(Math.Max(64, _r.Count));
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
        var nodes = _nodes;
        int[] portalStart = r.PortalStart;
        var gates = r.Gates;
        int stamp = ++_search;
        if (stamp == int.MaxValue)
        {
            for (int i = 0; i < nodes.Length; i++) nodes[i].Stamp = nodes[i].Closed = 0;
            _search = stamp = 1;
        }
        _open.Clear();
        float gx = to.X, gz = to.Z;
        float h0 = Dist(from.X, from.Z, gx, gz);
        ref Node s0 = ref nodes[start];
        s0.G = 0f; s0.F = h0 * HeuristicWeight; s0.X = from.X; s0.Z = from.Z; s0.Parent = -1; s0.Via = -1; s0.Stamp = stamp;
        _open.Push(start, s0.F);
        int closest = start;
        float closestH = h0;
        bool found = false;
        while (_open.Count > 0)
        {
            int n = _open.Pop(out float f);
            ref Node node = ref nodes[n];
            if (node.Closed == stamp || f > node.F) continue;
            node.Closed = stamp;
            if (n == goal) { found = true; break; }
            if (--budget < 0) return NavPathStatus.Invalid;
            float gn = node.G, nx = node.X, nz = node.Z;
            int parent = node.Parent;
            float dgx = gx - nx, dgz = gz - nz;
            // Where the straight way on toward the goal crosses a portal: a step along it per unit of the axis crossed.
            float perX = MathF.Abs(dgx) > 1e-6f ? dgz / dgx : 0f, perZ = MathF.Abs(dgz) > 1e-6f ? dgx / dgz : 0f;
            bool goalAheadX = dgx > 0f, goalAheadZ = dgz > 0f;
            for (int p = portalStart[n], end = portalStart[n + 1]; p < end; p++)
            {
                ref readonly var gate = ref gates[p];
                int nb = gate.To;
                // Back into the rectangle it came from can never be shorter.
                if (nb == parent || !NavMesh.InMask(areaMask, gate.Area)) continue;
                ref Node next = ref nodes[nb];
                // The crossing is kept between the portal's ends, and never behind the rectangle's point.
                float mx, mz;
                if (gate.AlongZ)
                {
                    mx = gate.At;
                    float run = mx - nx;
                    float at = perX == 0f || (run > 0f) != goalAheadX ? nz : MathF.Abs(run) > MathF.Abs(dgx) ? gz : nz + run * perX;
                    mz = Math.Clamp(at, gate.Lo, gate.Hi);
                }
                else
                {
                    mz = gate.At;
                    float run = mz - nz;
                    float at = perZ == 0f || (run > 0f) != goalAheadZ ? nx : MathF.Abs(run) > MathF.Abs(dgz) ? gx : nx + run * perZ;
                    mx = Math.Clamp(at, gate.Lo, gate.Hi);
                }
                float g = gn + Dist(nx, nz, mx, mz);
                if (next.Stamp == stamp && g >= next.G) continue;
                float h = Dist(mx, mz, gx, gz);
                if (nb == goal) { g += h; h = 0f; }
                if (next.Stamp == stamp && g >= next.G) continue;
                next.Stamp = stamp;
                next.Closed = 0;
                next.G = g;
                next.Parent = n;
                next.Via = p;
                next.X = mx;
                next.Z = mz;
                float fn = g + h * HeuristicWeight;
                next.F = fn;
                _open.Push(nb, fn);
                if (h < closestH) { closestH = h; closest = nb; }
            }
        }
        int last = found ? goal : closest;
        for (int n = last; n >= 0; n = nodes[n].Parent)
        {
            corridor.Add(n);
            if (nodes[n].Via >= 0) portals.Add(nodes[n].Via);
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
