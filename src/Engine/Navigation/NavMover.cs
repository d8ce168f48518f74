using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Walks the agents along their paths over the mesh surface in the frame's navigation phase: keeps each one
/// on the mesh (snapping it back when someone else moved its object), speeds it up and brakes it, slides it
/// along edges it is pushed against, keeps agents apart, then writes their objects' placement and turns them.
/// </summary>
internal sealed class NavMover
{
    /// <summary>How near its next corner an agent looks past it to the corner after.</summary>
    const float PassCornerWithin = 0.75f;

    readonly NavigationSystem _system;
    readonly NavSeparationGrid _separation = new();
    NavMesh _mesh = NavMesh.Empty(0);

    public NavMover(NavigationSystem system)
    {
        _system = system;
        _walkPart = Walk;
        _finishPart = Finish;
    }

    public void Use(NavMesh mesh) => _mesh = mesh;

    /// <summary>Makes room for this many agents as they join.</summary>
    public void Reserve(int agents)
    {
        _separation.Reserve(agents);
        if (_state.Length < agents) Array.Resize(ref _state, Math.Max(agents, _state.Length * 2));
    }

    /// <summary>
    /// Puts the agent on the mesh: where it stood if the object has not been moved by anyone else, otherwise
    /// at the mesh point nearest to the object (and its old path no longer holds).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool EnsureOnMesh(NavAgent a)
    {
        var mesh = _mesh;
        Vector3 objectPos = a.Transform.Position;
        bool moved = (objectPos - a.Written).LengthSquared() > 1e-8f;
        if (!a.Resnap && !moved && a.Node >= 0 && a.MeshVersion == mesh.Version) return true;
        Vector3 feet = objectPos - new Vector3(0f, a.BaseOffset, 0f);
        int node = mesh.FloorAt(feet, _system.BakeSettings.StepHeight);
        if (!a.Resnap && a.Node >= 0 && a.MeshVersion == mesh.Version && node >= 0 && Vec.Flat(feet - a.Surface).LengthSquared() < 0.01f)
        {
            // Nudged a little (by a body or a script): keep the path and walk on from here.
            a.Node = node;
            a.Surface = mesh.OnFloor(node, feet.X, feet.Z);
            a.Written = objectPos;
            a.NeedsWrite = (a.Surface - feet).LengthSquared() > 1e-8f;
            return true;
        }
        a.Resnap = false;
        a.MeshVersion = mesh.Version;
        a.ClearPath();
        a.CurrentSpeed = 0f;
        Vector3 surface = node >= 0 ? mesh.OnFloor(node, feet.X, feet.Z) : default;
        if (node < 0) node = mesh.Nearest(feet, _system.AgentSnapDistance, a.AreaMask, -1, out surface, out _);
        a.Node = node;
        a.Written = objectPos;
        if (node < 0) return false;
        a.Surface = surface;
        a.NeedsWrite = (surface - feet).LengthSquared() > 1e-8f;
        return true;
    }

