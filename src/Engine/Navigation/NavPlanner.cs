using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Plans the agents' paths and answers path queries on one baked mesh. A chasing enemy sets its destination to
/// the hero every frame, so planning is made cheap where it repeats: a destination in the same cell as the
/// last one only moves the path's end; one in sight is walked straight; one still in sight of the path's last
/// corner only replaces the last leg; only then is the way searched over the rectangles, and agents that search
/// toward the same rectangle share one distance map grown from it. Every agent's search, its first included,
/// spends the frame's budget; an agent whose search must wait walks straight on (or its old path) meanwhile.
/// </summary>
internal sealed class NavPlanner
{
    const int MapSlots = 6;
    const int RecentSlots = 16;
    const int MaxPatches = 16;
    const int IslandSlots = 32;
    const int ReserveSearch = 48, ReservePerFrame = 384;
    const float StraightReach = 20f;
    const int SearchesPerFrame = 64;

    readonly NavigationSystem _system;
    readonly List<int> _corridor = new(256), _portals = new(256);
    readonly List<int> _queryCornerCells = new(32);
    readonly NavGoalMap?[] _maps = new NavGoalMap?[MapSlots];
    readonly int[] _recentGoal = new int[RecentSlots], _recentMask = new int[RecentSlots], _recentAgent = new int[RecentSlots], _recentFrame = new int[RecentSlots];
    readonly int[] _islandGoal = new int[IslandSlots], _islandRegion = new int[IslandSlots], _islandMask = new int[IslandSlots], _islandCell = new int[IslandSlots];
    readonly Vector3[] _islandPoint = new Vector3[IslandSlots];
    NavMesh _mesh = NavMesh.Empty(0);
    NavPathfinder _finder;
    int _recentCursor, _islandCursor;
    int _budget, _reserve, _searchesLeft;
    int _goalCacheVersion = -1, _goalCacheMask, _goalCacheCell;
    Vector3 _goalCacheTarget, _goalCachePoint;

    public NavPlanner(NavigationSystem system)
    {
        _system = system;
        _finder = null!;
        Use(_mesh);
    }

    /// <summary>What this frame's planning has cost so far.</summary>
    public NavFrameStats Current { get; } = new();

    public int Frame { get; set; }

    public void Use(NavMesh mesh)
    {
        _mesh = mesh;
        _finder = new NavPathfinder(mesh);
        // Every map and the longest corridor the graph allows are made now, at the bake, so play allocates nothing.
        for (int i = 0; i < MapSlots; i++) _maps[i] = new NavGoalMap(mesh);
        _corridor.EnsureCapacity(mesh.PolygonCount + 1);
        _portals.EnsureCapacity(mesh.PolygonCount + 1);
        Array.Fill(_recentGoal, -1);
        Array.Fill(_islandGoal, -1);
        _goalCacheVersion = -1;
    }

    /// <summary>
    /// A new frame's budget: it grows with the agents there are, so a small crowd does not spend a large
    /// crowd's time, up to <paramref name="cap"/>.
    /// </summary>
    public void NewFrame(int agents, int cap)
    {
        _budget = Math.Min(cap, 128 + PerAgent * agents);
        _reserve = ReservePerFrame;
        _searchesLeft = SearchesPerFrame;
    }

    const int PerAgent = 24;

    public bool CanSearch => _searchesLeft > 0 && (_budget > 0 || _reserve > 0);

    /// <summary>An agent joined during the frame: its share of the budget comes with it.</summary>
    public void AgentAdded(int cap) => _budget = Math.Min(cap, _budget + PerAgent);

    /// <summary>Plans a path between two mesh points for a query: the whole graph may be searched.</summary>
    public NavPathStatus Query(int start, Vector3 startPoint, int goal, Vector3 goalPoint, int mask, List<Vector3> corners)
    {
        Search(start, startPoint, goal, goalPoint, mask, null, corners, _queryCornerCells, out var status);
        return status;
    }

