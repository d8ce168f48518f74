using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Keeps agents from standing inside each other. Each pass sorts the agents' places by the cell they stand in
/// (cells as wide as the widest pair of bodies, row by row), so neighbours lie next to each other in memory and
/// each agent is tested against two short runs of places, the cells round it; each agent looks at a few dozen others and is parted from a few at most, so a horde
/// piled round the hero costs what its size says and no more. The passes push copies of the agents' places;
/// each agent walks its whole push over the mesh once, in the same order, so the mesh is read place by place.
/// </summary>
internal sealed class NavSeparationGrid
{
    /// <summary>Neighbours one agent is parted from in a pass; a crowd in a pile settles over a few frames.</summary>
    internal const int MaxNeighbours = 8;

    /// <summary>
    /// Others one agent looks at in a pass, parted or not: a cell in the pile round the hero holds dozens, and
    /// looking at all of them would cost the square of the pile's size.
    /// </summary>
    const int MaxCandidates = 32;

    const int Passes = 3;

    /// <summary>
    /// What the neighbour loop reads of one agent, side by side in one cache line: in a crowd of thousands the
    /// loop jumps between agents, and separate arrays would cost a line each.
    /// </summary>
    struct Body
    {
        public float X, Y, Z, R;
        public int Slot, Cx, Cz, Pairs;
        public bool Moves;
    }

    Body[] _body = new Body[256], _sorted = new Body[256];
    NavAgent[] _agent = new NavAgent[256];
    float[] _pushX = new float[256], _pushZ = new float[256];
    int[] _columnStart = new int[MaxColumns + 1], _rowStart = new int[MaxColumns + 1];

    /// <summary>Most cells across the crowd either way; a crowd spread wider gets wider cells.</summary>
    const int MaxColumns = 4096;