    public bool Warp(NavAgent a, Vector3 position)
    {
        int node = _mesh.Nearest(position, _system.AgentSnapDistance, a.AreaMask, -1, out var surface, out _);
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

    // What each agent's walk left for the in-order pass after it.
    const byte Idle = 0, Walked = 1, WaitsToPlan = 2, Stuck = 3;

    byte[] _state = new byte[256];
    List<NavAgent> _walking = new();
    float _dt;
    int _frame;
    bool _nested;

    /// <summary>
    /// Moves the agents in three steps. Each agent's own walk first (snapping back onto the mesh, its steps
    /// along the path), which reads only the mesh and the agent, so a large crowd splits it over the worker
    /// pool; then, in agent order, everything that spends the frame's search budget (a plan that waited, a
    /// plan from where a stuck agent stepped back), so the budget goes where it would in one loop; then the
    /// crowd is parted, and each agent walks its push, measures what is left of its path, writes its object
    /// and turns, again each its own.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Move(List<NavAgent> agents, int count, float dt, int frame)
    {
        Reserve(count);
        _walking = agents;
        _dt = dt;
        _frame = frame;
        _nested = false;
        bool split = count >= _system.SplitCrowdFrom;
        if (split) WorkerPool.Shared.For(count, _walkPart);
        else Walk(0, count);
        var state = _state;
        for (int i = 0; i < count; i++)
        {
            byte s = state[i];
            if (s < WaitsToPlan) continue;
            var a = agents[i];
            if (s == WaitsToPlan)
            {
                // A plan that waited for the search budget is tried again while some is left; once the frame's
                // is spent, the rest wait on without each paying for a nearest point and a sight line first.
                if (_system.CanSearch) _system.Plan(a, a.Destination);
                if (Advance(a, dt)) _system.Plan(a, a.Destination);
            }
            else _system.Plan(a, a.Destination);
            _separation.Gather(i, a, true);
        }
        _separation.Separate(count, _system.BakeSettings.AgentHeight);
        // An agent whose object hangs under another's would read a place another thread is writing.
        if (split && !_nested) WorkerPool.Shared.For(count, _finishPart);
        else Finish(0, count);
    }

    readonly Action<int, int> _walkPart, _finishPart;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Walk(int from, int to)
    {
        var agents = _walking;
        var state = _state;
        for (int i = from; i < to; i++)
        {
            var a = agents[i];
            bool active = a.IsActiveAndEnabled;
            if (!active || !EnsureOnMesh(a))
            {
                a.Velocity = Vector3.Zero;
                state[i] = Idle;
                _separation.Gather(i, a, false);
                continue;
            }
            if (a.Transform.Parent is not null) _nested = true;
            if (a.PlanPending && a.LastPlanFrame != _frame)
            {
                state[i] = WaitsToPlan;
                continue;
            }
            state[i] = Advance(a, _dt) ? Stuck : Walked;
            _separation.Gather(i, a, true);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Finish(int from, int to)
    {
        var agents = _walking;
        var state = _state;
        var mesh = _mesh;
        float dt = _dt;
        for (int i = from; i < to; i++)
        {
            if (state[i] == Idle) continue;
            var a = agents[i];
            _separation.Apply(mesh, i, a);
            if (a.HasPath) a.RemainingDistance = a.MeasureRemaining();
            if (a.NeedsWrite) WriteTransform(a);
            Turn(a, dt);
        }
    }

    /// <summary>Walks the agent on along its path; true when it got stuck and has to plan again from where it stepped back to.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Advance(NavAgent a, float dt)
    {
        Vector3 from = a.Surface;
        if (!a.HasPath || a.IsStopped || a.Speed <= 0f)
        {
            a.CurrentSpeed = 0f;
            a.Velocity = Vector3.Zero;
            return false;
        }
        float remaining = a.MeasureRemaining();
        float stopAt = MathF.Max(0f, a.StoppingDistance - NavAgent.ArrivalInset);
        if (remaining <= a.StoppingDistance && (remaining <= stopAt + 1e-5f || a.CurrentSpeed == 0f))
        {
            a.CurrentSpeed = 0f;
            a.Velocity = Vector3.Zero;
            return false;
        }
        float desired = a.Speed;
        if (a.AutoBraking && a.Acceleration > 0f) desired = MathF.Min(desired, MathF.Sqrt(2f * a.Acceleration * MathF.Max(0f, remaining - stopAt)));
        if (a.Acceleration <= 0f || desired < a.CurrentSpeed) a.CurrentSpeed = desired;
        else a.CurrentSpeed = MathF.Min(desired, a.CurrentSpeed + a.Acceleration * dt);
        float budget = MathF.Min(a.CurrentSpeed * dt, remaining - stopAt);
        var m = _mesh;
        var corners = a.Corners;
        // Pushed about by the crowd round a box's corner, an agent can end up past its next corner without ever
        // standing on it, and walking back to it would jam the corner: once the corner after it is in sight,
        // the near one is passed.
        int ci = a.CornerIndex;
        if (ci + 1 < corners.Count && Vec.Flat(corners[ci] - a.Surface).LengthSquared() < PassCornerWithin * PassCornerWithin &&
            m.Visible(a.Node, a.Surface, a.CornerCells[ci + 1], corners[ci + 1], a.AreaMask))
            a.CornerIndex = ci + 1;
        bool blocked = false;
        while (budget > 1e-6f && a.CornerIndex < corners.Count)
        {
            Vector3 corner = corners[a.CornerIndex];
            float leg = Vector3.Distance(a.Surface, corner);
            bool reachCorner = leg <= budget;
            Vector3 target = reachCorner ? corner : a.Surface + (corner - a.Surface) * (budget / leg);
            int node = m.Move(a.Node, a.Surface, target, a.AreaMask, out var end);
            a.Node = node;
            bool arrived = Vec.Flat(end - target).LengthSquared() < 1e-8f;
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
            return true;
        }
        return false;
    }

    public static void WriteTransform(NavAgent a)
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
