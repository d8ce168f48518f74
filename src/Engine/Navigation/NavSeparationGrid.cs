using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Keeps agents from standing inside each other. Each pass sorts the agents' places by the cell they stand in
/// (cells as wide as the widest pair of bodies, row by row), so neighbours lie next to each other in memory and
/// each agent is tested against two short runs of places, the cells round it; each agent looks at a few dozen others and is parted from a few at most, so a horde
/// piled round the hero costs what its size says and no more. The passes push copies of the agents' places;
/// each agent then walks its whole push over the mesh once.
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
    // Gathered by agent index as each agent finishes its walk (on whichever thread walked it), and read back
    // the same way: the agents' own objects are touched only there, never in the passes.
    float[] _x = new float[256], _y = new float[256], _z = new float[256], _r = new float[256];
    int[] _id = new int[256];
    bool[] _live = new bool[256], _moves = new bool[256], _moved = new bool[256];
    float[] _pushX = new float[256], _pushZ = new float[256];
    int[] _columnStart = new int[MaxColumns + 1], _rowStart = new int[MaxColumns + 1];

    /// <summary>Most cells across the crowd either way; a crowd spread wider gets wider cells.</summary>
    const int MaxColumns = 4096;

    /// <summary>Room for this many agents; grown as agents join, so the first frame of a crowd allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (_x.Length >= count) return;
        int n = Math.Max(count, _x.Length * 2);
        Array.Resize(ref _body, n);
        Array.Resize(ref _sorted, n);
        Array.Resize(ref _x, n); Array.Resize(ref _y, n); Array.Resize(ref _z, n); Array.Resize(ref _r, n);
        Array.Resize(ref _id, n);
        Array.Resize(ref _live, n); Array.Resize(ref _moves, n); Array.Resize(ref _moved, n);
        Array.Resize(ref _pushX, n); Array.Resize(ref _pushZ, n);
    }

    /// <summary>Copies what the passes read of agent <paramref name="i"/>; it takes part when it stands on the mesh and is active.</summary>
    public void Gather(int i, NavAgent a, bool active)
    {
        Vector3 s = a.Surface;
        // A place that is not a number would spoil the crowd's extent, and with it everyone's cells.
        _live[i] = active && a.Node >= 0 && float.IsFinite(s.X) && float.IsFinite(s.Z);
        _x[i] = s.X; _y[i] = s.Y; _z[i] = s.Z; _r[i] = a.Radius;
        _id[i] = a.Id;
        _moves[i] = a.Speed > 0f && !a.IsStopped;
    }

    /// <summary>
    /// Parts the gathered agents that overlap; where one was pushed, <see cref="Apply"/> walks it there over
    /// the mesh (never off it).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Separate(int count, float climb)
    {
        Reserve(count);
        var bodies = _body;
        float maxRadius = 0f;
        int live = 0;
        Array.Clear(_moved, 0, count);
        for (int i = 0; i < count; i++)
        {
            if (!_live[i]) continue;
            ref var b = ref bodies[live];
            b.X = _x[i]; b.Y = _y[i]; b.Z = _z[i]; b.R = _r[i];
            b.Slot = i;
            b.Moves = _moves[i];
            live++;
            if (b.R > maxRadius) maxRadius = b.R;
        }
        if (live < 2 || maxRadius <= 0f) return;
        // A pass that parts no one leaves everyone where the next would find them.
        bool pushed = false;
        for (int pass = 0; pass < Passes; pass++)
        {
            if (!Pass(live, 2f * maxRadius, climb)) break;
            pushed = true;
        }
        if (!pushed) return;
        bodies = _body;
        for (int k = 0; k < live; k++)
        {
            ref var b = ref bodies[k];
            int i = b.Slot;
            if (b.X == _x[i] && b.Z == _z[i]) continue;
            _moved[i] = true;
            _x[i] = b.X;
            _z[i] = b.Z;
        }
    }

    /// <summary>Walks agent <paramref name="i"/> to where the crowd pushed it, if it was; each agent's own, so agents may be applied on any thread.</summary>
    public void Apply(NavMesh mesh, int i, NavAgent a)
    {
        if (!_moved[i]) return;
        Vector3 from = a.Surface;
        a.Node = mesh.Move(a.Node, from, new Vector3(_x[i], from.Y, _z[i]), a.AreaMask, out var end);
        a.Surface = end;
        a.NeedsWrite = true;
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
                float angle = (_id[a.Slot] * 7 + _id[b.Slot] * 13) * 0.7853982f;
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
