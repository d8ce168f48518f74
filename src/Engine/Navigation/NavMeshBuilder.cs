using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rankrunner.Engine;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from the static colliders of a scene: solid boxes, spheres and capsules
/// with no rigid body and no navigation agent on their object or above it (moving bodies, walkers and the
/// hero are not level geometry). Every column of the grid gathers the solid spans the colliders make over it; the top of a span
/// is a floor when it is not too steep and an agent fits under whatever is above it. Floors of neighbouring
/// columns are linked when the step between them is low enough, floors are eroded by the agent radius from
/// every wall and ledge, and islands too small to stand on are dropped. The loops are compiled optimised
/// from the start: a level's first bake happens once, at load, before tiered compilation would warm them.
/// </summary>
internal sealed class NavMeshBuilder
{
    internal const byte NotWalkable = 255;
    const float MergeGap = 1e-3f;

    readonly NavBakeSettings _s;
    float _cs, _ox, _oz;
    int _w, _d;

    // Spans: per-column linked lists sorted upward, one place per span so a column's walk reads one line each.
    struct Span
    {
        public float Bottom, Top, SlopeX, SlopeZ;
        public int Next;
        public byte Area;
    }

    int[] _head = Array.Empty<int>();
    bool[] _insideX = new bool[256];
    Span[] _spans = Array.Empty<Span>();
    int _spanCount;

    NavMeshBuilder(NavBakeSettings settings) => _s = settings;

    public static NavMesh Build(Scene scene, NavBakeSettings settings, int version)
    {
        var shapes = new List<NavShape>();
        var colliders = new List<Collider>();
        scene.ForEachObject(obj =>
        {
            if (!obj.ActiveInHierarchy) return;
            colliders.Clear();
            obj.GetComponents(colliders);
            foreach (var c in colliders)
            {
                if (c.IsTrigger || !c.Enabled || obj.GetComponentInParent<RigidBody>() is not null || obj.GetComponentInParent<NavAgent>() is not null) continue;
                var area = obj.GetComponentInParent<NavArea>();
                byte a = area is null ? (byte)0 : !area.Walkable ? NotWalkable : (byte)Math.Clamp(area.Area, 0, 31);
                if (!NavShape.TryCreate(c, a, out var shape)) continue;
                if (!Within(shape, settings.MaxExtent))
                {
                    // Past the bake's reach (or not a number at all): a grid over it would not fit in memory.
                    scene.Host.Log.Warn($"Navigation: '{obj.Name}' reaches beyond {settings.MaxExtent:0} m from the origin (x {shape.Min.X:0.#} to {shape.Max.X:0.#}, z {shape.Min.Z:0.#} to {shape.Max.Z:0.#}); it is left out of the navigation mesh.");
                    continue;
                }
                shapes.Add(shape);
            }
        });
        return Build(shapes, settings, version);
    }

    static bool Within(in NavShape s, float extent) =>
        s.Min.X >= -extent && s.Min.Z >= -extent && s.Max.X <= extent && s.Max.Z <= extent &&
        float.IsFinite(s.Min.Y) && float.IsFinite(s.Max.Y) && MathF.Abs(s.Min.Y) <= extent && MathF.Abs(s.Max.Y) <= extent;

    /// <summary>
    /// The cell edge for a level's extent: the asked-for size, or the smallest coarser one whose grid (with its
    /// border of one column each side) stays within the cell cap, however long and thin the level.
    /// </summary>
    internal static float CellSizeFor(float spanX, float spanZ, float wanted, int maxCells)
    {
        double cells = Math.Max(64, maxCells);
        double cs = Math.Max(wanted, 0.05f);
        double sx = Math.Max(0, spanX), sz = Math.Max(0, spanZ);
        // A grid is at most span / cs + 4 columns each way (a border column each side and the rounding).
        if ((sx / cs + 4) * (sz / cs + 4) <= cells) return (float)cs;
        // (sx u + 4)(sz u + 4) = cells, for u = 1 / cs.
        double a = sx * sz, b = 4 * (sx + sz), c = 16 - cells;
        double u = a > 0 ? (-b + Math.Sqrt(b * b - 4 * a * c)) / (2 * a) : -c / b;
        return (float)Math.Max(cs, 1.0 / u * 1.02 + 1e-3);
    }

