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
    const int MapSlots = 4;
    const int RecentSlots = 16;
    const int MaxPatches = 16;
    const int SeparationPasses = 4;

    readonly GameHost _host;
    readonly List<NavAgent> _agents = new();
    readonly List<int> _cells = new(512);
    readonly NavGoalMap?[] _maps = new NavGoalMap?[MapSlots];
    readonly int[] _recentGoal = new int[RecentSlots], _recentMask = new int[RecentSlots], _recentAgent = new int[RecentSlots], _recentFrame = new int[RecentSlots];
    NavMesh _mesh = NavMesh.Empty(0);
    NavPathfinder _finder;
    int _version;
    int _frame;
    int _nextAgentId = 1;
    int _recentCursor;

    internal NavigationSystem(GameHost host)
    {
        _host = host;
        _finder = new NavPathfinder(_mesh);
        Array.Fill(_recentGoal, -1);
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
        LastBakeMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Resnap = true;
    }

    /// <summary>Nearest mesh point within <paramref name="maxDistance"/> on an area in <paramref name="areaMask"/>; false when none.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        int node = _mesh.Nearest(point, maxDistance, areaMask, -1, out var p, out float d);
        hit = node < 0 ? default : new NavMeshHit(p, d, _mesh.Area[node]);
        return node >= 0;
    }

    /// <summary>Plans a path between the mesh points nearest two points; false when either has none near.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        path.CornerList.Clear();
        path.Status = NavPathStatus.Invalid;
        int start = _mesh.Nearest(from, DestinationSearchDistance, areaMask, -1, out var startPoint, out _);
        if (start < 0) return false;
        int goal = _mesh.Nearest(to, DestinationSearchDistance, areaMask, -1, out var goalPoint, out _);
        if (goal < 0) return false;
        var cornerCells = new List<int>();
        path.Status = Search(start, startPoint, goal, goalPoint, areaMask, -1, path.CornerList, cornerCells);
        return path.Status != NavPathStatus.Invalid;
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
        if (!EnsureOnMesh(a))
        {
            a.ClearPath();
            return false;
        }
        var m = _mesh;
        int mask = a.AreaMask;
        int goal = m.Nearest(target, DestinationSearchDistance, mask, -1, out var goalPoint, out _);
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
        if (a.HasPath && a.PathStatus == NavPathStatus.Complete && a.PatchCount < MaxPatches && last >= a.CornerIndex && last >= 1 &&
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
        var status = Search(a.Node, a.Surface, goal, goalPoint, mask, a.Id, corners, a.CornerCells);
        Planned(a, status, goal, 1);
        return status != NavPathStatus.Invalid;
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
    /// island is replaced by the point of the start's island nearest to it (a partial path). Agents that search
    /// toward one cell within a frame or two share a distance map; a lone search runs A*.
    /// </summary>
    NavPathStatus Search(int start, Vector3 startPoint, int goal, Vector3 goalPoint, int mask, int agentId, List<Vector3> corners, List<int> cornerCells)
    {
        var m = _mesh;
        var status = NavPathStatus.Complete;
        if (m.Region[start] != m.Region[goal])
        {
            int sub = m.Nearest(goalPoint, float.MaxValue, mask, m.Region[start], out var subPoint, out _);
            if (sub < 0) sub = start;
            goal = sub;
            goalPoint = sub == start ? startPoint : subPoint;
            status = NavPathStatus.Partial;
        }
        NavGoalMap? map = agentId < 0 ? null : FindMap(goal, mask);
        if (map is null && agentId >= 0 && SharedRecently(goal, mask, agentId)) map = AcquireMap(goal, mask);
        if (map is not null && map.Reach(start))
        {
            map.Cells(start, _cells);
        }
        else if (_finder.FindCells(start, goal, mask, _cells) == NavPathStatus.Partial)
        {
            status = NavPathStatus.Partial;
            goalPoint = m.Center(_cells[^1]);
        }
        NavPathfinder.Pull(m, startPoint, goalPoint, _cells, mask, corners, cornerCells);
        return status;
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
        _frame++;
        if (dt <= 0f || _agents.Count == 0) return;
        var agents = _agents;
        int count = agents.Count;
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            a.Push = Vector3.Zero;
            if (!a.IsActiveAndEnabled || !EnsureOnMesh(a)) { a.Velocity = Vector3.Zero; continue; }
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
        if (a.StuckFrames > 10) Plan(a, a.Destination);
    }

    void Separate(List<NavAgent> agents, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            if (a.Node < 0 || !a.IsActiveAndEnabled) continue;
            bool aMoves = a.Speed > 0f && !a.IsStopped;
            for (int j = i + 1; j < count; j++)
            {
                var b = agents[j];
                if (b.Node < 0 || !b.IsActiveAndEnabled) continue;
                float dx = b.Surface.X - a.Surface.X, dz = b.Surface.Z - a.Surface.Z;
                float reach = a.Radius + b.Radius;
                float d2 = dx * dx + dz * dz;
                if (d2 >= reach * reach || MathF.Abs(b.Surface.Y - a.Surface.Y) > BakeSettings.AgentHeight) continue;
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
        var m = _mesh;
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            if (a.Push == Vector3.Zero || a.Node < 0) continue;
            a.Node = m.Move(a.Node, a.Surface, a.Surface + a.Push, a.AreaMask, out var end);
            a.Surface = end;
            a.Push = Vector3.Zero;
            a.NeedsWrite = true;
        }
    }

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
