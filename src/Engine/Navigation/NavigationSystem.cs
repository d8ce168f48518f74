using System.Diagnostics;
using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// The active scene's navigation mesh and its agents. The mesh is baked when a scene has loaded (or on
/// demand with <see cref="Bake"/>); agents plan when given a destination and move in the frame's navigation
/// phase, after routines.
/// A chasing enemy sets its destination to the hero every frame, so planning is made cheap where it repeats:
/// a destination in the same cell as the last one only moves the path's end; one in sight is walked
/// straight; one still in sight of the path's last corner only replaces the last leg; only then is the way
/// searched, and agents that search toward the same cell share one distance map grown from that cell.
/// </summary>
public sealed class NavigationSystem
{
    const int MapSlots = 6;
    const int RecentSlots = 16;
    const int MaxPatches = 16;
    const int SeparationPasses = 4;

    readonly GameHost _host;
    readonly List<NavAgent> _agents = new();
    readonly List<int> _cells = new(8192);
    readonly List<int> _queryCornerCells = new(32);
    readonly NavGoalMap?[] _maps = new NavGoalMap?[MapSlots];
    readonly int[] _recentGoal = new int[RecentSlots], _recentMask = new int[RecentSlots], _recentAgent = new int[RecentSlots], _recentFrame = new int[RecentSlots];
    NavMesh _mesh = NavMesh.Empty(0);
    NavPathfinder _finder;
    int _version;
    int _frame;
    int _nextAgentId = 1;
    int _recentCursor;
    int _budget;
    int _reserve;
    const int ReserveSearch = 256, ReservePerFrame = 2048;
    const int SepBuckets = 1024;
    readonly int[] _sepHead = new int[SepBuckets];
    int[] _sepCell = new int[512], _sepNext = new int[256];
    NavAgent[] _sepAgent = new NavAgent[256];
    int _emptyBakeFrame = -1;
    const int IslandSlots = 32;
    readonly int[] _islandGoal = new int[IslandSlots], _islandRegion = new int[IslandSlots], _islandMask = new int[IslandSlots], _islandCell = new int[IslandSlots];
    readonly Vector3[] _islandPoint = new Vector3[IslandSlots];
    int _islandCursor;
    int _goalCacheVersion = -1, _goalCacheMask, _goalCacheCell;
    Vector3 _goalCacheTarget, _goalCachePoint;
    readonly NavFrameStats _current = new();

    internal NavigationSystem(GameHost host)
    {
        _host = host;
        _finder = new NavPathfinder(_mesh);
        Array.Fill(_recentGoal, -1);
        Array.Fill(_islandGoal, -1);
        _budget = SearchBudgetPerFrame;
        _reserve = ReservePerFrame;
        host.Scenes.Loaded += Bake;
    }

    public NavBakeSettings BakeSettings { get; } = new();

    /// <summary>The baked mesh (empty before the first bake); the debug view draws its cells.</summary>
    public NavMesh Mesh => _mesh;

    /// <summary>Enabled agents of the active scene.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>How far from the mesh a destination may lie and still be walked to (its nearest mesh point).</summary>
    public float DestinationSearchDistance { get; set; } = 20f;

    /// <summary>How far an agent may be from the mesh when it is placed, warped or enabled again.</summary>
    public float AgentSnapDistance { get; set; } = 2f;

    /// <summary>
    /// Cells the searches of one frame may expand in all. Beyond it, agents that have a path keep walking it
    /// and search again the next frame; an agent with no path at all always gets its search.
    /// </summary>
    public int SearchBudgetPerFrame { get; set; } = 5_000;

    /// <summary>What the last frame's planning cost.</summary>
    public NavFrameStats LastFrame { get; } = new();

    /// <summary>Milliseconds the last bake took.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>Bakes the mesh from the scene's static colliders; agents re-plan on their next destination.</summary>
    public void Bake(Scene scene)
    {
        long t0 = Stopwatch.GetTimestamp();
        _mesh = NavMeshBuilder.Build(scene, BakeSettings, ++_version);
        _finder = new NavPathfinder(_mesh);
        Array.Clear(_maps);
        Array.Fill(_recentGoal, -1);
        Array.Fill(_islandGoal, -1);
        _goalCacheVersion = -1;
        LastBakeMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Resnap = true;
    }

