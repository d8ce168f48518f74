using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Distances from every rectangle to one goal rectangle, grown outward from the goal only as far as the agents
/// that ask need: the first agent pays for the rectangles between it and the goal, the next only for what lies
/// beyond. A horde chasing the hero shares one map per rectangle the hero stands in, and each enemy reads its
/// corridor by stepping downhill toward the goal.
/// </summary>
internal sealed class NavGoalMap
{
    readonly NavRects _r;
    readonly float[] _dist, _px, _pz;
    readonly int[] _toward, _portal, _stamp;
    readonly bool[] _done;
    readonly NodeHeap _open;
    int _generation;

    public NavGoalMap(NavMesh mesh)
    {
        _r = mesh.Rects;
        int n = Math.Max(1, _r.Count);
        _dist = new float[n]; _px = new float[n]; _pz = new float[n];
        _toward = new int[n]; _portal = new int[n]; _stamp = new int[n];
        _done = new bool[n];
        _open = new NodeHeap(Math.Max(64, n));
        Goal = -1;
    }

    /// <summary>The goal rectangle.</summary>
    public int Goal { get; private set; }

    public int AreaMask { get; private set; }

    /// <summary>Where in the goal rectangle the map was asked for, and its cell.</summary>
    public Vector3 GoalPoint { get; private set; }
    public int GoalCell { get; private set; }

    /// <summary>Frame of the last use, for recycling the least recently used map.</summary>
    public int LastUsedFrame { get; set; }

    public void Reset(int goal, int goalCell, Vector3 goalPoint, int areaMask)
    {
        Goal = goal;
        GoalCell = goalCell;
        GoalPoint = goalPoint;
        AreaMask = areaMask;
        _generation++;
        if (_generation == int.MaxValue) { Array.Clear(_stamp); _generation = 1; }
        _open.Clear();
        _stamp[goal] = _generation;
        _dist[goal] = 0f;
        _done[goal] = false;
        _toward[goal] = -1;
        _portal[goal] = -1;
        _px[goal] = goalPoint.X;
        _pz[goal] = goalPoint.Z;
        _open.Push(goal, 0f);
    }

    public void Invalidate() => Goal = -1;

    bool IsSettled(int rect) => _stamp[rect] == _generation && _done[rect];

    /// <summary>
    /// Grows the map until <paramref name="rect"/> has its final distance, settling at most
    /// <paramref name="budget"/> more rectangles (the budget is shared by the frame's searches).
    /// Partial: not yet, ask again; Invalid: the rectangle cannot reach the goal under this mask.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public NavPathStatus Reach(int rect, ref int budget)
    {
        while (!IsSettled(rect))
        {
            if (_open.Count == 0) return NavPathStatus.Invalid;
            if (budget <= 0) return NavPathStatus.Partial;
            if (SettleNext()) budget--;
        }
        return NavPathStatus.Complete;
    }

    /// <summary>Settles the nearest rectangle of the frontier; false when the one popped was already settled.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool SettleNext()
    {
        var r = _r;
        int n = _open.Pop(out float d);
        if (_done[n] || d > _dist[n]) return false;
        _done[n] = true;
        float nx = _px[n], nz = _pz[n];
        for (int p = r.PortalStart[n], end = r.PortalStart[n + 1]; p < end; p++)
        {
            // The agent walks the other way, from the neighbour into this rectangle.
            int back = r.Mirror[p];
            if (back < 0) continue;
            int nb = r.PortalTo[p];
            if (!NavMesh.InMask(AreaMask, r.Area[nb])) continue;
            r.Toward(p, nx, nz, nx, nz, out float mx, out float mz);
            float nd = d + MathF.Sqrt((mx - nx) * (mx - nx) + (mz - nz) * (mz - nz));
            if (_stamp[nb] == _generation && (_done[nb] || nd >= _dist[nb])) continue;
            _stamp[nb] = _generation;
            _done[nb] = false;
            _dist[nb] = nd;
            _toward[nb] = n;
            _portal[nb] = back;
            _px[nb] = mx;
            _pz[nb] = mz;
            _open.Push(nb, nd);
        }
        return true;
    }

    /// <summary>
    /// The rectangles from a settled one (<see cref="Reach"/> was Complete) to the goal, and the portals between
    /// them. The first step is chosen
    /// for where the agent stands: a rectangle's distance is measured from one point of it, and in a large
    /// rectangle an agent at its far end may be nearer the goal through another neighbour (the other way round
    /// a wall). A neighbour not yet settled that could still be the better way grows the map a little further,
    /// within <paramref name="budget"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Corridor(int from, float x, float z, List<int> corridor, List<int> portals, ref int budget)
    {
        corridor.Clear();
        portals.Clear();
        corridor.Add(from);
        if (from == Goal) return;
        var r = _r;
        int first = _toward[from], via = _portal[from];
        while (true)
        {
            float best = float.MaxValue, unsure = float.MaxValue;
            for (int p = r.PortalStart[from], end = r.PortalStart[from + 1]; p < end; p++)
            {
                int nb = r.PortalTo[p];
                if (!NavMesh.InMask(AreaMask, r.Area[nb])) continue;
                if (!IsSettled(nb))
                {
                    // It can be no nearer the goal than the frontier: the agent's way to it, plus that.
                    r.Toward(p, x, z, x, z, out float qx, out float qz);
                    unsure = MathF.Min(unsure, MathF.Sqrt((qx - x) * (qx - x) + (qz - z) * (qz - z)));
                    continue;
                }
                if (_toward[nb] == from) continue;
                float nx = _px[nb], nz = _pz[nb];
                r.Toward(p, x, z, nx, nz, out float mx, out float mz);
                float cost = MathF.Sqrt((mx - x) * (mx - x) + (mz - z) * (mz - z)) + MathF.Sqrt((nx - mx) * (nx - mx) + (nz - mz) * (nz - mz)) + _dist[nb];
                if (cost < best) { best = cost; first = nb; via = p; }
            }
            if (unsure == float.MaxValue || _open.Count == 0 || budget <= 0 || unsure + _open.PeekKey() >= best) break;
            if (SettleNext()) budget--;
        }
        portals.Add(via);
        for (int n = first; n >= 0; n = _toward[n])
        {
            corridor.Add(n);
            if (_portal[n] >= 0) portals.Add(_portal[n]);
        }
    }
}
