using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Keeps agents from standing inside each other. Agents are hashed into a grid of cells as wide as the widest
/// pair of bodies, so each one is only tested against those in the nine cells around it; each agent looks at a
/// few dozen others and is parted from a few at most, so a horde piled round the hero costs what its size says
/// and no more. The passes push copies of the agents' places; each agent walks its whole push over the mesh once.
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
    const int Buckets = 4096;

    /// <summary>
    /// What the neighbour loop reads of one agent, side by side in one cache line: in a crowd of thousands the
    /// loop jumps between agents, and separate arrays would cost a line each.
    /// </summary>
    struct Body
    {
        public float X, Y, Z, R;
        public int Cx, Cz, Next, Pairs;
    }

    readonly int[] _head = new int[Buckets];
    Body[] _body = new Body[256];
    NavAgent[] _agent = new NavAgent[256];
    float[] _pushX = new float[256], _pushZ = new float[256];
    bool[] _moves = new bool[256];

    /// <summary>Room for this many agents; grown as agents join, so the first frame of a crowd allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (_agent.Length >= count) return;
        int n = Math.Max(count, _agent.Length * 2);
        Array.Resize(ref _body, n);
        Array.Resize(ref _agent, n);
        Array.Resize(ref _pushX, n); Array.Resize(ref _pushZ, n); Array.Resize(ref _moves, n);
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
            _agent[live] = a;
            // Copied once: the passes read these and not the agents, whose objects lie all over memory.
            Vector3 s = a.Surface;
            ref var b = ref bodies[live];
            b.X = s.X; b.Y = s.Y; b.Z = s.Z; b.R = a.Radius;
            _moves[live] = a.Speed > 0f && !a.IsStopped;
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
                for (int i = 0; i < live; i++)
                {
                    var a = _agent[i];
                    Vector3 from = a.Surface;
                    if (bodies[i].X == from.X && bodies[i].Z == from.Z) continue;
                    a.Node = mesh.Move(a.Node, from, new Vector3(bodies[i].X, from.Y, bodies[i].Z), a.AreaMask, out var end);
                    a.Surface = end;
                    a.NeedsWrite = true;
                }
        }
        Array.Clear(_agent, 0, live);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Pass(int live, float cell, float climb)
    {
        Array.Fill(_head, -1);
        var bodies = _body;
        float[] pxs = _pushX, pzs = _pushZ;
        bool[] moves = _moves;
        int[] head = _head;
        for (int i = 0; i < live; i++)
        {
            pxs[i] = pzs[i] = 0f;
            ref var b = ref bodies[i];
            int cx = (int)MathF.Floor(b.X / cell), cz = (int)MathF.Floor(b.Z / cell);
            b.Cx = cx;
            b.Cz = cz;
            b.Pairs = 0;
            int h = Hash(cx, cz);
            b.Next = head[h];
            head[h] = i;
        }
        for (int i = 0; i < live; i++)
        {
            ref var a = ref bodies[i];
            bool aMoves = moves[i];
            float ax = a.X, ay = a.Y, az = a.Z, ar = a.R;
            int cx = a.Cx, cz = a.Cz;
            int seen = 0;
            for (int oz = -1; oz <= 1 && a.Pairs < MaxNeighbours && seen < MaxCandidates; oz++)
                for (int ox = -1; ox <= 1 && a.Pairs < MaxNeighbours && seen < MaxCandidates; ox++)
                {
                    int bx = cx + ox, bz = cz + oz;
                    for (int j = head[Hash(bx, bz)]; j >= 0 && a.Pairs < MaxNeighbours && seen < MaxCandidates; j = bodies[j].Next)
                    {
                        // Each pair once: a bucket lists its agents from the last added down, so the rest are all
                        // pairs already met.
                        if (j <= i) break;
                        seen++;
                        ref var b = ref bodies[j];
                        // Only agents truly in that cell (buckets are shared by hashing).
                        if (b.Pairs >= MaxNeighbours || b.Cx != bx || b.Cz != bz) continue;
                        float dx = b.X - ax, dz = b.Z - az;
                        float reach = ar + b.R;
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= reach * reach || MathF.Abs(b.Y - ay) > climb) continue;
                        bool bMoves = moves[j];
                        if (!aMoves && !bMoves) continue;
                        a.Pairs++;
                        b.Pairs++;
                        float d = MathF.Sqrt(d2);
                        float dirX, dirZ;
                        if (d < 1e-4f)
                        {
                            // Exactly on top of each other: part them along a direction fixed by their ids.
                            float angle = (_agent[i].Id * 7 + _agent[j].Id * 13) * 0.7853982f;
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

    static int Hash(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & (Buckets - 1);
}