    /// <summary>
    /// While the mesh is empty, a query bakes the active scene first (at most once a frame): a scene built in
    /// code after it was loaded gets its mesh from its first navigation query.
    /// </summary>
    public bool BakeWhenEmpty { get; set; } = true;

    void EnsureMesh()
    {
        if (_mesh.CellCount > 0 || !BakeWhenEmpty || _emptyBakeFrame == _frame || _host.Scenes.Active is not { } scene) return;
        _emptyBakeFrame = _frame;
        Bake(scene);
    }

    /// <summary>Nearest mesh point within <paramref name="maxDistance"/> on an area in <paramref name="areaMask"/>; false when none.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        EnsureMesh();
        int node = _mesh.Nearest(point, maxDistance, areaMask, -1, out var p, out float d);
        hit = node < 0 ? default : new NavMeshHit(p, d, _mesh.Area[node]);
        return node >= 0;
    }

    /// <summary>Plans a path between the mesh points nearest two points; false when either has none near.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        path.CornerList.Clear();
        path.Status = NavPathStatus.Invalid;
        EnsureMesh();
        int start = _mesh.Nearest(from, DestinationSearchDistance, areaMask, -1, out var startPoint, out _);
        if (start < 0) return false;
        int goal = _mesh.Nearest(to, DestinationSearchDistance, areaMask, -1, out var goalPoint, out _);
        if (goal < 0) return false;
        Search(start, startPoint, goal, goalPoint, areaMask, null, path.CornerList, _queryCornerCells, out var status);
        path.Status = status;
        return true;
    }

    // ---- agents ------------------------------------------------------------------------------

    internal void Register(NavAgent agent)
    {
        if (agent.Registered) return;
        agent.Registered = true;
        if (agent.Id == 0) agent.Id = _nextAgentId++;
        _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        if (!agent.Registered) return;
        agent.Registered = false;
        _agents.Remove(agent);
    }

    /// <summary>
    /// Puts the agent on the mesh: where it stood if the object has not been moved by anyone else, otherwise
    /// at the mesh point nearest to the object (and its old path no longer holds).
    /// </summary>
    bool EnsureOnMesh(NavAgent a)
    {
        Vector3 objectPos = a.Transform.Position;
        bool moved = (objectPos - a.Written).LengthSquared() > 1e-8f;
        if (!a.Resnap && !moved && a.Node >= 0 && a.MeshVersion == _mesh.Version) return true;
        Vector3 feet = objectPos - new Vector3(0f, a.BaseOffset, 0f);
        int node = _mesh.FloorAt(feet, BakeSettings.StepHeight);
        if (!a.Resnap && a.Node >= 0 && a.MeshVersion == _mesh.Version && node >= 0 && Vec.Flat(feet - a.Surface).LengthSquared() < 0.01f)
        {
            // Nudged a little (by a body or a script): keep the path and walk on from here.
            a.Node = node;
            a.Surface = _mesh.OnFloor(node, feet.X, feet.Z);
            a.Written = objectPos;
            a.NeedsWrite = (a.Surface - feet).LengthSquared() > 1e-8f;
            return true;
        }
        a.Resnap = false;
        a.MeshVersion = _mesh.Version;
        a.ClearPath();
        a.CurrentSpeed = 0f;
        Vector3 surface = node >= 0 ? _mesh.OnFloor(node, feet.X, feet.Z) : default;
        if (node < 0) node = _mesh.Nearest(feet, AgentSnapDistance, a.AreaMask, -1, out surface, out _);
        a.Node = node;
        a.Written = objectPos;
        if (node < 0) return false;
        a.Surface = surface;
        a.NeedsWrite = (surface - feet).LengthSquared() > 1e-8f;
        return true;
    }

    internal bool Warp(NavAgent a, Vector3 position)
    {
        int node = _mesh.Nearest(position, AgentSnapDistance, a.AreaMask, -1, out var surface, out _);
        if (node < 0) return false;
        a.ClearPath();
        a.CurrentSpeed = 0f;
        a.Velocity = Vector3.Zero;
        a.Node = node;
        a.MeshVersion = _mesh.Version;
        a.Resnap = false;
        a.Surface = surface;
        WriteTransform(a);
        return true;
    }

    /// <summary>Plans the agent's path to the mesh point nearest the target, reusing what it can.</summary>
    internal bool Plan(NavAgent a, Vector3 target)
    {
        EnsureMesh();
        if (!EnsureOnMesh(a))
        {
            a.ClearPath();
            return false;
        }
        var m = _mesh;
        int mask = a.AreaMask;
        int goal = NearestGoal(target, mask, out var goalPoint);
        if (goal < 0)
        {
            a.ClearPath();
            return false;
        }
        var corners = a.Corners;
        if (a.HasPath && a.GoalCell == goal)
        {
            // The target is still in the same cell: only the end of the path moves with it.
            if (a.PathStatus == NavPathStatus.Complete) corners[^1] = goalPoint;
            a.RemainingDistance = a.MeasureRemaining();
            return true;
        }
        if (m.Visible(a.Node, a.Surface, goal, goalPoint, mask))
        {
            corners.Clear();
            a.CornerCells.Clear();
            corners.Add(a.Surface);
            a.CornerCells.Add(a.Node);
            corners.Add(goalPoint);
            a.CornerCells.Add(goal);
            Planned(a, NavPathStatus.Complete, goal, 1);
            return true;
        }
        int last = corners.Count - 2;
        if (a.HasPath && a.PathStatus == NavPathStatus.Complete && a.PatchCount < MaxPatches + (a.Id & 15) && last >= a.CornerIndex && last >= 1 &&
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
        a.LastPlanFrame = _frame;
        if (!Search(a.Node, a.Surface, goal, goalPoint, mask, a, corners, a.CornerCells, out var status))
        {
            // Out of search budget this frame: walk the old path on and plan again next frame.
            a.PlanPending = true;
            a.RemainingDistance = a.MeasureRemaining();
            return true;
        }
        a.PlanPending = false;
        Planned(a, status, goal, 1);
        return true;
    }

    static void Planned(NavAgent a, NavPathStatus status, int goal, int cornerIndex)
    {
        a.HasPath = status != NavPathStatus.Invalid;
        a.PathStatus = status;
        a.GoalCell = goal;
        a.CornerIndex = cornerIndex;
        a.PatchCount = 0;
        a.StuckFrames = 0;
        a.RemainingDistance = a.MeasureRemaining();
    }

    /// <summary>
    /// Searches the way from a start cell to a goal cell and straightens it into corners. A goal on another
    /// island is replaced by the point of the start's island nearest to it (a partial path). Agents share
    /// distance maps: the map of this very cell, else one grown from a cell in sight of it that is near enough
    /// for this agent (the farther the agent, the older a map it accepts), else a new one when another agent
    /// searched toward this cell lately; a lone search runs A*. Searches spend a per-frame budget of cells; an
    /// agent that already has a path keeps walking it when the budget runs out and asks again next frame.
    /// Returns false when the search has to wait.
    /// </summary>
    bool Search(int start, Vector3 startPoint, int goal, Vector3 goalPoint, int mask, NavAgent? agent,
        List<Vector3> corners, List<int> cornerCells, out NavPathStatus status)
    {
        var m = _mesh;
        status = NavPathStatus.Complete;
        if (m.Region[start] != m.Region[goal])
        {
            int sub = NearestOnIsland(goal, goalPoint, mask, m.Region[start], out var subPoint);
            if (sub < 0) sub = start;
            goal = sub;
            goalPoint = sub == start ? startPoint : subPoint;
            status = NavPathStatus.Partial;
            _current.PartialGoals++;
        }
        _current.Searches++;
        bool canWait = agent is not null && agent.HasPath;
        // Once the frame's budget is spent, short searches still draw on a small reserve, so an enemy next to
        // the hero is not kept waiting behind a map that is growing toward the far side of the level.
        bool fromReserve = canWait && _budget <= 0;
        int budget = !canWait ? int.MaxValue : fromReserve ? Math.Min(ReserveSearch, _reserve) : _budget;
        int initial = budget;
        NavGoalMap? map = null;
        bool via = false;
        if (agent is not null)
        {
            map = FindMap(goal, mask);
            if (map is null)
            {
                map = FindMapInSight(goal, goalPoint, mask, startPoint);
                via = map is not null;
            }
            if (map is null && SharedRecently(goal, mask, agent.Id))
            {
                map = AcquireMap(goal, mask);
                map.GoalPoint = goalPoint;
                _current.MapsStarted++;
            }
        }
        bool found = false;
        int before = budget;
        if (map is not null)
        {
            var reach = map.Reach(start, ref budget);
            _current.CellsExpanded += before - budget;
            before = budget;
            if (reach == NavPathStatus.Partial)
            {
                Spend(canWait, fromReserve, initial, budget);
                _current.Deferred++;
                return false;
            }
            if (reach == NavPathStatus.Complete)
            {
                map.Cells(start, _cells);
                found = true;
                _current.SharedSearches++;
            }
            else via = false; // out of the map's reach under this mask: search on our own
        }
        if (!found)
        {
            via = false;
            var r = _finder.FindCells(start, goal, mask, _cells, ref budget);
            _current.CellsExpanded += before - Math.Max(0, budget);
            if (r == NavPathStatus.Invalid)
            {
                Spend(canWait, fromReserve, initial, budget);
                _current.Deferred++;
                return false;
            }
            if (r == NavPathStatus.Partial)
            {
                status = NavPathStatus.Partial;
                goalPoint = m.Center(_cells[^1]);
            }
        }
        Spend(canWait, fromReserve, initial, budget);
        if (!via)
        {
            NavPathfinder.Pull(m, startPoint, goalPoint, _cells, mask, corners, cornerCells);
            return true;
        }
        // The map leads to a cell in sight of the goal: walk its way, then straight on to the goal.
        NavPathfinder.Pull(m, startPoint, map!.GoalPoint, _cells, mask, corners, cornerCells);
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

    void Spend(bool counted, bool fromReserve, int initial, int left)
    {
        if (!counted) return;
        int used = initial - Math.Max(0, left);
        if (fromReserve) _reserve = Math.Max(0, _reserve - used);
        else _budget = Math.Max(0, _budget - used);
    }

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
            if (d > bestDistance || !_mesh.Visible(map.Goal, map.GoalPoint, goal, goalPoint, mask)) continue;
            best = map;
            bestDistance = d;
        }
        if (best is not null) best.LastUsedFrame = _frame;
        return best;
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
    int NearestGoal(Vector3 target, int mask, out Vector3 point)
    {
        if (_goalCacheVersion == _mesh.Version && _goalCacheTarget == target && _goalCacheMask == mask)
        {
            point = _goalCachePoint;
            return _goalCacheCell;
        }
        int cell = _mesh.Nearest(target, DestinationSearchDistance, mask, -1, out point, out _);
        _goalCacheVersion = _mesh.Version;
        _goalCacheTarget = target;
        _goalCacheMask = mask;
        _goalCacheCell = cell;
        _goalCachePoint = point;
        return cell;
    }

    NavGoalMap? FindMap(int goal, int mask)
    {
        for (int i = 0; i < MapSlots; i++)
        {
            var map = _maps[i];
            if (map is not null && map.Goal == goal && map.AreaMask == mask)
            {
                map.LastUsedFrame = _frame;
                return map;
            }
        }
        return null;
    }

    NavGoalMap AcquireMap(int goal, int mask)
    {
        int slot = 0;
        for (int i = 0; i < MapSlots; i++)
        {
            if (_maps[i] is null) { slot = i; break; }
            if (_maps[i]!.LastUsedFrame < _maps[slot]!.LastUsedFrame) slot = i;
        }
        var map = _maps[slot] ??= new NavGoalMap(_mesh);
        map.Reset(goal, mask);
        map.LastUsedFrame = _frame;
        return map;
    }

    /// <summary>True when another agent searched toward this cell lately; remembers this search either way.</summary>
    bool SharedRecently(int goal, int mask, int agentId)
    {
        bool shared = false;
        for (int i = 0; i < RecentSlots; i++)
        {
            if (_recentGoal[i] == goal && _recentMask[i] == mask && _recentFrame[i] >= _frame - 2 && _recentAgent[i] != agentId)
            {
                shared = true;
                break;
            }
        }
        int slot = _recentCursor;
        _recentCursor = (_recentCursor + 1) % RecentSlots;
        _recentGoal[slot] = goal;
        _recentMask[slot] = mask;
        _recentAgent[slot] = agentId;
        _recentFrame[slot] = _frame;
        return shared;
    }

    // ---- the frame's navigation phase ---------------------------------------------------------

    /// <summary>Moves the agents along their paths, keeps them apart and writes their objects' placement.</summary>
    internal void Step(float dt)
    {
        var agents = _agents;
        int count = agents.Count;
        if (dt > 0f && count > 0) Move(agents, count, dt);
        _frame++;
        _budget = SearchBudgetPerFrame;
        _reserve = ReservePerFrame;
        _current.CopyTo(LastFrame);
        _current.Clear();
    }

    void Move(List<NavAgent> agents, int count, float dt)
    {
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            a.Push = Vector3.Zero;
            if (!a.IsActiveAndEnabled || !EnsureOnMesh(a)) { a.Velocity = Vector3.Zero; continue; }
            if (a.PlanPending && a.LastPlanFrame != _frame) Plan(a, a.Destination);
            Advance(a, dt);
        }
        for (int pass = 0; pass < SeparationPasses; pass++) Separate(agents, count);
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            if (a.Node < 0 || !a.IsActiveAndEnabled) continue;
            if (a.HasPath) a.RemainingDistance = a.MeasureRemaining();
            if (a.NeedsWrite) WriteTransform(a);
            Turn(a, dt);
        }
    }

    void Advance(NavAgent a, float dt)
    {
        Vector3 from = a.Surface;
        if (!a.HasPath || a.IsStopped || a.Speed <= 0f)
        {
            a.CurrentSpeed = 0f;
            a.Velocity = Vector3.Zero;
            return;
        }
        float remaining = a.MeasureRemaining();
        float stopAt = MathF.Max(0f, a.StoppingDistance - NavAgent.ArrivalInset);
        if (remaining <= a.StoppingDistance && (remaining <= stopAt + 1e-5f || a.CurrentSpeed == 0f))
        {
            a.CurrentSpeed = 0f;
            a.Velocity = Vector3.Zero;
            return;
        }
        float desired = a.Speed;
        if (a.AutoBraking && a.Acceleration > 0f) desired = MathF.Min(desired, MathF.Sqrt(2f * a.Acceleration * MathF.Max(0f, remaining - stopAt)));
        if (a.Acceleration <= 0f || desired < a.CurrentSpeed) a.CurrentSpeed = desired;
        else a.CurrentSpeed = MathF.Min(desired, a.CurrentSpeed + a.Acceleration * dt);
        float budget = MathF.Min(a.CurrentSpeed * dt, remaining - stopAt);
        var m = _mesh;
        var corners = a.Corners;
        bool blocked = false;
        while (budget > 1e-6f && a.CornerIndex < corners.Count)
        {
            Vector3 corner = corners[a.CornerIndex];
            float leg = Vector3.Distance(a.Surface, corner);
            bool reachCorner = leg <= budget;
            Vector3 target = reachCorner ? corner : a.Surface + (corner - a.Surface) * (budget / leg);
            int node = m.Move(a.Node, a.Surface, target, a.AreaMask, out var end);
            a.Node = node;
            bool arrived = (Vec.Flat(end - target)).LengthSquared() < 1e-8f;
            a.Surface = end;
            if (!arrived) { blocked = true; break; }
            budget -= leg;
            if (reachCorner) a.CornerIndex++;
            else break;
        }
        Vector3 moved = a.Surface - from;
        a.Velocity = moved / dt;
        if (moved.LengthSquared() > 0f) a.NeedsWrite = true;
        // Pushed off its line and stuck on an edge: plan again from here.
        a.StuckFrames = blocked ? a.StuckFrames + 1 : 0;
        if (a.StuckFrames > 10)
        {
            // Step back to the middle of the cell, which is always clear, and plan from there.
            Vector3 center = m.Center(a.Node);
            a.Surface = m.OnFloor(a.Node, center.X, center.Z);
            a.NeedsWrite = true;
            a.GoalCell = -1;
            a.StuckFrames = 0;
            Plan(a, a.Destination);
        }
    }

    /// <summary>
    /// Pushes overlapping agents apart. Agents are hashed into a grid of cells as wide as the widest pair
    /// of bodies, so each one is only tested against those in the nine cells around it.
    /// </summary>
    void Separate(List<NavAgent> agents, int count)
    {
        if (_sepAgent.Length < count)
        {
            int n = Math.Max(count, _sepAgent.Length * 2);
            Array.Resize(ref _sepCell, n * 2);
            Array.Resize(ref _sepNext, n);
            Array.Resize(ref _sepAgent, n);
        }
        float maxRadius = 0f;
        int live = 0;
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            if (a.Node < 0 || !a.IsActiveAndEnabled) continue;
            _sepAgent[live++] = a;
            if (a.Radius > maxRadius) maxRadius = a.Radius;
        }
        if (live < 2 || maxRadius <= 0f) return;
        float cell = 2f * maxRadius;
        Array.Fill(_sepHead, -1);
        for (int i = 0; i < live; i++)
        {
            var a = _sepAgent[i];
            int cx = (int)MathF.Floor(a.Surface.X / cell), cz = (int)MathF.Floor(a.Surface.Z / cell);
            _sepCell[i * 2] = cx;
            _sepCell[i * 2 + 1] = cz;
            int h = SepHash(cx, cz);
            _sepNext[i] = _sepHead[h];
            _sepHead[h] = i;
        }
        float climb = BakeSettings.AgentHeight;
        for (int i = 0; i < live; i++)
        {
            var a = _sepAgent[i];
            bool aMoves = a.Speed > 0f && !a.IsStopped;
            int cx = _sepCell[i * 2], cz = _sepCell[i * 2 + 1];
            for (int oz = -1; oz <= 1; oz++)
                for (int ox = -1; ox <= 1; ox++)
                {
                    int bx = cx + ox, bz = cz + oz;
                    for (int j = _sepHead[SepHash(bx, bz)]; j >= 0; j = _sepNext[j])
                    {
                        // Each pair once, and only agents truly in that cell (buckets are shared by hashing).
                        if (j <= i || _sepCell[j * 2] != bx || _sepCell[j * 2 + 1] != bz) continue;
                        var b = _sepAgent[j];
                        float dx = b.Surface.X - a.Surface.X, dz = b.Surface.Z - a.Surface.Z;
                        float reach = a.Radius + b.Radius;
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= reach * reach || MathF.Abs(b.Surface.Y - a.Surface.Y) > climb) continue;
                        bool bMoves = b.Speed > 0f && !b.IsStopped;
                        if (!aMoves && !bMoves) continue;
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
        var m = _mesh;
        for (int i = 0; i < live; i++)
        {
            var a = _sepAgent[i];
            _sepAgent[i] = null!;
            if (a.Push == Vector3.Zero) continue;
            a.Node = m.Move(a.Node, a.Surface, a.Surface + a.Push, a.AreaMask, out var end);
            a.Surface = end;
            a.Push = Vector3.Zero;
            a.NeedsWrite = true;
        }
    }

    static int SepHash(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & (SepBuckets - 1);

    static void WriteTransform(NavAgent a)
    {
        Vector3 p = a.Surface + new Vector3(0f, a.BaseOffset, 0f);
        a.Transform.Position = p;
        a.Written = a.Transform.Position;
        a.NeedsWrite = false;
    }

    static void Turn(NavAgent a, float dt)
    {
        if (!a.UpdateRotation) return;
        Vector3 flat = Vec.Flat(a.Velocity);
        if (flat.LengthSquared() < 1e-6f) return;
        var t = a.Transform;
        Quaternion want = Rotation3.LookRotation(flat, Vector3.UnitY);
        t.Rotation = Rotation3.RotateTowards(t.Rotation, want, a.AngularSpeed * dt);
    }
}
