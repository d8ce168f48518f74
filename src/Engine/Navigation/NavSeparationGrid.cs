using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Keeps agents from standing inside each other. Agents are hashed into a grid of cells as wide as the widest
/// pair of bodies, so each one is only tested against those in the nine cells around it; each agent is parted
/// from a few neighbours at most, so a horde piled round the hero costs what its size says and no more.
/// </summary>
internal sealed class NavSeparationGrid
{
    /// <summary>Neighbours one agent is parted from in a pass; a crowd in a pile settles over a few frames.</summary>
    internal const int MaxNeighbours = 8;

    const int Passes = 3;
    const int Buckets = 4096;

    readonly int[] _head = new int[Buckets];
    int[] _cell = new int[512], _next = new int[256], _pairs = new int[256];
    NavAgent[] _agent = new NavAgent[256];

    /// <summary>Pushes overlapping agents apart over the mesh (never off it).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Separate(NavMesh mesh, List<NavAgent> agents, int count, float climb)
    {
        if (_agent.Length < count)
        {
            int n = Math.Max(count, _agent.Length * 2);
            Array.Resize(ref _cell, n * 2);
            Array.Resize(ref _next, n);
            Array.Resize(ref _pairs, n);
            Array.Resize(ref _agent, n);
        }
        float maxRadius = 0f;
        int live = 0;
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            if (a.Node < 0 || !a.IsActiveAndEnabled) continue;
            _agent[live++] = a;
            if (a.Radius > maxRadius) maxRadius = a.Radius;
        }
        if (live >= 2 && maxRadius > 0f)
            for (int pass = 0; pass < Passes; pass++) Pass(mesh, live, 2f * maxRadius, climb);
        Array.Clear(_agent, 0, live);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Pass(NavMesh mesh, int live, float cell, float climb)
    {
        Array.Fill(_head, -1);
        for (int i = 0; i < live; i++)
        {
            var a = _agent[i];
            int cx = (int)MathF.Floor(a.Surface.X / cell), cz = (int)MathF.Floor(a.Surface.Z / cell);
            _cell[i * 2] = cx;
            _cell[i * 2 + 1] = cz;
            _pairs[i] = 0;
            int h = Hash(cx, cz);
            _next[i] = _head[h];
            _head[h] = i;
        }
        for (int i = 0; i < live; i++)
        {
            var a = _agent[i];
            bool aMoves = a.Speed > 0f && !a.IsStopped;
            int cx = _cell[i * 2], cz = _cell[i * 2 + 1];
            for (int oz = -1; oz <= 1 && _pairs[i] < MaxNeighbours; oz++)
                for (int ox = -1; ox <= 1 && _pairs[i] < MaxNeighbours; ox++)
                {
                    int bx = cx + ox, bz = cz + oz;
                    for (int j = _head[Hash(bx, bz)]; j >= 0 && _pairs[i] < MaxNeighbours; j = _next[j])
                    {
                        // Each pair once, and only agents truly in that cell (buckets are shared by hashing).
                        if (j <= i || _pairs[j] >= MaxNeighbours || _cell[j * 2] != bx || _cell[j * 2 + 1] != bz) continue;
                        var b = _agent[j];
                        float dx = b.Surface.X - a.Surface.X, dz = b.Surface.Z - a.Surface.Z;
                        float reach = a.Radius + b.Radius;
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= reach * reach || MathF.Abs(b.Surface.Y - a.Surface.Y) > climb) continue;
                        bool bMoves = b.Speed > 0f && !b.IsStopped;
                        if (!aMoves && !bMoves) continue;
                        _pairs[i]++;
                        _pairs[j]++;
                        float d = MathF.Sqrt(d2);
                        Vector3 dir;
                        if (d < 1e-4f)
                        {
                            // Exactly on top of each other: part them along a direction fixed by their ids.
                            float angle = (a.Id * 7 + b.Id * 13) * 0.7853982f;
                            dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                        }
                        else dir = new Vector3(dx / d, 0f, dz / d);
                        float overlap = reach - d;
                        float shareA = aMoves && bMoves ? 0.5f : aMoves ? 1f : 0f;
                        a.Push -= dir * (overlap * shareA);
                        b.Push += dir * (overlap * (1f - shareA));
                    }
                }
        }
        for (int i = 0; i < live; i++)
        {
            var a = _agent[i];
            if (a.Push == Vector3.Zero) continue;
            a.Node = mesh.Move(a.Node, a.Surface, a.Surface + a.Push, a.AreaMask, out var end);
            a.Surface = end;
            a.Push = Vector3.Zero;
            a.NeedsWrite = true;
        }
    }

    static int Hash(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & (Buckets - 1);
}
