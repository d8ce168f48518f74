using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>Moves its object over the navigation mesh toward a destination, kinematically.</summary>
public sealed class NavAgent : Component
{
    public float Speed { get; set; } = 3.5f;
    public float AngularSpeed { get; set; } = 360f;
    public float Acceleration { get; set; } = 16f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.4f;

    [NotContent] public Vector3 Destination { get; set; }

    /// <summary>Distance left along the current path.</summary>
    [NotContent] public float RemainingDistance { get; internal set; }

    [NotContent] public Vector3 Velocity { get; internal set; }

    [NotContent] public bool HasPath { get; internal set; }

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        return true;
    }
}
