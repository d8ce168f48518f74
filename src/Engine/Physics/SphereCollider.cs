/*
 * Supplies a Jitter2 sphere whose radius, at creation and at every resize, comes from the same
 * scaling helper, so both agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rankrunner.Engine;

/// <summary>A sphere, scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    [ContentRange(0, 1_000)]
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = ScaledRadius(scale);

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) passes 1.5 to Dim, since a sphere cannot stretch per axis.
    /// </summary>
    float ScaledRadius(Vector3 scale) => Dim(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
