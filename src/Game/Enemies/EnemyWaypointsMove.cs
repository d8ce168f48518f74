using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>
/// Walks its object round a closed loop of waypoints for ever, in straight lines (heights included), without
/// navigation or physics, turning smoothly about the vertical axis to face the way it goes. Waypoints are
/// read every frame, so one that moves is followed where it is.
/// </summary>
public class EnemyWaypointsMove : Component
{
    public const float ArrivalDistance = 0.2f;
    public const float TurnRate = 5f;

    public float speed = 1f;
    [NotContent] public Transform? target;
    [NotContent] public int wavepointIndex;
    public Transform[] points = Array.Empty<Transform>();
    public Vector3 direction;

    protected override void Start()
    {
        if (points.Length > 0) target = points[0];
    }

    protected override void Update()
    {
        if (target is null) return;
        float dt = Time.DeltaTime;
        Vector3 goal = target.Position;
        direction = goal - Transform.Position;
        Transform.Position += Vec.Normalized(direction) * speed * dt;

        Vector3 flat = new(direction.X, 0f, direction.Z);
        // Straight under or over the waypoint there is no way to face: keep the facing.
        if (flat.LengthSquared() > 1e-12f)
            Transform.Rotation = Rotation3.Slerp(Transform.Rotation, Rotation3.LookRotation(flat, Vector3.UnitY), dt * TurnRate);

        if (Vector3.Distance(Transform.Position, goal) <= ArrivalDistance) GetNextWaypoint();
    }

    void GetNextWaypoint()
    {
        if (wavepointIndex < points.Length - 1)
        {
            wavepointIndex++;
            target = points[wavepointIndex];
        }
        else
        {
            target = points[0];
            wavepointIndex = 0;
        }
    }
}