    /// <summary>Plans the agent's path to the mesh point nearest the target, reusing what it can. The agent stands on the mesh.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Plan(NavAgent a, Vector3 target)
    {
        var m = _mesh;
        int mask = a.AreaMask;
        int goal = NearestGoal(target, mask, out var goalPoint);
        if (goal < 0)
        {
            a.ClearPath();
            return false;
        }
        var corners = a.Corners;
        if (a.HasPath && a.GoalCell == goal && !a.PlanPending)
        {
            // The target is still in the same cell: only the end of the path moves with it.
            if (a.PathStatus == NavPathStatus.Complete) corners[^1] = goalPoint;
            a.RemainingDistance = a.MeasureRemaining();
            return true;
        }
        // A near target in sight is walked to straight; a far one is left to the shared maps, which find the
        // same straight way when there is one, rather than tracing the whole line for every agent each frame.
        if (Vec.Flat(goalPoint - a.Surface).LengthSquared() < StraightReach * StraightReach && m.Visible(a.Node, a.Surface, goal, goalPoint, mask))
        {
            Straight(a, goal, goalPoint);
            Planned(a, NavPathStatus.Complete, goal);
            return true;
        }
        int last = corners.Count - 2;
        if (a.HasPath && !a.PlanPending && a.PathStatus == NavPathStatus.Complete && a.PatchCount < MaxPatches + (a.Id & 15) && last >= a.CornerIndex && last >= 1 &&
            m.Visible(a.CornerCells[last], corners[last], goal, goalPoint, mask))
        {
            // The last corner still sees the target: only the last leg changes.
            corners[^1] = goalPoint;
            a.CornerCells[^1] = goal;
            a.GoalCell = goal;
            a.PatchCount++;
            a.RemainingDistance = a.MeasureRemaining();
            return true;
        }
        a.LastPlanFrame = Frame;
        if (!Search(a.Node, a.Surface, goal, goalPoint, mask, a, corners, a.CornerCells, out var status))
        {
            // Out of search budget this frame: walk the old path on, or straight toward the goal for now, and
            // plan again next frame (the remaining distance is never less than the way straight there).
            if (!a.HasPath || a.GoalCell != goal)
            {
                Straight(a, goal, goalPoint);
                a.HasPath = true;
                a.PathStatus = NavPathStatus.Partial;
                a.GoalCell = goal;
                a.CornerIndex = 1;
            }
            a.PlanPending = true;
            a.RemainingDistance = a.MeasureRemaining();
            return true;
        }
        Planned(a, status, goal);
        return true;
    }

    static void Straight(NavAgent a, int goal, Vector3 goalPoint)
    {
        var corners = a.Corners;
        corners.Clear();
        a.CornerCells.Clear();
        corners.Add(a.Surface);
        a.CornerCells.Add(a.Node);
        corners.Add(goalPoint);
        a.CornerCells.Add(goal);
    }

    static void Planned(NavAgent a, NavPathStatus status, int goal)
    {
        a.HasPath = status != NavPathStatus.Invalid;
        a.PathStatus = status;
        a.GoalCell = goal;
        a.CornerIndex = 1;
        a.PatchCount = 0;
        a.StuckFrames = 0;
        a.PlanPending = false;
        a.RemainingDistance = a.MeasureRemaining();
    }