    /// <summary>Room for this many agents; grown as agents join, so the first frame of a crowd allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (_agent.Length >= count) return;
        int n = Math.Max(count, _agent.Length * 2);
        Array.Resize(ref _body, n);
        Array.Resize(ref _sorted, n);
        Array.Resize(ref _agent, n);
        Array.Resize(ref _pushX, n); Array.Resize(ref _pushZ, n);
    }

    /// <summary>Pushes overlapping agents apart over the mesh (never off it).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Separate(NavMesh mesh, List<NavAgent> agents, int count, float climb)
    {
        Reserve(count);
        var bodies = _body;
        float maxRadius = 0f;
        int live = 0;
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            if (a.Node < 0 || !a.IsActiveAndEnabled) continue;
            // Copied once: the passes read these and not the agents, whose objects lie all over memory.
            Vector3 s = a.Surface;
            // A place that is not a number would spoil the crowd's extent, and with it everyone's cells.
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Z)) continue;
            _agent[live] = a;
            ref var b = ref bodies[live];
            b.X = s.X; b.Y = s.Y; b.Z = s.Z; b.R = a.Radius;
            b.Slot = live;
            b.Moves = a.Speed > 0f && !a.IsStopped;
            live++;
            if (a.Radius > maxRadius) maxRadius = a.Radius;
        }
        if (live >= 2 && maxRadius > 0f)
        {
            // A pass that parts no one leaves everyone where the next would find them.
            bool pushed = false;
            for (int pass = 0; pass < Passes; pass++)
            {
                if (!Pass(live, 2f * maxRadius, climb)) break;
                pushed = true;
            }
            if (pushed)
            {
                bodies = _body;
                for (int i = 0; i < live; i++)
                {
                    ref var b = ref bodies[i];
                    var a = _agent[b.Slot];
                    Vector3 from = a.Surface;
                    if (b.X == from.X && b.Z == from.Z) continue;
                    a.Node = mesh.Move(a.Node, from, new Vector3(b.X, from.Y, b.Z), a.AreaMask, out var end);
                    a.Surface = end;
                    a.NeedsWrite = true;
                }
            }
        }
        Array.Clear(_agent, 0, live);
    }

    /// <summary>
    /// One pass: the places sorted row by row of cells, and along each row by column (two counting sorts, which
    /// cost what the crowd and its extent do), then every pair of agents in neighbouring cells met once, from the
    /// one earlier in that order: the rest of its row up to the next column, and the next row's three columns.
    /// Returns whether anyone was pushed.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Pass(int live, float cell, float climb)
    {
        var bodies = _body;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < live; i++)
        {
            ref var b = ref bodies[i];
            minX = MathF.Min(minX, b.X); maxX = MathF.Max(maxX, b.X);
            minZ = MathF.Min(minZ, b.Z); maxZ = MathF.Max(maxZ, b.Z);
        }
        float spanX = maxX - minX, spanZ = maxZ - minZ;
        if (!float.IsFinite(spanX) || !float.IsFinite(spanZ)) return false;
        // Cells no narrower than a pair's reach, so every pair that touches is in neighbouring cells.
        while (spanX / cell >= MaxColumns || spanZ / cell >= MaxColumns) cell *= 2f;
        int w = Math.Min(MaxColumns, (int)(spanX / cell) + 1), h = Math.Min(MaxColumns, (int)(spanZ / cell) + 1);
        float inv = 1f / cell;
        int[] cols = _columnStart, rows = _rowStart;
        Array.Clear(cols, 0, w + 1);
        Array.Clear(rows, 0, h + 1);
        for (int i = 0; i < live; i++)
        {
            ref var b = ref bodies[i];
            b.Cx = Math.Min(w - 1, (int)((b.X - minX) * inv));
            b.Cz = Math.Min(h - 1, (int)((b.Z - minZ) * inv));
            cols[b.Cx + 1]++;
            rows[b.Cz + 1]++;
        }
        for (int k = 1; k <= w; k++) cols[k] += cols[k - 1];
        for (int k = 1; k <= h; k++) rows[k] += rows[k - 1];
        // By column, then (keeping that order) by row: row-major, each row's agents in column order.
        var byColumn = _sorted;
        for (int i = 0; i < live; i++) byColumn[cols[bodies[i].Cx]++] = bodies[i];
        for (int i = 0; i < live; i++)
        {
            ref var b = ref byColumn[i];
            int at = rows[b.Cz]++;
            bodies[at] = b;
            bodies[at].Pairs = 0;
        }
        // Now rows[z] is where row z + 1 begins: row z runs from rows[z - 1] (0 for the first) to rows[z].

        float[] pxs = _pushX, pzs = _pushZ;
        Array.Clear(pxs, 0, live);
        Array.Clear(pzs, 0, live);
        int next = 0; // the first place of the next row at or past column cx - 1; only moves on
        for (int i = 0; i < live; i++)
        {
            ref var a = ref bodies[i];
            int cx = a.Cx, cz = a.Cz;
            int seen = 0;
            int rowEnd = rows[cz];
            Meet(i, i + 1, rowEnd, cx + 1, ref seen, climb);
            if (cz + 1 >= h || a.Pairs >= MaxNeighbours || seen >= MaxCandidates) continue;
            int nextEnd = rows[cz + 1];
            if (next < rowEnd) next = rowEnd;
            while (next < nextEnd && bodies[next].Cx < cx - 1) next++;
            Meet(i, next, nextEnd, cx + 1, ref seen, climb);
        }
        bool pushed = false;
        for (int i = 0; i < live; i++)
        {
            if (pxs[i] == 0f && pzs[i] == 0f) continue;
            pushed = true;
            bodies[i].X += pxs[i];
            bodies[i].Z += pzs[i];
        }
        return pushed;
    }

    /// <summary>Parts agent <paramref name="i"/> from those at places from..to of one row, up to column <paramref name="lastColumn"/>.</summary>
    void Meet(int i, int from, int to, int lastColumn, ref int seen, float climb)
    {
        var bodies = _body;
        float[] pxs = _pushX, pzs = _pushZ;
        ref var a = ref bodies[i];
        bool aMoves = a.Moves;
        float ax = a.X, ay = a.Y, az = a.Z, ar = a.R;
        for (int j = from; j < to && a.Pairs < MaxNeighbours && seen < MaxCandidates; j++)
        {
            ref var b = ref bodies[j];
            if (b.Cx > lastColumn) break;
            seen++;
            if (b.Pairs >= MaxNeighbours) continue;
            float dx = b.X - ax, dz = b.Z - az;
            float reach = ar + b.R;
            float d2 = dx * dx + dz * dz;
            if (d2 >= reach * reach || MathF.Abs(b.Y - ay) > climb) continue;
            bool bMoves = b.Moves;
            if (!aMoves && !bMoves) continue;
            a.Pairs++;
            b.Pairs++;
            float d = MathF.Sqrt(d2);
            float dirX, dirZ;
            if (d < 1e-4f)
            {
                // Exactly on top of each other: part them along a direction fixed by their ids.
                float angle = (_agent[a.Slot].Id * 7 + _agent[b.Slot].Id * 13) * 0.7853982f;
                dirX = MathF.Cos(angle);
                dirZ = MathF.Sin(angle);
            }
            else { dirX = dx / d; dirZ = dz / d; }
            float overlap = reach - d;
            float shareA = aMoves && bMoves ? 0.5f : aMoves ? 1f : 0f;
            float pa = overlap * shareA, pb = overlap * (1f - shareA);
            pxs[i] -= dirX * pa; pzs[i] -= dirZ * pa;
            pxs[j] += dirX * pb; pzs[j] += dirZ * pb;
        }
    }
}
