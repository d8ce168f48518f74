using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// The baked navigation mesh: a height-layered grid. The level is cut into square columns of
/// <see cref="CellSize"/>; each column holds zero or more walkable floors ("nodes") at different heights
/// (the ground under a bridge and the bridge itself). A node knows the plane of its floor, its area and its
/// links to the floors of the eight neighbouring columns that an agent can step to. We chose a grid over
/// polygons because it bakes fast and exactly from boxes, spheres and capsules, erodes cleanly by the agent
/// radius, and keeps every query (nearest point, line of sight, a move along the surface) a short walk over
/// arrays with no allocation. Paths over it are smoothed into straight corners, so agents do not walk in
/// grid steps.
/// </summary>
public sealed class NavMesh
{
    // Link directions: four sides first, then the diagonals.
    internal static readonly int[] DirX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    internal NavMesh(float cellSize, float originX, float originZ, int width, int depth, int[] columnStart,
        float[] y, float[] slopeX, float[] slopeZ, byte[] area, int[] column, int[] links, int[] region, int version)
    {
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        ColumnStart = columnStart;
        Y = y;
        SlopeX = slopeX;
        SlopeZ = slopeZ;
        Area = area;
        Column = column;
        Links = links;
        Region = region;
        Version = version;
        _plane = new Plane[y.Length];
        for (int n = 0; n < y.Length; n++)
            _plane[n] = new Plane { Y = y[n], SlopeX = slopeX[n], SlopeZ = slopeZ[n], CenterX = CenterX(n), CenterZ = CenterZ(n), Cx = column[n] % width, Cz = column[n] / width };
        for (int i = 0; i < region.Length; i++) IslandCount = Math.Max(IslandCount, region[i] + 1);
        Rects = NavRects.Build(this);
    }

    /// <summary>The rectangles and portals that paths are searched over.</summary>
    internal readonly NavRects Rects;

    /// <summary>Convex pieces (rectangles of cells) the searches walk over.</summary>
    public int PolygonCount => Rects.Count;

    /// <summary>Number of separate walkable islands.</summary>
    public int IslandCount { get; }

    /// <summary>
    /// The point of an island nearest to <paramref name="p"/>: each of the island's rectangles gives the point
    /// of it nearest in plan, and the nearest of those in space wins.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal int NearestOnIsland(Vector3 p, int areaMask, int island, out Vector3 point)
    {
        point = default;
        int best = -1;
        float bestD = float.MaxValue;
        var r = Rects;
        for (int i = 0; i < r.Count; i++)
        {
            if (r.Island[i] != island || !InMask(areaMask, r.Area[i])) continue;
            float flat = r.Closest(i, p.X, p.Z, out float qx, out float qz);
            if (flat >= bestD) continue;
            int n = r.CellAt(i, qx, qz);
            float qy = HeightAt(n, qx, qz);
            float d = flat + (qy - p.Y) * (qy - p.Y);
            if (d < bestD) { bestD = d; best = n; point = new Vector3(qx, qy, qz); }
        }
        return best;
    }