    /// <summary>
    /// Searches the way from a start cell to a goal cell and straightens it into corners. A goal on another
    /// island is replaced by the point of the start's island nearest to it (a partial path). Agents share
    /// distance maps: the map of the goal's rectangle, or a new one when another agent searched toward that
    /// rectangle lately; a lone search runs A*. An agent's search spends the frame's budget of rectangles
    /// (short ones may draw on a small reserve once it is spent); a query's is not counted. Returns false when
    /// the search has to wait.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Search(int start, Vector3 startPoint, int goal, Vector3 goalPoint, int mask, NavAgent? agent,
        List<Vector3> corners, List<int> cornerCells, out NavPathStatus status)
    {
        var m = _mesh;
        var rects = m.Rects;
        var stats = Current;
        status = NavPathStatus.Complete;
        if (m.Region[start] != m.Region[goal])
        {
            int sub = NearestOnIsland(goal, goalPoint, mask, m.Region[start], out var subPoint);
            if (sub < 0) { sub = start; subPoint = startPoint; }
            goal = sub;
            goalPoint = subPoint;
            status = NavPathStatus.Partial;
            stats.PartialGoals++;
        }
        stats.Searches++;
        int startRect = rects.CellRect[start], goalRect = rects.CellRect[goal];
        if (startRect == goalRect)
        {
            // One rectangle is convex: straight there.
            corners.Clear();
            cornerCells.Clear();
            corners.Add(startPoint); cornerCells.Add(start);
            corners.Add(goalPoint); cornerCells.Add(goal);
            return true;
        }
        bool counted = agent is not null;
        // Once the frame's budget is spent, short searches still draw on a small reserve, so an enemy next to
        // the hero is not kept waiting behind a map that is growing toward the far side of the level.
        bool fromReserve = counted && _budget <= 0;
        int budget = !counted ? int.MaxValue : fromReserve ? Math.Min(ReserveSearch, _reserve) : _budget;
        // Straightening a corridor costs a few microseconds whatever its length, so the frame's count of
        // searches is capped too: a whole horde given its first destination at once plans over a few frames.
        if (budget <= 0 || (counted && _searchesLeft <= 0))
        {
            stats.Deferred++;
            return false;
        }
        int initial = budget;
        if (counted) _searchesLeft--;
        NavGoalMap? map = null;
        bool via = false;
        if (agent is not null)
        {
            map = FindMap(goalRect, mask);
            if (map is null)
            {
                map = FindMapInSight(goal, goalPoint, mask, startPoint);
                via = map is not null;
            }
            if (map is null && SharedRecently(goalRect, mask, agent.Id))
            {
                map = AcquireMap(goalRect, goal, goalPoint, mask);
                stats.MapsStarted++;
            }
        }
        bool found = false;
        if (map is not null)
        {
            int before = budget;
            var reach = map.Reach(startRect, ref budget);
            stats.CellsExpanded += before - budget;
            if (reach == NavPathStatus.Partial)
            {
                Spend(counted, fromReserve, initial, budget);
                stats.Deferred++;
                return false;
            }
            if (reach == NavPathStatus.Complete)
            {
                int grown = budget;
                map.Corridor(startRect, startPoint.X, startPoint.Z, _corridor, _portals, ref budget);
                stats.CellsExpanded += grown - budget;
                found = true;
                stats.SharedSearches++;
            }
            else via = false;
        }
        if (!found)
        {
            via = false;
            int before = budget;
            var r = _finder.FindCorridor(startRect, startPoint, goalRect, goalPoint, mask, _corridor, _portals, ref budget);
            stats.CellsExpanded += before - Math.Max(0, budget);
            if (r == NavPathStatus.Invalid)
            {
                Spend(counted, fromReserve, initial, budget);
                stats.Deferred++;
                return false;
            }
            if (r == NavPathStatus.Partial)
            {
                status = NavPathStatus.Partial;
                int endRect = _corridor[^1];
                rects.Closest(endRect, goalPoint.X, goalPoint.Z, out float qx, out float qz);
                goal = rects.CellAt(endRect, qx, qz);
                goalPoint = m.OnFloor(goal, qx, qz);
            }
        }
        // Straightening the corridor costs about as much as expanding its rectangles again: it is paid for too,
        // so a frame in which a whole horde re-plans spreads the work over the next frames.
        budget -= _corridor.Count;
        Spend(counted, fromReserve, initial, budget);
        if (via)
        {
            // The map leads to a point in sight of the goal: its way, then straight on to the goal.
            NavPathfinder.Funnel(m, startPoint, start, map!.GoalPoint, map.GoalCell, _corridor, _portals, mask, corners, cornerCells);
            int k = corners.Count - 2;
            if (k >= 0 && m.Visible(cornerCells[k], corners[k], goal, goalPoint, mask))
            {
                corners[^1] = goalPoint;
                cornerCells[^1] = goal;
            }
            else
            {
                corners.Add(goalPoint);
                cornerCells.Add(goal);
            }
            return true;
        }
        NavPathfinder.Funnel(m, startPoint, start, goalPoint, goal, _corridor, _portals, mask, corners, cornerCells);
        // A start pushed off the middle of its rectangle can leave the corridor's first turn behind it: where
        // the start sees past a corner, that corner goes (so an agent never turns back to reach it).
        int drop = 0;
        while (drop < 2 && corners.Count - drop > 2 && Vec.Flat(corners[1 + drop] - startPoint).LengthSquared() < 4f &&
               m.Visible(start, startPoint, cornerCells[2 + drop], corners[2 + drop], mask))
            drop++;
        if (drop > 0)
        {
            // Shifted by hand: a list's RemoveAt costs more than a short path's whole copy.
            for (int k = 1; k + drop < corners.Count; k++)
            {
                corners[k] = corners[k + drop];
                cornerCells[k] = cornerCells[k + drop];
            }
            corners.RemoveRange(corners.Count - drop, drop);
            cornerCells.RemoveRange(cornerCells.Count - drop, drop);
        }
        return true;
    }

    void Spend(bool counted, bool fromReserve, int initial, int left)
    {
        if (!counted) return;
        int used = initial - Math.Max(0, left);
        if (fromReserve) _reserve = Math.Max(0, _reserve - used);
        else _budget = Math.Max(0, _budget - used);
    }

    /// <summary>
    /// The point of an island nearest to a goal elsewhere. Remembered per goal cell and island, because every
    /// enemy of a walled-in pocket asks the same question when the hero stands out of its reach.
    /// </summary>
    int NearestOnIsland(int goal, Vector3 goalPoint, int mask, int island, out Vector3 point)
    {
        for (int i = 0; i < IslandSlots; i++)
        {
            if (_islandGoal[i] == goal && _islandRegion[i] == island && _islandMask[i] == mask)
            {
                point = _islandPoint[i];
                return _islandCell[i];
            }
        }
        int cell = _mesh.NearestOnIsland(goalPoint, mask, island, out point);
        int slot = _islandCursor;
        _islandCursor = (_islandCursor + 1) % IslandSlots;
        _islandGoal[slot] = goal;
        _islandRegion[slot] = island;
        _islandMask[slot] = mask;
        _islandCell[slot] = cell;
        _islandPoint[slot] = point;
        return cell;
    }

    /// <summary>The mesh point nearest a destination; the last answer is kept, as a horde asks for one hero.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    int NearestGoal(Vector3 target, int mask, out Vector3 point)
    {
        if (_goalCacheVersion == _mesh.Version && _goalCacheTarget == target && _goalCacheMask == mask)
        {
            point = _goalCachePoint;
            return _goalCacheCell;
        }
        int cell = _mesh.Nearest(target, _system.DestinationSearchDistance, mask, -1, out point, out _);
        _goalCacheVersion = _mesh.Version;
        _goalCacheTarget = target;
        _goalCacheMask = mask;
        _goalCacheCell = cell;
        _goalCachePoint = point;
        return cell;
    }

    /// <summary>
    /// A map grown from a point near the goal and in sight of it: a goal that runs on into the next rectangle
    /// keeps its horde's map. The farther the agent, the older a map it accepts.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    NavGoalMap? FindMapInSight(int goal, Vector3 goalPoint, int mask, Vector3 from)
    {
        float tolerance = 1f + 0.25f * Vector3.Distance(from, goalPoint);
        NavGoalMap? best = null;
        float bestDistance = tolerance;
        for (int i = 0; i < MapSlots; i++)
        {
            var map = _maps[i];
            if (map is null || map.Goal < 0 || map.AreaMask != mask) continue;
            float d = Vector3.Distance(map.GoalPoint, goalPoint);
            if (d > bestDistance || !_mesh.Visible(map.GoalCell, map.GoalPoint, goal, goalPoint, mask)) continue;
            best = map;
            bestDistance = d;
        }
        if (best is not null) best.LastUsedFrame = Frame;
        return best;
    }

    NavGoalMap? FindMap(int goalRect, int mask)
    {
        for (int i = 0; i < MapSlots; i++)
        {
            var map = _maps[i];
            if (map is not null && map.Goal == goalRect && map.AreaMask == mask)
            {
                map.LastUsedFrame = Frame;
                return map;
            }
        }
        return null;
    }

    NavGoalMap AcquireMap(int goalRect, int goalCell, Vector3 goalPoint, int mask)
    {
        int slot = 0;
        for (int i = 0; i < MapSlots; i++)
        {
            if (_maps[i]!.Goal < 0) { slot = i; break; }
            if (_maps[i]!.LastUsedFrame < _maps[slot]!.LastUsedFrame) slot = i;
        }
        var map = _maps[slot]!;
        map.Reset(goalRect, goalCell, goalPoint, mask);
        map.LastUsedFrame = Frame;
        return map;
    }

    /// <summary>True when another agent searched toward this rectangle lately; remembers this search either way.</summary>
    bool SharedRecently(int goalRect, int mask, int agentId)
    {
        bool shared = false;
        for (int i = 0; i < RecentSlots; i++)
        {
            if (_recentGoal[i] == goalRect && _recentMask[i] == mask && _recentFrame[i] >= Frame - 2 && _recentAgent[i] != agentId)
            {
                shared = true;
                break;
            }
        }
        int slot = _recentCursor;
        _recentCursor = (_recentCursor + 1) % RecentSlots;
        _recentGoal[slot] = goalRect;
        _recentMask[slot] = mask;
        _recentAgent[slot] = agentId;
        _recentFrame[slot] = Frame;
        return shared;
    }
}
