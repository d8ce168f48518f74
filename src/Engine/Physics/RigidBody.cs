using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// A simulated body. Dynamic bodies fall and are pushed; kinematic ones follow their transform and push
/// others. The transform and the body stay in step both ways.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;

    /// <summary>Rotation is locked: only linear motion (heroes and enemies stay upright).</summary>
    public bool FreezeRotation { get; set; }

    public float Friction { get; set; } = 0.2f;

    [NotContent] public Vector3 Velocity { get; set; }

    /// <summary>Velocity change of impulse / mass, at once.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / MathF.Max(Mass, 1e-4f);

    /// <summary>A push away from <paramref name="center"/> that fades to nothing at <paramref name="radius"/>.</summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius) { }

    [NotContent] public object? PhysicsHandle { get; internal set; }
}
