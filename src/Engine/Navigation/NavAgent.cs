using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Moves its object over the navigation mesh toward a destination, kinematically: the agent sets the
/// object's position on the mesh surface each frame (a kinematic rigid body follows its transform) and turns
/// it toward where it walks. It plans at once when given a destination, so its remaining distance is right
/// in the same frame; it comes to rest just inside its stopping distance, so a reach test of
/// "remaining &lt; stopping distance" holds once it has arrived.
/// A disabled agent leaves its object alone (a knock-back moves the body freely); when it is enabled again it
/// carries on from wherever the object now is, snapped to the mesh.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>How far inside the stopping distance an arriving agent comes to rest.</summary>
    internal const float ArrivalInset = 0.02f;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the agent turns to face its motion.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>Units per second squared the agent speeds up (and, braking, slows down) with.</summary>
    public float Acceleration { get; set; } = 16f;

    public float StoppingDistance { get; set; }

    /// <summary>Body radius for keeping apart from other agents.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Height of the object's position above the mesh surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Areas the agent may walk on (bit 1 &lt;&lt; area); all by default.</summary>
    public int AreaMask { get; set; } = -1;

    /// <summary>Slow down when nearing the destination instead of stopping dead.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    [NotContent] public Vector3 Destination { get; set; }

    /// <summary>Distance left along the current path; 0 without a path.</summary>
    [NotContent] public float RemainingDistance { get; internal set; }

    /// <summary>The agent's own motion this frame (zero when it stands), in units per second.</summary>
    [NotContent] public Vector3 Velocity { get; internal set; }

    [NotContent] public bool HasPath { get; internal set; }

    [NotContent] public NavPathStatus PathStatus { get; internal set; }

    /// <summary>Keeps the path but holds the agent still.</summary>
    [NotContent] public bool IsStopped { get; set; }

    /// <summary>True while the agent stands on the mesh.</summary>
    [NotContent] public bool IsOnMesh => Node >= 0;

    /// <summary>Corners of the current path, from where it was planned to its end (for the debug view).</summary>
    public IReadOnlyList<Vector3> PathCorners => Corners;

    /// <summary>Index of the corner the agent walks toward.</summary>
    public int NextCorner => CornerIndex;

    // ---- state kept by the navigation system ------------------------------------------------

    // Room for a way across a whole level: a list that grew during a chase would allocate mid-play.
    internal readonly List<Vector3> Corners = new(64);
    internal readonly List<int> CornerCells = new(64);
    internal int CornerIndex;
    internal int Node = -1;
    internal int MeshVersion = -1;
    internal Vector3 Surface;          // where the agent stands on the mesh
    internal Vector3 Written;          // the object position the agent last set
    internal bool NeedsWrite;
    internal bool Resnap = true;
    internal int GoalCell = -1;        // the cell the destination fell in when last planned
    internal int PatchCount;
    internal int StuckFrames;
    internal float CurrentSpeed;
    internal int Id;
    internal bool PlanPending;
    internal int LastPlanFrame = -1;
    internal bool Registered;

    /// <summary>Plans a path to the mesh point nearest <paramref name="target"/>; false when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        if (!IsActiveAndEnabled || SceneObject.Scene is not { } scene) return false;
        return scene.Host.Navigation.Plan(this, target);
    }

    /// <summary>Forgets the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        ClearPath();
        CurrentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/> at once; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (SceneObject.Scene is not { } scene) return false;
        return scene.Host.Navigation.Warp(this, position);
    }

    internal void ClearPath()
    {
        Corners.Clear();
        CornerCells.Clear();
        CornerIndex = 0;
        HasPath = false;
        PathStatus = NavPathStatus.Invalid;
        GoalCell = -1;
        PatchCount = 0;
        StuckFrames = 0;
        PlanPending = false;
        RemainingDistance = 0f;
    }

    /// <summary>Distance from where the agent stands along the rest of its path.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal float MeasureRemaining()
    {
        if (!HasPath || CornerIndex >= Corners.Count) return 0f;
        float sum = Vector3.Distance(Surface, Corners[CornerIndex]);
        for (int i = CornerIndex + 1; i < Corners.Count; i++) sum += Vector3.Distance(Corners[i - 1], Corners[i]);
        return sum;
    }

    protected internal override void OnEnable()
    {
        Resnap = true;
        SceneObject.Scene?.Host.Navigation.Register(this);
    }

    protected internal override void OnDisable()
    {
        ResetPath();
        SceneObject.Scene?.Host.Navigation.Unregister(this);
    }

    protected internal override void OnDestroy() => SceneObject.Scene?.Host.Navigation.Unregister(this);
}
