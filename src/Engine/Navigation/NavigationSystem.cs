using System.Diagnostics;
using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// The active scene's navigation mesh and its agents. The mesh is baked when a scene has loaded (or on
/// demand with <see cref="Bake"/>); agents plan when given a destination (<see cref="NavPlanner"/>) and move
/// in the frame's navigation phase, after routines (<see cref="NavMover"/>).
/// </summary>
public sealed class NavigationSystem
{
    readonly GameHost _host;
    readonly List<NavAgent> _agents = new();
    readonly NavPlanner _planner;
    readonly NavMover _mover;
    NavMesh _mesh = NavMesh.Empty(0);
    int _version;
    int _frame;
    int _nextAgentId = 1;
    int _emptyBakeFrame = -1;

    internal NavigationSystem(GameHost host)
    {
        _host = host;
        _planner = new NavPlanner(this);
        _mover = new NavMover(this);
        _planner.NewFrame(0, SearchBudgetPerFrame);
        host.Scenes.Loaded += Bake;
        CompileAhead();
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
    /// Most rectangles the agents' searches of one frame may expand in all (a frame's budget also grows with
    /// the number of agents, up to this). Beyond it, agents keep walking their path, or straight toward their
    /// destination, and search again the next frame.
    /// </summary>
    public int SearchBudgetPerFrame { get; set; } = 6_000;

    /// <summary>
    /// Agents from which a frame's walk is split over the worker pool; a smaller crowd walks on the frame's own
    /// thread, where handing the parts over would cost more than it saves. Either way the agents end the frame
    /// in the same places.
    /// </summary>
    internal int SplitCrowdFrom { get; set; } = 384;

    /// <summary>What the last frame's planning cost.</summary>
    public NavFrameStats LastFrame { get; } = new();

    /// <summary>Milliseconds the last bake took.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>Bakes the mesh from the scene's static colliders; agents re-plan on their next destination.</summary>
    public void Bake(Scene scene)
    {
        long t0 = Stopwatch.GetTimestamp();
        _mesh = NavMeshBuilder.Build(scene, BakeSettings, ++_version);
        _planner.Use(_mesh);
        _mover.Use(_mesh);
        WarmOnce(_mesh);
        // The agents already there stand on the new mesh from now, at load, not in the first frame they move in.
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].Resnap = true;
            if (_mesh.CellCount > 0) _mover.EnsureOnMesh(_agents[i]);
        }
        LastBakeMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static int _compiling;

    /// <summary>
    /// The bake's, planner's and mover's loops are marked for full optimisation, which the ahead-of-time compile
    /// skips, so the process's first host compiles them on a thread of its own while the game loads: the first
    /// bake and the first crowd frame then find them ready (a method not reached yet is compiled where it is
    /// first called, as before, and never twice).
    /// </summary>
    static void CompileAhead()
    {
        if (Interlocked.Exchange(ref _compiling, 1) != 0) return;
        new Thread(CompileAll) { IsBackground = true, Name = "Navigation compile" }.Start();
    }

    static void CompileAll()
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        // In the order a level meets them: its bake first, then its crowd (whose walk, when it is large, the pool's
        // threads share: they are started here too, not in the first frame such a crowd walks in).
        foreach (var type in new[] { typeof(NavMeshBuilder), typeof(NavShape), typeof(NavRects), typeof(NavMesh), typeof(NavPlanner), typeof(NavMover), typeof(NavPathfinder),
                     typeof(NavGoalMap), typeof(NavSeparationGrid), typeof(NodeHeap), typeof(NavAgent), typeof(Rotation3), typeof(Vec), typeof(Transform), typeof(WorkerPool) })
            foreach (var method in type.GetMethods(all))
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                    System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
        _ = WorkerPool.Shared;
    }

    static bool _warmed;

    /// <summary>
    /// Runs a search, a map, a funnel and a move once on the process's first mesh that has floors, throwaway,
    /// so whatever they call that was not compiled with them is compiled now and not in the first crowd frame.
    /// </summary>
    static void WarmOnce(NavMesh mesh)
    {
        if (_warmed || mesh.CellCount < 2 || mesh.Rects.Count < 2) return;
        _warmed = true;
        var rects = mesh.Rects;
        int a = 0, b = mesh.CellCount - 1;
        Vector3 pa = mesh.Center(a), pb = mesh.Center(b);
        var corridor = new List<int>();
        var portals = new List<int>();
        var corners = new List<Vector3>();
        var cornerCells = new List<int>();
        int budget = 64;
        new NavPathfinder(mesh).FindCorridor(rects.CellRect[a], pa, rects.CellRect[b], pb, -1, corridor, portals, ref budget);
        NavPathfinder.Funnel(mesh, pa, a, pb, b, corridor, portals, -1, corners, cornerCells);
        var map = new NavGoalMap(mesh);
        map.Reset(rects.CellRect[b], b, pb, -1);
        budget = 64;
        if (map.Reach(rects.CellRect[a], ref budget) == NavPathStatus.Complete)
            map.Corridor(rects.CellRect[a], pa.X, pa.Z, corridor, portals, ref budget);
        mesh.Visible(a, pa, b, pb, -1);
        mesh.Move(a, pa, pb, -1, out _);
        mesh.Nearest(pa, 2f, -1, -1, out _, out _);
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
        path.Status = _planner.Query(start, startPoint, goal, goalPoint, areaMask, path.CornerList);
        return true;
    }

    // ---- agents ------------------------------------------------------------------------------

    internal void Register(NavAgent agent)
    {
        if (agent.Registered) return;
        agent.Registered = true;
        if (agent.Id == 0) agent.Id = _nextAgentId++;
        _agents.Add(agent);
        _planner.AgentAdded(SearchBudgetPerFrame);
        _mover.Reserve(_agents.Count);
        // Snapped onto the mesh as it appears (a spawn pays for its own), not all at once in the first frame
        // a crowd moves in; one moved before it walks is snapped again where it then stands.
        if (_mesh.CellCount > 0) _mover.EnsureOnMesh(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        if (!agent.Registered) return;
        agent.Registered = false;
        _agents.Remove(agent);
    }

    internal bool Warp(NavAgent a, Vector3 position) => _mover.Warp(a, position);

    /// <summary>True while this frame's search budget (or its reserve for short searches) is not spent.</summary>
    internal bool CanSearch => _planner.CanSearch;

    /// <summary>Plans the agent's path to the mesh point nearest the target, reusing what it can.</summary>
    internal bool Plan(NavAgent a, Vector3 target)
    {
        EnsureMesh();
        if (!_mover.EnsureOnMesh(a))
        {
            a.ClearPath();
            return false;
        }
        return _planner.Plan(a, target);
    }

    // ---- the frame's navigation phase ---------------------------------------------------------

    /// <summary>Moves the agents along their paths, keeps them apart and writes their objects' placement.</summary>
    internal void Step(float dt)
    {
        var agents = _agents;
        int count = agents.Count;
        if (dt > 0f && count > 0) _mover.Move(agents, count, dt, _frame);
        _frame++;
        _planner.Frame = _frame;
        _planner.NewFrame(count, SearchBudgetPerFrame);
        _planner.Current.CopyTo(LastFrame);
        _planner.Current.Clear();
    }
}
