namespace Rankrunner.Engine;

/// <summary>
/// Distances from every cell to one goal cell, grown outward from the goal only as far as the agents that
/// ask need: the first agent pays for the cells between it and the goal, the next only for what lies beyond.
/// A horde chasing the hero shares one map per cell the hero stands in, and each enemy reads its way by
/// stepping downhill toward the goal.
/// </summary>
internal sealed class NavGoalMap
{
    readonly NavMesh _mesh;
    readonly float[] _dist;
    readonly int[] _toward;
    readonly int[] _stamp;
    readonly bool[] _done;
    readonly NodeHeap _open;
    int _generation;

    public NavGoalMap(NavMesh mesh)
    {
        _mesh = mesh;
        _dist = new float[mesh.CellCount];
        _toward = new int[mesh.CellCount];
        _stamp = new int[mesh.CellCount];
        _done = new bool[mesh.CellCount];
        _open = new NodeHeap(Math.Max(256, mesh.CellCount / 8));
        Goal = -1;
    }

    public int Goal { get; private set; }

    /// <summary>Where on the goal cell the map was asked for.</summary>
    public System.Numerics.Vector3 GoalPoint { get; set; }
    public int AreaMask { get; private set; }

    /// <summary>Frame of the last use, for recycling the least recently used map.</summary>
    public int LastUsedFrame { get; set; }

    public void Reset(int goal, int areaMask)
    {
        Goal = goal;
        AreaMask = areaMask;
        _generation++;
        if (_generation == int.MaxValue) { Array.Clear(_stamp); _generation = 1; }
        _open.Clear();
        _stamp[goal] = _generation;
        _dist[goal] = 0f;
        _done[goal] = false;
        _toward[goal] = -1;
        _open.Push(goal, 0f);
        Settled = 0;
    }

    public void Invalidate() => Goal = -1;

    bool IsSettled(int node) => _stamp[node] == _generation && _done[node];

    /// <summary>Settled cells: how far the map has grown.</summary>
    public int Settled { get; private set; }

    /// <summary>
    /// Grows the map until <paramref name="node"/> has its final distance, settling at most
    /// <paramref name="budget"/> more cells (the budget is shared by the frame's searches).
    /// </summary>
    public NavPathStatus Reach(int node, ref int budget)
    {
        var m = _mesh;
        while (!IsSettled(node))
        {
            if (_open.Count == 0) return NavPathStatus.Invalid;
            if (budget <= 0) return NavPathStatus.Partial; // not yet: ask again next frame
            int n = _open.Pop(out float d);
            if (_done[n] || d > _dist[n]) continue;
            _done[n] = true;
            Settled++;
            budget--;
            for (int dir = 0; dir < 8; dir++)
            {
                int nb = m.Links[n * 8 + dir];
                if (nb < 0 || !NavMesh.InMask(AreaMask, m.Area[nb])) continue;
                float nd = d + NavPathfinder.StepCost(m, dir);
                if (_stamp[nb] == _generation && (_done[nb] || nd >= _dist[nb])) continue;
                _stamp[nb] = _generation;
                _done[nb] = false;
                _dist[nb] = nd;
                _toward[nb] = n;
                _open.Push(nb, nd);
            }
        }
        return NavPathStatus.Complete;
    }

    /// <summary>The cells from a settled cell to the goal.</summary>
    public void Cells(int from, List<int> cells)
    {
        cells.Clear();
        for (int n = from; n >= 0; n = _toward[n]) cells.Add(n);
    }
}