    internal static NavMesh Empty(int version) =>
        new(1f, 0f, 0f, 0, 0, new int[1], Array.Empty<float>(), Array.Empty<float>(), Array.Empty<float>(),
            Array.Empty<byte>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), version);

    public float CellSize { get; }
    public float OriginX { get; }
    public float OriginZ { get; }

    /// <summary>Columns along x and along z.</summary>
    public int Width { get; }
    public int Depth { get; }

    /// <summary>Bumped by every bake: paths planned on an older mesh are planned again.</summary>
    public int Version { get; }

    /// <summary>Walkable cells (floors) in the mesh.</summary>
    public int CellCount => Y.Length;

    internal readonly int[] ColumnStart;
    internal readonly float[] Y, SlopeX, SlopeZ;
    internal readonly byte[] Area;
    internal readonly int[] Column;
    internal readonly int[] Links;
    internal readonly int[] Region;

    // ---- what the debug view draws ---------------------------------------------------------

    /// <summary>Centre of a walkable cell on its floor (for drawing the mesh).</summary>
    public Vector3 CellCenter(int cell)
    {
        int col = Column[cell];
        return new Vector3(OriginX + (col % Width + 0.5f) * CellSize, Y[cell], OriginZ + (col / Width + 0.5f) * CellSize);
    }

    /// <summary>The four corners of a walkable cell on its floor's plane, for drawing it.</summary>
    public void CellQuad(int cell, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        int col = Column[cell];
        float x0 = OriginX + col % Width * CellSize, z0 = OriginZ + col / Width * CellSize;
        float x1 = x0 + CellSize, z1 = z0 + CellSize;
        a = OnFloor(cell, x0, z0);
        b = OnFloor(cell, x1, z0);
        c = OnFloor(cell, x1, z1);
        d = OnFloor(cell, x0, z1);
    }

    /// <summary>Area index of a walkable cell.</summary>
    public int CellArea(int cell) => Area[cell];

    /// <summary>Connected piece of the mesh the cell belongs to; cells of different islands cannot reach each other.</summary>
    public int CellIsland(int cell) => Region[cell];

    // ---- geometry of nodes -----------------------------------------------------------------

    internal float CenterX(int node) => OriginX + (Column[node] % Width + 0.5f) * CellSize;
    internal float CenterZ(int node) => OriginZ + (Column[node] / Width + 0.5f) * CellSize;

    internal Vector3 Center(int node) => CellCenter(node);

    /// <summary>Height of the node's floor at a point of its column.</summary>
    internal float HeightAt(int node, float x, float z)
    {
        ref readonly var f = ref _plane[node];
        return f.Y + f.SlopeX * (x - f.CenterX) + f.SlopeZ * (z - f.CenterZ);
    }

    /// <summary>
    /// A floor's plane, centre and column side by side: an agent's height and cell are read wherever it walks,
    /// and from separate arrays (and its column's division) each read would cost several cache lines, not one.
    /// </summary>
    struct Plane
    {
        public float Y, SlopeX, SlopeZ, CenterX, CenterZ;
        public int Cx, Cz;
    }

    readonly Plane[] _plane;

    internal Vector3 OnFloor(int node, float x, float z) => new(x, HeightAt(node, x, z), z);

    internal int Link(int node, int dir) => Links[node * 8 + dir];

    internal static bool InMask(int areaMask, int area) => (areaMask & (1 << area)) != 0;

    int ColumnX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    int ColumnZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    // ---- nearest point ---------------------------------------------------------------------

    /// <summary>
    /// Nearest point of the walkable surface (in areas of the mask, and of one island when
    /// <paramref name="island"/> is not negative) within <paramref name="maxDistance"/>. A point on a floor is
    /// settled by its own column. Otherwise the buckets of rectangles around it are visited nearest first, a
    /// rectangle's cells are read only where its plan distance and height range could beat the best so far, and
    /// the search stops once a ring of buckets cannot. Of equally near floors the one a column-by-column ring
    /// walk outward would meet first wins, so the answer depends on the point alone, not on the visiting order.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal int Nearest(Vector3 p, float maxDistance, int areaMask, int island, out Vector3 point, out float distance)
    {
        point = default;
        distance = 0f;
        if (CellCount == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X + p.Y + p.Z)) return -1;
        int cx = ColumnX(p.X), cz = ColumnZ(p.Z);
        float best = maxDistance * maxDistance;
        int bestNode = -1;
        if (cx >= 0 && cz >= 0 && cx < Width && cz < Depth)
        {
            int col = cz * Width + cx;
            for (int n = ColumnStart[col]; n < ColumnStart[col + 1]; n++)
                if (InMask(areaMask, Area[n]) && (island < 0 || Region[n] == island))
                    Consider(n, cx, cz, p, cx, cz, ref best, ref bestNode, ref point);
            if (bestNode >= 0 && best <= 0f) return bestNode;
        }
        var r = Rects;
        int side = NavRects.BucketSide;
        float bucketSize = side * CellSize;
        int bx = FloorDiv(cx, side), bz = FloorDiv(cz, side);
        int bw = r.BucketsX, bd = r.BucketsZ;
        // Start at the first ring that touches the grid; stop past the reach and past the grid.
        int first = Math.Max(0, Math.Max(Math.Max(bx - (bw - 1), -bx), Math.Max(bz - (bd - 1), -bz)));
        long lastL = (long)MathF.Min(MathF.Ceiling(maxDistance / bucketSize) + 1f, 1e7f);
        int last = (int)Math.Min(lastL, Math.Max(Math.Max(bx, bw - 1 - bx), Math.Max(bz, bd - 1 - bz)));
        const float Low = 1f - 1e-5f;
        // How far the point is inside its own bucket: ring k lies at least (k - 1) buckets and this much away.
        float bucketX0 = OriginX + bx * bucketSize, bucketZ0 = OriginZ + bz * bucketSize;
        float inside = MathF.Max(0f, MathF.Min(MathF.Min(p.X - bucketX0, bucketX0 + bucketSize - p.X),
            MathF.Min(p.Z - bucketZ0, bucketZ0 + bucketSize - p.Z)));
        for (int k = first; k <= last; k++)
        {
            float ringMin = k == 0 ? 0f : (k - 1) * bucketSize + inside;
            if (ringMin > 0f && ringMin * ringMin * Low > best) break;
            for (int z = Math.Max(bz - k, 0), zEnd = Math.Min(bz + k, bd - 1); z <= zEnd; z++)
            {
                bool edgeRow = z == bz - k || z == bz + k;
                int xStep = edgeRow || k == 0 ? 1 : 2 * k;
                for (int x = bx - k; x <= bx + k; x += xStep)
                {
                    if (x < 0 || x >= bw) continue;
                    int bc0 = x * side, br0 = z * side;
                    float fx = MathF.Max(0f, MathF.Max(OriginX + bc0 * CellSize - p.X, p.X - (OriginX + (bc0 + side) * CellSize)));
                    float fz = MathF.Max(0f, MathF.Max(OriginZ + br0 * CellSize - p.Z, p.Z - (OriginZ + (br0 + side) * CellSize)));
                    if ((fx * fx + fz * fz) * Low > best) continue;
                    for (int e = r.BucketStart[z * bw + x], eEnd = r.BucketStart[z * bw + x + 1]; e < eEnd; e++)
                    {
                        int rect = r.BucketRects[e];
                        if (!InMask(areaMask, r.Area[rect]) || (island >= 0 && r.Island[rect] != island)) continue;
                        // The part of the rectangle in this bucket, in columns: every cell is read in one bucket only.
                        int c0 = Math.Max(r.X0[rect], bc0), c1 = Math.Min(r.X0[rect] + r.W[rect], bc0 + side) - 1;
                        int z0 = Math.Max(r.Z0[rect], br0), z1 = Math.Min(r.Z0[rect] + r.H[rect], br0 + side) - 1;
                        float dy = MathF.Max(0f, MathF.Max(r.MinY[rect] - p.Y, p.Y - r.MaxY[rect]));
                        float gx = MathF.Max(0f, MathF.Max(OriginX + c0 * CellSize - p.X, p.X - (OriginX + (c1 + 1) * CellSize)));
                        float gz = MathF.Max(0f, MathF.Max(OriginZ + z0 * CellSize - p.Z, p.Z - (OriginZ + (z1 + 1) * CellSize)));
                        if ((gx * gx + gz * gz + dy * dy) * Low > best) continue;
                        int w = r.W[rect], start = r.CellStart[rect];
                        // The cell nearest in plan first: on a flat piece it is the nearest, and what it sets
                        // narrows the cells read next to a handful.
                        int ci = Math.Clamp(cx, c0, c1), cj = Math.Clamp(cz, z0, z1);
                        int near = r.Cells[start + (cj - r.Z0[rect]) * w + (ci - r.X0[rect])];
                        if (island < 0 || Region[near] == island) Consider(near, ci, cj, p, cx, cz, ref best, ref bestNode, ref point);
                        float left = best - dy * dy;
                        if (left < 0f) continue;
                        // Columns near enough in plan, with room for rounding.
                        float reach = MathF.Sqrt(left) * (1f + 1e-5f) + CellSize * 1e-3f;
                        int a0 = Math.Max(c0, ColumnX(p.X - reach)), a1 = Math.Min(c1, ColumnX(p.X + reach));
                        int b0 = Math.Max(z0, ColumnZ(p.Z - reach)), b1 = Math.Min(z1, ColumnZ(p.Z + reach));
                        for (int j = b0; j <= b1; j++)
                            for (int i = a0; i <= a1; i++)
                            {
                                int n = r.Cells[start + (j - r.Z0[rect]) * w + (i - r.X0[rect])];
                                if (island < 0 || Region[n] == island)
                                    Consider(n, i, j, p, cx, cz, ref best, ref bestNode, ref point);
                            }
                    }
                }
            }
        }
        if (bestNode >= 0) distance = MathF.Sqrt(best);
        return bestNode;
    }

    static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    /// <summary>
    /// Takes a floor of column (x, z) as the best when it is nearer, or as near and met earlier by a ring walk
    /// outward from the point's column (cx, cz): nearer ring, then lower row, then lower column, then lower floor.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Consider(int n, int x, int z, Vector3 p, int cx, int cz, ref float best, ref int bestNode, ref Vector3 point)
    {
        float inset = CellSize * 1e-3f;
        float x0 = OriginX + x * CellSize, z0 = OriginZ + z * CellSize;
        float qx = Math.Clamp(p.X, x0, x0 + CellSize - inset);
        float qz = Math.Clamp(p.Z, z0, z0 + CellSize - inset);
        float qy = HeightAt(n, qx, qz);
        float d = (qx - p.X) * (qx - p.X) + (qy - p.Y) * (qy - p.Y) + (qz - p.Z) * (qz - p.Z);
        if (d > best) return;
        if (d == best && bestNode >= 0 && !MetFirst(n, x, z, bestNode, cx, cz)) return;
        best = d;
        bestNode = n;
        point = new Vector3(qx, qy, qz);
    }

    bool MetFirst(int n, int x, int z, int other, int cx, int cz)
    {
        if (n == other) return false;
        ref readonly var o = ref _plane[other];
        int ring = Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)), oRing = Math.Max(Math.Abs(o.Cx - cx), Math.Abs(o.Cz - cz));
        if (ring != oRing) return ring < oRing;
        if (z != o.Cz) return z < o.Cz;
        if (x != o.Cx) return x < o.Cx;
        return n < other;
    }

    /// <summary>The floor in the point's column nearest to its height, within <paramref name="maxDy"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal int FloorAt(Vector3 p, float maxDy)
    {
        int cx = ColumnX(p.X), cz = ColumnZ(p.Z);
        if (cx < 0 || cz < 0 || cx >= Width || cz >= Depth) return -1;
        int col = cz * Width + cx;
        int best = -1;
        float bestDy = maxDy;
        for (int n = ColumnStart[col]; n < ColumnStart[col + 1]; n++)
        {
            float dy = MathF.Abs(HeightAt(n, p.X, p.Z) - p.Y);
            if (dy <= bestDy) { bestDy = dy; best = n; }
        }
        return best;
    }

    // ---- walking over the surface ----------------------------------------------------------

    /// <summary>
    /// Walks the straight line from <paramref name="a"/> (on <paramref name="startNode"/>) toward
    /// <paramref name="b"/> cell by cell over the links. Returns the floor reached in b's column, or -1 when
    /// the line leaves the walkable surface (or the mask) first; <paramref name="reached"/> is the fraction
    /// of the line walked before that, and <paramref name="blockedAxis"/> says which cell edge stopped it
    /// (0 an x edge, 1 a z edge, 2 a corner).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal int Trace(int startNode, Vector3 a, Vector3 b, int areaMask, out float reached, out int blockedAxis) =>
        Trace(startNode, a, b, areaMask, out reached, out blockedAxis, out _);

    /// <summary>As above; <paramref name="lastNode"/> is the floor the walk stood on when it stopped (or ended).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal int Trace(int startNode, Vector3 a, Vector3 b, int areaMask, out float reached, out int blockedAxis, out int lastNode)
    {
        reached = 1f;
        blockedAxis = -1;
        int node = startNode;
        int cx = _plane[node].Cx, cz = _plane[node].Cz;
        int tx = ColumnX(b.X), tz = ColumnZ(b.Z);
        // Start from inside the node's own column even when rounding has put the point a hair outside it.
        float cx0 = OriginX + cx * CellSize, cz0 = OriginZ + cz * CellSize, tiny = CellSize * 1e-4f;
        if (ColumnX(a.X) != cx) a.X = Math.Clamp(a.X, cx0 + tiny, cx0 + CellSize - tiny);
        if (ColumnZ(a.Z) != cz) a.Z = Math.Clamp(a.Z, cz0 + tiny, cz0 + CellSize - tiny);
        float dx = b.X - a.X, dz = b.Z - a.Z;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = stepX == 0 ? float.PositiveInfinity : (OriginX + (cx + (stepX > 0 ? 1 : 0)) * CellSize - a.X) / dx;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : (OriginZ + (cz + (stepZ > 0 ? 1 : 0)) * CellSize - a.Z) / dz;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dx);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dz);
        int guard = Math.Abs(tx - cx) + Math.Abs(tz - cz) + 4;
        const float cornerEps = 1e-5f;
        while ((cx != tx || cz != tz) && guard-- > 0)
        {
            int dir;
            float t;
            int axis;
            if (tMaxX < tMaxZ - cornerEps)
            {
                t = tMaxX; dir = stepX > 0 ? 0 : 2; axis = 0;
                tMaxX += tDeltaX; cx += stepX;
            }
            else if (tMaxZ < tMaxX - cornerEps)
            {
                t = tMaxZ; dir = stepZ > 0 ? 1 : 3; axis = 1;
                tMaxZ += tDeltaZ; cz += stepZ;
            }
            else
            {
                t = tMaxX; axis = 2;
                dir = stepX > 0 ? (stepZ > 0 ? 4 : 7) : (stepZ > 0 ? 5 : 6);
                tMaxX += tDeltaX; tMaxZ += tDeltaZ; cx += stepX; cz += stepZ;
            }
            int next = Links[node * 8 + dir];
            if (next < 0 || !InMask(areaMask, Area[next]))
            {
                reached = Math.Clamp(t, 0f, 1f);
                blockedAxis = axis;
                lastNode = node;
                return -1;
            }
            node = next;
        }
        lastNode = node;
        return node;
    }

    /// <summary>
    /// True when the straight line from a node's point to another node's point stays on the surface. The line is
    /// walked rectangle by rectangle through the portals (a rectangle is convex and all its cells are linked, so
    /// crossing it needs no cell walk); where it leaves a rectangle through a cell's corner, which the grid
    /// settles by its diagonal links, the cell walk decides.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal bool Visible(int fromNode, Vector3 from, int toNode, Vector3 to, int areaMask)
    {
        var r = Rects;
        int rect = r.CellRect[fromNode], target = r.CellRect[toNode];
        float cs = CellSize;
        ref readonly var f = ref _plane[fromNode];
        float cx0 = OriginX + f.Cx * cs, cz0 = OriginZ + f.Cz * cs, tiny = cs * 1e-4f;
        float ax = Math.Clamp(from.X, cx0 + tiny, cx0 + cs - tiny), az = Math.Clamp(from.Z, cz0 + tiny, cz0 + cs - tiny);
        float dx = to.X - ax, dz = to.Z - az;
        float edge = cs * 1e-3f;
        int[] portalStart = r.PortalStart, portalTo = r.PortalTo;
        byte[] side = r.PortalSide;
        float[] lo = r.PortalLo, hi = r.PortalHi;
        for (int guard = r.Count + 1; guard > 0; guard--)
        {
            if (rect == target) return r.CellAt(rect, to.X, to.Z) == toNode || Trace(fromNode, from, to, areaMask, out _, out _) == toNode;
            float x0 = OriginX + r.X0[rect] * cs, z0 = OriginZ + r.Z0[rect] * cs;
            float x1 = x0 + r.W[rect] * cs, z1 = z0 + r.H[rect] * cs;
            float tx = dx > 0f ? (x1 - ax) / dx : dx < 0f ? (x0 - ax) / dx : float.PositiveInfinity;
            float tz = dz > 0f ? (z1 - az) / dz : dz < 0f ? (z0 - az) / dz : float.PositiveInfinity;
            float t = MathF.Min(tx, tz);
            // The end lies in this rectangle, which is not the end's: another floor or another piece.
            if (t > 1f + 1e-4f) return false;
            if (t >= 1f - 1e-4f || MathF.Abs(tx - tz) * MathF.Max(MathF.Abs(dx), MathF.Abs(dz)) < edge)
                return Trace(fromNode, from, to, areaMask, out _, out _) == toNode;
            int dir;
            float along;
            if (tx < tz) { dir = dx > 0f ? 0 : 2; along = az + dz * tx; }
            else { dir = dz > 0f ? 1 : 3; along = ax + dx * tz; }
            float origin = dir == 0 || dir == 2 ? OriginZ : OriginX;
            float k = (along - origin) / cs;
            if (MathF.Abs(k - MathF.Round(k)) * cs < edge) return Trace(fromNode, from, to, areaMask, out _, out _) == toNode;
            int next = -1;
            for (int p = portalStart[rect], end = portalStart[rect + 1]; p < end; p++)
                if (side[p] == dir && along >= lo[p] && along < hi[p]) { next = portalTo[p]; break; }
            if (next < 0 || !InMask(areaMask, r.Area[next])) return false;
            rect = next;
        }
        return Trace(fromNode, from, to, areaMask, out _, out _) == toNode;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> toward <paramref name="to"/> on the surface. Where a wall or a ledge
    /// stops the move, the rest of it slides along that edge. Returns the floor the move ends on.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal int Move(int node, Vector3 from, Vector3 to, int areaMask, out Vector3 end)
    {
        int reachedNode = Trace(node, from, to, areaMask, out float t, out int axis, out int beforeEdge);
        if (reachedNode >= 0)
        {
            end = OnFloor(reachedNode, to.X, to.Z);
            return reachedNode;
        }
        // Walk up to just short of the edge, then slide along it with what is left. Just short of the edge is
        // still on the floor the walk stopped on, so it needs no second walk.
        float keep = MathF.Max(0f, t - 1e-3f / MathF.Max(Vector3.Distance(from, to), 1e-6f));
        Vector3 mid = from + (to - from) * keep;
        int midNode = beforeEdge;
        Vector3 slide = axis switch
        {
            0 => new Vector3(mid.X, mid.Y, to.Z),
            1 => new Vector3(to.X, mid.Y, mid.Z),
            _ => mid,
        };
        if (axis <= 1)
        {
            int slideNode = Trace(midNode, mid, slide, areaMask, out float t2, out _, out int slideStop);
            if (slideNode >= 0)
            {
                end = OnFloor(slideNode, slide.X, slide.Z);
                return slideNode;
            }
            float keep2 = MathF.Max(0f, t2 - 1e-3f / MathF.Max(Vector3.Distance(mid, slide), 1e-6f));
            Vector3 slideEnd = mid + (slide - mid) * keep2;
            end = OnFloor(slideStop, slideEnd.X, slideEnd.Z);
            return slideStop;
        }
        end = OnFloor(midNode, mid.X, mid.Z);
        return midNode;
    }
}