    internal static NavMesh Build(List<NavShape> shapes, NavBakeSettings settings, int version)
    {
        if (shapes.Count == 0) return NavMesh.Empty(version);
        return new NavMeshBuilder(settings).Run(shapes, version);
    }

    NavMesh Run(List<NavShape> shapes, int version)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in shapes)
        {
            minX = MathF.Min(minX, s.Min.X); minZ = MathF.Min(minZ, s.Min.Z);
            maxX = MathF.Max(maxX, s.Max.X); maxZ = MathF.Max(maxZ, s.Max.Z);
        }
        _cs = CellSizeFor(maxX - minX, maxZ - minZ, _s.CellSize, _s.MaxCells);
        _ox = MathF.Floor(minX / _cs) * _cs - _cs;
        _oz = MathF.Floor(minZ / _cs) * _cs - _cs;
        _w = (int)MathF.Ceiling((maxX - _ox) / _cs) + 1;
        _d = (int)MathF.Ceiling((maxZ - _oz) / _cs) + 1;
        _head = new int[_w * _d];
        Array.Fill(_head, -1);

        // A shape adds at most one span to each column it covers: sized once, the spans never grow and copy.
        long bound = 0;
        foreach (var s in shapes)
        {
            CoveredColumns(s, out int x0, out int x1, out int z0, out int z1);
            bound += (long)Math.Max(0, x1 - x0 + 1) * Math.Max(0, z1 - z0 + 1);
        }
        _spans = new Span[(int)Math.Min(Math.Max(bound, 16), Array.MaxLength)];
        float minNormalY = MathF.Cos(Math.Clamp(_s.MaxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
        foreach (var s in shapes) Rasterize(s, minNormalY);
        return BuildNodes(version);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CoveredColumns(in NavShape shape, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((shape.Min.X - _ox) / _cs));
        x1 = Math.Min(_w - 1, (int)MathF.Floor((shape.Max.X - _ox) / _cs));
        z0 = Math.Max(0, (int)MathF.Floor((shape.Min.Z - _oz) / _cs));
        z1 = Math.Min(_d - 1, (int)MathF.Floor((shape.Max.Z - _oz) / _cs));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Rasterize(in NavShape shape, float minNormalY)
    {
        CoveredColumns(shape, out int x0, out int x1, out int z0, out int z1);
        float half = _cs * 0.5f;
        // An upright box (a floor, a wall, a crate) meets every line through its inside in one span: its sides
        // are tested per column and per row, and the span taken once, instead of a line through each cell.
        bool upright = shape.IsUpright && x1 >= x0 && z1 >= z0;
        bool[]? insideX = null;
        float uBottom = 0f, uTop = 0f;
        Vector3 uNormal = Vector3.UnitY;
        bool uHit = false;
        if (upright)
        {
            if (_insideX.Length < x1 - x0 + 1) _insideX = new bool[Math.Max(x1 - x0 + 1, _insideX.Length * 2)];
            insideX = _insideX;
            int ix = -1;
            for (int x = x0; x <= x1; x++)
            {
                insideX[x - x0] = shape.InsideX(_ox + (x + 0.5f) * _cs);
                if (insideX[x - x0] && ix < 0) ix = x;
            }
            for (int z = z0; z <= z1 && ix >= 0 && !uHit; z++)
            {
                float cz = _oz + (z + 0.5f) * _cs;
                if (shape.InsideZ(cz)) uHit = shape.Span(_ox + (ix + 0.5f) * _cs, cz, out uBottom, out uTop, out uNormal);
            }
        }
        for (int z = z0; z <= z1; z++)
        {
            bool rowInside = upright && uHit && shape.InsideZ(_oz + (z + 0.5f) * _cs);
            for (int x = x0; x <= x1; x++)
            {
                float cx = _ox + (x + 0.5f) * _cs, cz = _oz + (z + 0.5f) * _cs;
                float bottom, top;
                Vector3 n;
                if (rowInside && insideX![x - x0]) { bottom = uBottom; top = uTop; n = uNormal; }
                else if (!shape.Span(cx, cz, out bottom, out top, out n))
                {
                    // The centre line misses: the shape may still cross the cell (a thin wall, the rim of a box).
                    Vector2 q = shape.OutlinePoint(cx, cz);
                    if (MathF.Abs(q.X - cx) > half || MathF.Abs(q.Y - cz) > half) continue;
                    if (!shape.Span(q.X, q.Y, out bottom, out top, out n)) continue;
                }
                byte area = shape.Area;
                if (n.Y < minNormalY) area = NotWalkable;
                float ny = MathF.Max(n.Y, 1e-3f);
                AddSpan(z * _w + x, bottom, top, -n.X / ny, -n.Z / ny, area);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void AddSpan(int col, float bottom, float top, float slopeX, float slopeZ, byte area)
    {
        var spans = _spans;
        int prev = -1, cur = _head[col];
        while (cur >= 0)
        {
            ref Span c = ref spans[cur];
            if (c.Top < bottom - MergeGap) { prev = cur; cur = c.Next; continue; }
            if (c.Bottom > top + MergeGap) break;
            // Overlapping or touching: one solid span, whose top is the higher of the two.
            bool curHigher = c.Top > top + MergeGap || (MathF.Abs(c.Top - top) <= MergeGap && c.Area != NotWalkable && area == NotWalkable);
            if (curHigher)
            {
                top = c.Top; slopeX = c.SlopeX; slopeZ = c.SlopeZ; area = c.Area;
            }
            bottom = MathF.Min(bottom, c.Bottom);
            cur = c.Next;
            if (prev < 0) _head[col] = cur; else spans[prev].Next = cur;
        }
        int s = _spanCount++;
        spans[s] = new Span { Bottom = bottom, Top = top, SlopeX = slopeX, SlopeZ = slopeZ, Area = area, Next = cur };
        if (prev < 0) _head[col] = s; else spans[prev].Next = s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    NavMesh BuildNodes(int version)
    {
        int columns = _w * _d;
        var colStart = new int[columns + 1];
        // A floor per span at most: these hold the floors before erosion, only their first count are used.
        var spans = _spans;
        int most = Math.Max(1, _spanCount);
        float[] y = new float[most], slopeX = new float[most], slopeZ = new float[most], ceil = new float[most];
        byte[] area = new byte[most];
        int count = 0;
        float height = _s.AgentHeight;
        for (int c = 0; c < columns; c++)
        {
            colStart[c] = count;
            for (int s = _head[c]; s >= 0; s = spans[s].Next)
            {
                ref Span span = ref spans[s];
                if (span.Area == NotWalkable) continue;
                float above = span.Next >= 0 ? spans[span.Next].Bottom : float.PositiveInfinity;
                if (above - span.Top < height) continue;
                y[count] = span.Top; slopeX[count] = span.SlopeX; slopeZ[count] = span.SlopeZ; area[count] = span.Area; ceil[count] = above;
                count++;
            }
        }
        colStart[columns] = count;
        _spans = Array.Empty<Span>();

        int[] links = Link(count, colStart, y, slopeX, slopeZ, ceil);
        bool[] keep = Erode(count, links);
        int[] region = new int[count];
        // One scratch array serves the island flood and then the renumbering.
        int[] scratch = new int[Math.Max(16, count)];
        DropSmallIslands(count, links, keep, region, scratch);

        // Compact: drop removed floors and renumber the links.
        var remap = scratch;
        int kept = 0;
        for (int i = 0; i < count; i++) remap[i] = keep[i] ? kept++ : -1;
        var newStart = new int[columns + 1];
        var ny = new float[kept]; var nsx = new float[kept]; var nsz = new float[kept];
        var na = new byte[kept]; var ncol = new int[kept]; var nlinks = new int[kept * 8]; var nreg = new int[kept];
        for (int c = 0, k = 0; c < columns; c++)
        {
            newStart[c] = k;
            for (int i = colStart[c]; i < colStart[c + 1]; i++)
            {
                if (!keep[i]) continue;
                ny[k] = y[i]; nsx[k] = slopeX[i]; nsz[k] = slopeZ[i]; na[k] = area[i]; ncol[k] = c; nreg[k] = region[i];
                for (int d = 0; d < 8; d++)
                {
                    int l = links[i * 8 + d];
                    nlinks[k * 8 + d] = l < 0 ? -1 : remap[l];
                }
                k++;
            }
        }
        newStart[columns] = kept;
        // Erosion may have taken a corner's side cells while the cell across the corner stays: that diagonal
        // would now cut the corner, so diagonals are checked again on what is left.
        for (int n = 0; n < kept; n++)
        {
            for (int d = 4; d < 8; d++)
            {
                int target = nlinks[n * 8 + d];
                if (target < 0) continue;
                int ax = NavMesh.DirX[d] > 0 ? 0 : 2, az = NavMesh.DirZ[d] > 0 ? 1 : 3;
                int viaX = nlinks[n * 8 + ax], viaZ = nlinks[n * 8 + az];
                if (viaX < 0 || viaZ < 0 || nlinks[viaX * 8 + az] != target || nlinks[viaZ * 8 + ax] != target) nlinks[n * 8 + d] = -1;
            }
        }
        // Islands are numbered on what is left, so two pieces that only a dropped diagonal joined are two islands.
        NumberIslands(kept, nlinks, nreg, scratch);
        return new NavMesh(_cs, _ox, _oz, _w, _d, newStart, ny, nsx, nsz, na, ncol, nlinks, nreg, version);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int[] Link(int count, int[] colStart, float[] y, float[] slopeX, float[] slopeZ, float[] ceil)
    {
        var links = new int[count * 8];
        Array.Fill(links, -1);
        float half = _cs * 0.5f;
        float step = _s.StepHeight + 1e-4f, height = _s.AgentHeight;
        for (int cz = 0; cz < _d; cz++)
            for (int cx = 0; cx < _w; cx++)
            {
                int c = cz * _w + cx;
                for (int n = colStart[c]; n < colStart[c + 1]; n++)
                {
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = cx + NavMesh.DirX[d], nz = cz + NavMesh.DirZ[d];
                        if (nx < 0 || nz < 0 || nx >= _w || nz >= _d) continue;
                        int nc = nz * _w + nx;
                        // Heights are compared on the shared edge, so a ramp meets its neighbours without a step.
                        float ex = NavMesh.DirX[d] * half, ez = NavMesh.DirZ[d] * half;
                        float hn = y[n] + slopeX[n] * ex + slopeZ[n] * ez;
                        float best = step;
                        int bestNode = -1;
                        for (int m = colStart[nc]; m < colStart[nc + 1]; m++)
                        {
                            float hm = y[m] - slopeX[m] * ex - slopeZ[m] * ez;
                            float dy = MathF.Abs(hm - hn);
                            if (dy > best) continue;
                            if (MathF.Min(ceil[n], ceil[m]) - MathF.Max(y[n], y[m]) < height) continue;
                            best = dy;
                            bestNode = m;
                        }
                        links[n * 8 + d] = bestNode;
                    }
                }
            }
        // A diagonal needs both ways round the corner, so paths never cut a wall's corner.
        for (int n = 0; n < count; n++)
        {
            for (int d = 4; d < 8; d++)
            {
                int ax = NavMesh.DirX[d] > 0 ? 0 : 2, az = NavMesh.DirZ[d] > 0 ? 1 : 3;
                int viaX = links[n * 8 + ax], viaZ = links[n * 8 + az];
                if (viaX < 0 || viaZ < 0) continue;
                int m1 = links[viaX * 8 + az], m2 = links[viaZ * 8 + ax];
                if (m1 >= 0 && m1 == m2) links[n * 8 + d] = m1;
            }
        }
        return links;
    }

    /// <summary>
    /// Two-pass distance from the floors at an edge, counting a diagonal step as one cell: floors closer than the
    /// radius go. The clearance is square, so a box keeps its shape as it grows and its corners are not rounded
    /// into steps that the rectangles would slice into strips; an agent keeps a little more room at a corner.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool[] Erode(int count, int[] links)
    {
        var dist = new float[count];
        for (int n = 0; n < count; n++)
        {
            bool edge = false;
            // A floor whose only missing link is a diagonal stands at a box's corner: it is on the edge as much
            // as the floors along the box's sides, or the clearance would lose a cell at every corner.
            for (int d = 0; d < 8; d++) if (links[n * 8 + d] < 0) { edge = true; break; }
            dist[n] = edge ? 0f : float.MaxValue;
        }
        // Floors are numbered column by column, so the links toward -x and -z point to earlier floors.
        ReadOnlySpan<int> back = stackalloc int[] { 2, 3, 6, 7 };
        ReadOnlySpan<int> fwd = stackalloc int[] { 0, 1, 4, 5 };
        for (int n = 0; n < count; n++)
            foreach (int d in back) Relax(n, d);
        for (int n = count - 1; n >= 0; n--)
            foreach (int d in fwd) Relax(n, d);

        void Relax(int n, int d)
        {
            int m = links[n * 8 + d];
            if (m < 0) return;
            float v = dist[m] + _cs;
            if (v < dist[n]) dist[n] = v;
        }

        var keep = new bool[count];
        float limit = _s.AgentRadius - _cs * 0.5f;
        for (int n = 0; n < count; n++) keep[n] = dist[n] >= limit - 1e-5f;
        return keep;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void NumberIslands(int count, int[] links, int[] region, int[] stack)
    {
        Array.Fill(region, -1);
        int next = 0;
        for (int start = 0; start < count; start++)
        {
            if (region[start] >= 0) continue;
            int top = 0;
            region[start] = next;
            stack[top++] = start;
            while (top > 0)
            {
                int n = stack[--top];
                for (int d = 0; d < 8; d++)
                {
                    int m = links[n * 8 + d];
                    if (m < 0 || region[m] >= 0) continue;
                    region[m] = next;
                    stack[top++] = m;
                }
            }
            next++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void DropSmallIslands(int count, int[] links, bool[] keep, int[] region, int[] members)
    {
        Array.Fill(region, -1);
        // One array serves as the flood's stack and as the list of the island's members: members are the
        // entries below the top, each pushed once.
        int minCells = (int)MathF.Ceiling(_s.MinRegionArea / (_cs * _cs));
        int next = 0;
        for (int start = 0; start < count; start++)
        {
            if (!keep[start] || region[start] >= 0) continue;
            int size = 0, scan = 0;
            region[start] = next;
            members[size++] = start;
            while (scan < size)
            {
                int n = members[scan++];
                for (int d = 0; d < 8; d++)
                {
                    int m = links[n * 8 + d];
                    if (m < 0 || !keep[m] || region[m] >= 0) continue;
                    region[m] = next;
                    members[size++] = m;
                }
            }
            if (size < minCells)
                for (int i = 0; i < size; i++) keep[members[i]] = false;
            else next++;
        }
    }
}
