using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rankrunner.Engine;

/// <summary>
/// A capsule standing along the object's y axis; <see cref="Height"/> includes both caps. The radius scales
/// with the larger horizontal scale, the height with the vertical one.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;

    [ContentRange(0, 1_000)]
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    [ContentRange(0, 1_000)]
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float radius = Dim(_radius * MathF.Max(scale.X, scale.Z));
        float height = Dim(_height * scale.Y);
        // A capsule shorter than its two caps is a sphere.
        return new CapsuleShape(radius, MathF.Max(height - 2f * radius, 1e-3f));
    }
}
